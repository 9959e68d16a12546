/*
 * Copies every message out of a received span, so the results outlive the transport's buffer. A
 * batch is a type byte followed by messages, each behind a variable-length size.
 */
using Shooter.Net.Protocol;

namespace Shooter.Net.Tests.Raw;

/// <summary>Unpacks the server's batches into the messages they carry (a lone message passes through).</summary>
internal static class RawBatches
{
    public static List<byte[]> Split(ReadOnlySpan<byte> data)
    {
        var messages = new List<byte[]>();
        if (data.IsEmpty || data[0] != (byte)MessageType.Batch)
        {
            messages.Add(data.ToArray());
            return messages;
        }
        var r = new WireReader(data);
        r.ReadByte();
        while (!r.AtEnd && !r.Failed)
        {
            int length = (int)r.ReadVarUInt();
            int start = r.Position;
            r.Skip(length);
            // Slice throws if a size runs past the data, so a broken batch fails the test.
            messages.Add(data.Slice(start, length).ToArray());
        }
        return messages;
    }
}
