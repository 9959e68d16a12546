using System.Buffers.Binary;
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
        int pos = 1;
        while (pos + 2 <= data.Length)
        {
            int length = BinaryPrimitives.ReadUInt16LittleEndian(data[pos..]);
            pos += 2;
            messages.Add(data.Slice(pos, length).ToArray());
            pos += length;
        }
        return messages;
    }
}
