/*
 * Builds state payloads by hand with WireWriter and runs them through StateCodec.IsValid, which
 * returns a verdict and an error text. Each row of States pairs a payload with the outcome it must
 * have, and one theory checks them all. Values are written as a tag byte followed by the body, so
 * a new case has to keep that order.
 */
using System.Numerics;
using Shooter.Net.Protocol;

namespace Shooter.Net.Tests.Protocol;

// The server's check of a relayed state: every value the state streams write passes whole; a float
// that is not a number, a tag of the calls only and a cut value are refused with a reason.
public class StateCodecTests
{
    private const float NaN = float.NaN;

    /// <summary>
    /// The columns are a label for failure messages, the payload, and the refusal. A null refusal
    /// means the state must pass; otherwise it is text that the error must contain. The cut rows
    /// stop inside a value: the cut vector, for one, has two of its three floats.
    /// </summary>
    public static TheoryData<string, byte[], string?> States => new()
    {
        { "an int", State(w => { Tag(w, ValueTag.Int); w.WriteInt(-7); }), null },
        { "a float", State(w => { Tag(w, ValueTag.Float); w.WriteFloat(2.5f); }), null },
        { "a flag", State(w => { Tag(w, ValueTag.Bool); w.WriteBool(true); }), null },
        { "a byte", State(w => { Tag(w, ValueTag.Byte); w.WriteByte(200); }), null },
        { "a vector", State(w => { Tag(w, ValueTag.Vector3); w.WriteVector3(new Vector3(1, 2, 3)); }), null },
        { "a quaternion", State(w => { Tag(w, ValueTag.Quaternion); w.WriteQuaternion(Quaternion.Identity); }), null },
        { "a ranged value", State(w => { Tag(w, ValueTag.Ranged); w.WriteUShort(40000); }), null },
        { "a pose", State(w => { Tag(w, ValueTag.Pose); w.WriteULong(Quantize.PackPosition(new Vector3(1, 2, 3))); w.WriteUInt(Quantize.PackRotation(Quaternion.Identity)); }), null },
        { "one of each after another", State(w => { Tag(w, ValueTag.Int); w.WriteInt(1); Tag(w, ValueTag.Float); w.WriteFloat(1); Tag(w, ValueTag.Vector3); w.WriteVector3(Vector3.One); }), null },
        { "a float that is not a number", State(w => { Tag(w, ValueTag.Float); w.WriteFloat(NaN); }), "non-finite" },
        { "a vector with an infinity", State(w => { Tag(w, ValueTag.Vector3); w.WriteVector3(new Vector3(0, float.PositiveInfinity, 0)); }), "non-finite" },
        { "a quaternion that is not a number", State(w => { Tag(w, ValueTag.Quaternion); w.WriteQuaternion(new Quaternion(0, 0, 0, NaN)); }), "non-finite" },
        { "a string (calls only)", State(w => { Tag(w, ValueTag.String); w.WriteString("x"); }), "in a state" },
        { "an unknown tag", State(w => w.WriteByte(250)), "in a state" },
        { "a cut int", State(w => { Tag(w, ValueTag.Int); w.WriteByte(1); }), "" },
        { "a cut vector", State(w => { Tag(w, ValueTag.Vector3); w.WriteFloat(1); w.WriteFloat(2); }), "" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void States_are_checked_value_by_value(string what, byte[] state, string? refusal)
    {
        bool valid = StateCodec.IsValid(state, out var error);
        // Comparing the two booleans catches both mistakes, a good state refused and a bad one
        // accepted, and the message says which happened.
        Assert.True(valid == (refusal is null), $"{what}: {(valid ? "accepted" : "refused: " + error)}");
        if (refusal is not null) Assert.Contains(refusal, error);
    }

    /// <summary>
    /// Writes the tag alone, so that a row can follow it with a wrong or incomplete body.
    /// </summary>
    private static void Tag(WireWriter w, ValueTag tag) => w.WriteByte((byte)tag);

    /// <summary>
    /// Gives each row its own writer, so no bytes carry over between cases.
    /// </summary>
    private static byte[] State(Action<WireWriter> values)
    {
        var w = new WireWriter();
        values(w);
        return w.ToArray();
    }
}
