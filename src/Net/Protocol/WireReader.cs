/*
 * Moves a cursor over a borrowed span and decodes little-endian values, mirroring WireWriter. The
 * read methods get their bytes through Take, which checks the bounds and advances the position.
 * The first failure keeps its message and moves the cursor to the end, so later reads yield
 * defaults and cannot resume in the middle of a message. Pass the reader by ref: a copy advances
 * on its own and leaves the caller's position and failure state behind.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Shooter.Net.Protocol;

/// <summary>
/// Reads untrusted bytes without ever throwing: a read past the end, a string over its limit or a
/// non-finite float sets <see cref="Failed"/> and returns a default; callers check once at the end.
/// </summary>
internal ref struct WireReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _pos;

    public WireReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _pos = 0;
        Failed = false;
        Error = null;
    }

    public bool Failed { get; private set; }
    public string? Error { get; private set; }
    public int Position => _pos;
    public int Remaining => _data.Length - _pos;
    /// <summary>
    /// Also true after a failure, because Fail moves the cursor to the end; check Failed as well
    /// before taking a message as complete.
    /// </summary>
    public bool AtEnd => _pos == _data.Length;

    /// <summary>
    /// Takes absolute offsets, such as two earlier Position values, and does not move the cursor.
    /// </summary>
    public ReadOnlySpan<byte> Slice(int start, int end) => _data[start..end];
    public ReadOnlySpan<byte> Rest => _data[_pos..];

    public void Fail(string error)
    {
        // Keeps the first error, since the reads that follow would otherwise replace the cause
        // with "message ends early".
        if (!Failed)
        {
            Failed = true;
            Error = error;
        }
        _pos = _data.Length;
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        // Comparing with Remaining avoids adding count to the position, which could overflow for a
        // huge count.
        if (Failed || count < 0 || count > Remaining)
        {
            Fail("message ends early");
            return default;
        }
        var span = _data.Slice(_pos, count);
        _pos += count;
        return span;
    }

    public byte ReadByte()
    {
        var s = Take(1);
        // For a fixed size above zero, an empty span can only mean that Take failed.
        return s.IsEmpty ? (byte)0 : s[0];
    }

    public bool ReadBool()
    {
        byte b = ReadByte();
        if (b > 1)
        {
            Fail("bool out of range");
        }
        return b == 1;
    }

    public ushort ReadUShort()
    {
        var s = Take(2);
        return s.IsEmpty ? (ushort)0 : BinaryPrimitives.ReadUInt16LittleEndian(s);
    }

    public int ReadInt()
    {
        var s = Take(4);
        return s.IsEmpty ? 0 : BinaryPrimitives.ReadInt32LittleEndian(s);
    }

    public uint ReadUInt()
    {
        var s = Take(4);
        return s.IsEmpty ? 0 : BinaryPrimitives.ReadUInt32LittleEndian(s);
    }

    public ulong ReadULong()
    {
        var s = Take(8);
        return s.IsEmpty ? 0 : BinaryPrimitives.ReadUInt64LittleEndian(s);
    }

    /// <summary>
    /// Seven bits per byte, low group first, with the top bit set while more follow. The bytes AC
    /// 02 give 0x2C + (2 &lt;&lt; 7) = 44 + 256 = 300.
    /// </summary>
    public uint ReadVarUInt()
    {
        uint value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte();
            if (Failed)
            {
                return 0;
            }
            value |= (uint)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                // The fifth byte lands at bit 28, where only four bits of a uint are left;
                // anything above 0x0F would be shifted out and silently lost.
                if (shift == 28 && b > 0x0F)
                {
                    Fail("variable-length number too long");
                    return 0;
                }
                return value;
            }
        }
        // Reached when the fifth byte still has its continuation bit set.
        Fail("variable-length number too long");
        return 0;
    }

    public int ReadVarInt()
    {
        uint v = ReadVarUInt();
        // Undoes the zigzag mapping, where the lowest bit holds the sign: 0, 1, 2, 3 decode to 0,
        // -1, 1, -2. For 3, 1 ^ -1 is -2.
        return (int)(v >> 1) ^ -(int)(v & 1);
    }

    public long ReadLong()
    {
        var s = Take(8);
        return s.IsEmpty ? 0 : BinaryPrimitives.ReadInt64LittleEndian(s);
    }

    /// <summary>NaN and infinities are refused: one of them in a position or a damage value poisons every receiver.</summary>
    public float ReadFloat()
    {
        var s = Take(4);
        if (s.IsEmpty)
        {
            return 0;
        }
        float f = BinaryPrimitives.ReadSingleLittleEndian(s);
        if (!float.IsFinite(f))
        {
            Fail("non-finite float");
            return 0;
        }
        return f;
    }

    /// <summary>
    /// C# evaluates arguments left to right, so the components are read in the X, Y, Z order in
    /// which WireWriter writes them.
    /// </summary>
    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    /// <summary>Reads a string of at most <paramref name="maxBytes"/> UTF-8 bytes.</summary>
    public string ReadString(int maxBytes)
    {
        int count = ReadUShort();
        if (count > maxBytes)
        {
            Fail($"string of {count} bytes over the limit of {maxBytes}");
            return "";
        }
        var s = Take(count);
        // Encoding.UTF8 replaces malformed sequences with U+FFFD instead of throwing. A
        // zero-length string and a failed read return the same result, so only Failed separates
        // them.
        return s.IsEmpty ? "" : Encoding.UTF8.GetString(s);
    }

    /// <summary>A string's UTF-8 bytes, not decoded (empty and failed when over <paramref name="maxBytes"/>).</summary>
    public ReadOnlySpan<byte> ReadStringBytes(int maxBytes)
    {
        int count = ReadUShort();
        if (count > maxBytes)
        {
            Fail($"string of {count} bytes over the limit of {maxBytes}");
            return default;
        }
        // The result is a view into the message, not a copy, so it is only good while the
        // underlying data is unchanged.
        return Take(count);
    }

    /// <summary>Checks a string without decoding it (server-side validation of relayed values).</summary>
    public void SkipString(int maxBytes)
    {
        int count = ReadUShort();
        if (count > maxBytes)
        {
            Fail($"string of {count} bytes over the limit of {maxBytes}");
            return;
        }
        Take(count);
    }

    public void Skip(int count) => Take(count);

    /// <summary>
    /// Reads each float instead of skipping four bytes at a time, so that NaN and infinities are
    /// still refused.
    /// </summary>
    public void SkipFloats(int count)
    {
        for (int i = 0; i < count && !Failed; i++)
        {
            ReadFloat();
        }
    }
}
