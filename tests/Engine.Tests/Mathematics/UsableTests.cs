/*
 * Checks the guards that keep NaN, infinite, oversized or degenerate values out of positions and
 * rotations. The tables state for each input which checks must pass. The later tests cover the
 * fallbacks, where a remembered value is passed by reference: a usable input replaces it, an
 * unusable one leaves it alone and gets it back as the result.
 */
using System.Numerics;

namespace Shooter.Engine.Tests.Mathematics;

public class UsableTests
{
    private const float Inf = float.PositiveInfinity;
    private const float NaN = float.NaN;

    // x, y, z, limit, finite, within the length limit, inside the position box
    public static TheoryData<float, float, float, float, bool, bool, bool> Vectors => new()
    {
        { 1, -2, 3, 10, true, true, true },
        { 0, 0, 0, 0.5f, true, true, true },
        { NaN, 0, 0, 10, false, false, false },
        { 0, Inf, 0, 10, false, false, false },
        { 0, 0, -Inf, 10, false, false, false },
        { 10, 0, 0, 10, true, true, false },          // on the edge: as long as allowed, but not inside the box
        { 9.999f, 0, 0, 10, true, true, true },
        { 8, 8, 0, 10, true, false, true },           // each axis inside, the length over
        { 0, -10.001f, 0, 10, true, false, false },
        { float.MaxValue, float.MaxValue, 0, float.MaxValue, true, false, false }, // the length overflows
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Vectors_are_finite_within_a_length_and_inside_a_box(float x, float y, float z, float limit, bool finite, bool withinLength, bool inside)
    {
        var v = new Vector3(x, y, z);
        Assert.Equal(finite, Usable.Vector(v));
        // The limit is on the whole length: (8, 8, 0) is about 11.3 long and fails a limit of 10,
        // though it passes the per-axis box below.
        Assert.Equal(withinLength, Usable.Vector(v, limit));
        Assert.Equal(inside, Usable.Position(v, limit));
    }

    /// <summary>
    /// The rows put the shortest accepted length somewhere between 0.0005 and 0.01; a rotation need
    /// not be unit length.
    /// </summary>
    public static TheoryData<float, float, float, float, bool> Quaternions => new()
    {
        { 0, 0, 0, 1, true },
        { 0.5f, 0.5f, 0.5f, 0.5f, true },
        { 0, 0, 0, 3, true },            // not unit, but normalises
        { 0, 0, 0, 0.01f, true },
        { 0, 0, 0, 0.0005f, false },     // too short to normalise reliably
        { 0, 0, 0, 0, false },
        { NaN, 0, 0, 1, false },
        { 0, 0, Inf, 1, false },
        { 0, 0, 0, -Inf, false },
    };

    [Theory]
    [MemberData(nameof(Quaternions))]
    public void Rotations_must_be_finite_and_normalisable(float x, float y, float z, float w, bool usable) =>
        Assert.Equal(usable, Usable.Rotation(new Quaternion(x, y, z, w)));

    [Theory]
    [InlineData(2.5f, 2.5f, 2.5f)]
    [InlineData(NaN, 1f, 1f)]
    [InlineData(Inf, 1f, 1f)]
    [InlineData(-Inf, -3f, -3f)]
    public void A_value_that_is_not_finite_gives_the_last_one_that_was(float value, float last, float expected)
    {
        float remembered = last;
        Assert.Equal(expected, Usable.OrLast(ref remembered, value));
        // The memory must hold the result too: 2.5 overwrites it, while NaN leaves the earlier 1
        // for the next call.
        Assert.Equal(expected, remembered);
        Assert.Equal(float.IsFinite(value) ? value : 0f, Usable.OrZero(value));
    }

    [Fact]
    public void Vectors_and_rotations_fall_back_as_a_whole()
    {
        var lastPosition = new Vector3(1, 2, 3);
        // One bad component rejects the whole vector; mixing 9, 2, 9 would make a point that was
        // never given.
        Assert.Equal(new Vector3(1, 2, 3), Usable.OrLast(ref lastPosition, new Vector3(9, NaN, 9)));
        Assert.Equal(new Vector3(4, 5, 6), Usable.OrLast(ref lastPosition, new Vector3(4, 5, 6)));
        Assert.Equal(new Vector3(4, 5, 6), lastPosition);

        var turned = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0);
        var lastRotation = turned;
        // The default quaternion is all zeros, which is finite but has no direction to normalise,
        // so the last rotation comes back.
        Assert.Equal(turned, Usable.OrLast(ref lastRotation, default));
        Assert.Equal(turned, Usable.OrLast(ref lastRotation, new Quaternion(NaN, 0, 0, 1)));
        // Identity is usable and must replace the remembered turn.
        Assert.Equal(Quaternion.Identity, Usable.OrLast(ref lastRotation, Quaternion.Identity));
        Assert.Equal(Quaternion.Identity, lastRotation);
    }
}
