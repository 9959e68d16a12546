using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Shooter.Net.Protocol;

/// <summary>A growable little-endian byte buffer. Reused between messages so steady-state sends allocate nothing.</summary>
internal sealed class WireWriter
{
    private byte[] _buffer;
    private int _length;

    public WireWriter(int capacity = 256) => _buffer = new byte[capacity];

    public int Length => _length;
    public Span<byte> Span => _buffer.AsSpan(0, _length);

    public void Reset() => _length = 0;

    /// <summary>Cuts the buffer back to an earlier length (drops a half-written entry).</summary>
    public void Truncate(int length) => _length = Math.Clamp(length, 0, _length);

    public byte[] ToArray() => Span.ToArray();

    private Span<byte> Grow(int count)
    {
        if (_length + count > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        }
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }

    public void WriteByte(byte value) => Grow(1)[0] = value;
    public void WriteType(MessageType type) => WriteByte((byte)type);
    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);
    public void WriteUShort(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), value);
    public void WriteInt(int value) => BinaryPrimitives.WriteInt32LittleEndian(Grow(4), value);
    public void WriteLong(long value) => BinaryPrimitives.WriteInt64LittleEndian(Grow(8), value);
    public void WriteUInt(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Grow(4), value);
    public void WriteULong(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Grow(8), value);

    /// <summary>7 bits per byte, low first: 1 byte below 128, at most 5.</summary>
    public void WriteVarUInt(uint value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }

    /// <summary>Small magnitudes of either sign in few bytes (zigzag, then <see cref="WriteVarUInt"/>).</summary>
    public void WriteVarInt(int value) => WriteVarUInt((uint)((value << 1) ^ (value >> 31)));
    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Grow(4), value);

    /// <summary>Overwrites an int written earlier at <paramref name="offset"/> (counts known only afterwards).</summary>
    public void PatchUShort(int offset, ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(offset, 2), value);

    public void WriteVector3(Vector3 v)
    {
        WriteFloat(v.X);
        WriteFloat(v.Y);
        WriteFloat(v.Z);
    }

    public void WriteQuaternion(Quaternion q)
    {
        WriteFloat(q.X);
        WriteFloat(q.Y);
        WriteFloat(q.Z);
        WriteFloat(q.W);
    }

    /// <summary>UTF-8 with a 16-bit byte count.</summary>
    public void WriteString(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        if (count > ushort.MaxValue)
        {
            throw new ArgumentException($"String of {count} UTF-8 bytes is too long for the wire.", nameof(value));
        }
        WriteUShort((ushort)count);
        Encoding.UTF8.GetBytes(value, Grow(count));
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Grow(bytes.Length));
}
