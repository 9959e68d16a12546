/*
 * Walks a view's state tag by tag, skipping plain numbers and unpacking positions and rotations
 * only to test their codes. The first problem fails the reader, which ends the loop and supplies
 * the error text; an empty state passes.
 */
namespace Shooter.Net.Protocol;

/// <summary>The server's check of one view's state: every value tagged, complete and in range.</summary>
internal static class StateCodec
{
    public static bool IsValid(ReadOnlySpan<byte> state, out string? error)
    {
        var r = new WireReader(state);
        while (!r.AtEnd && !r.Failed)
        {
            var tag = (ValueTag)r.ReadByte();
            switch (tag)
            {
                case ValueTag.Ranged: r.Skip(2); break;
                case ValueTag.Position:
                    // The Failed test keeps a short read's own error from being replaced by a
                    // range error.
                    if (!Quantize.TryUnpackPosition(r.ReadULong(), out _) && !r.Failed)
                    {
                        r.Fail("an out-of-range position");
                    }
                    break;
                case ValueTag.Rotation:
                    // Three components at code 1023 give squares summing to about 1.5, over the
                    // 0.76 allowed, so they are refused.
                    if (!Quantize.TryUnpackRotation(r.ReadUInt(), out _) && !r.Failed)
                    {
                        r.Fail("an out-of-range rotation");
                    }
                    break;
                case ValueTag.Pose:
                    // Both parts are read before judging; if both are bad, the position is
                    // reported.
                    bool position = Quantize.TryUnpackPosition(r.ReadULong(), out _);
                    bool rotation = Quantize.TryUnpackRotation(r.ReadUInt(), out _);
                    if (!r.Failed && !(position && rotation))
                    {
                        r.Fail(position ? "an out-of-range rotation" : "an out-of-range position");
                    }
                    break;
                default:
                    if (!ValueCodec.TrySkipNumber(ref r, tag)) r.Fail($"value tag {(byte)tag} in a state");
                    break;
            }
        }
        error = r.Error;
        return !r.Failed;
    }
}
