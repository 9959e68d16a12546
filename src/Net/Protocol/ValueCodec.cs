/*
 * Turns loosely typed values into a tag byte plus payload and back. Write picks the tag from the
 * runtime type, and Read uses that tag to choose the matching WireReader call. Skip walks the same
 * layout without building objects, and CopyCleaned walks it again to re-emit a value that Skip
 * accepted. The layout is spelled out in each of these paths, so a new tag or a changed payload
 * has to be applied to them together, or the reader loses its place. Unsupported values throw on
 * the sending side, while malformed bytes mark the reader as failed, which the caller has to
 * check.
 */
using System.Numerics;

namespace Shooter.Net.Protocol;

/// <summary>
/// The tagged-value encoding of arguments and properties: string, int, float, bool, byte, 3D vector,
/// quaternion, one-byte enumerations, peer handles (as actor numbers) and arrays of these.
/// </summary>
internal static partial class ValueCodec
{
    /// <summary>True for every value type the wire carries (used to check our own sends early).</summary>
    public static bool IsSupported(object? value) => value switch
    {
        null or string or int or float or bool or byte or Vector3 or Quaternion or NetEnum8 or NetPlayer => true,
        Enum e => IsByteEnum(e.GetType()),
        Array a => a.Rank == 1 && a.GetType().GetElementType() is { } t && TagOfElement(t) is not null,
        _ => false,
    };

    /// <summary>
    /// The Enum8 payload is a single byte, so the underlying type decides, not the values: an enum
    /// declared without ": byte" is int-based and refused even if its members fit in a byte.
    /// </summary>
    public static bool IsByteEnum(Type t) => t.IsEnum && Enum.GetUnderlyingType(t) == typeof(byte);

    /// <summary>
    /// Compares exact element types and returns null for anything else, which is how object[] and
    /// arrays of arrays are refused.
    /// </summary>
    private static ValueTag? TagOfElement(Type t)
    {
        if (t == typeof(string)) return ValueTag.String;
        if (t == typeof(int)) return ValueTag.Int;
        if (t == typeof(float)) return ValueTag.Float;
        if (t == typeof(bool)) return ValueTag.Bool;
        if (t == typeof(byte)) return ValueTag.Byte;
        if (t == typeof(Vector3)) return ValueTag.Vector3;
        if (t == typeof(Quaternion)) return ValueTag.Quaternion;
        // Both forms share one tag, so an array of a byte enum arrives as NetEnum8[]; the enum's
        // own type is not sent.
        if (t == typeof(NetEnum8) || IsByteEnum(t)) return ValueTag.Enum8;
        if (t == typeof(NetPlayer)) return ValueTag.Player;
        return null;
    }

    /// <summary>
    /// The form a value takes after a round trip: enumerations become <see cref="NetEnum8"/>, so a
    /// local copy reads the same as a remote one. Unsupported types are our own misuse and throw.
    /// </summary>
    public static object? Normalize(object? value)
    {
        // The enum cases have to come before the default, because IsSupported also accepts byte
        // enums and would hand them back unconverted. Values in the default case are returned as
        // the same object, so a normalized int[] is still the caller's array.
        switch (value)
        {
            case Enum e when IsByteEnum(e.GetType()):
                return new NetEnum8(Convert.ToByte(e, System.Globalization.CultureInfo.InvariantCulture));
            case Array a when a.GetType().GetElementType() is { } t && IsByteEnum(t):
            {
                var result = new NetEnum8[a.Length];
                for (int i = 0; i < a.Length; i++)
                {
                    result[i] = new NetEnum8(Convert.ToByte(a.GetValue(i), System.Globalization.CultureInfo.InvariantCulture));
                }
                return result;
            }
            default:
                if (!IsSupported(value))
                {
                    // Null counts as supported, so value cannot be null here and the "!" holds.
                    throw new ArgumentException($"Values of type {value!.GetType().Name} cannot travel over the network.");
                }
                return value;
        }
    }

    public static void Write(WireWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteByte((byte)ValueTag.Null); break;
            case string s: w.WriteByte((byte)ValueTag.String); WriteChecked(w, s); break;
            case int i: w.WriteByte((byte)ValueTag.Int); w.WriteInt(i); break;
            case float f: w.WriteByte((byte)ValueTag.Float); w.WriteFloat(f); break;
            case bool b: w.WriteByte((byte)ValueTag.Bool); w.WriteBool(b); break;
            case byte b: w.WriteByte((byte)ValueTag.Byte); w.WriteByte(b); break;
            case Vector3 v: w.WriteByte((byte)ValueTag.Vector3); w.WriteVector3(v); break;
            case Quaternion q: w.WriteByte((byte)ValueTag.Quaternion); w.WriteQuaternion(q); break;
            case NetEnum8 e: w.WriteByte((byte)ValueTag.Enum8); w.WriteByte(e.Value); break;
            case NetPlayer p: w.WriteByte((byte)ValueTag.Player); w.WriteInt(p.Actor); break;
            // A boxed enum does not match the byte case above and needs this conversion. A member
            // with value 3 gives the bytes 8, 3, the same as a NetEnum8 holding 3. Enums of other
            // sizes fail the guard and reach the throw below.
            case Enum e when IsByteEnum(e.GetType()):
                w.WriteByte((byte)ValueTag.Enum8);
                w.WriteByte(Convert.ToByte(e, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case Array a: WriteArray(w, a); break;
            default: throw new ArgumentException($"Values of type {value.GetType().Name} cannot travel over the network.");
        }
    }

    /// <summary>
    /// Measures UTF-8 bytes rather than characters, since "é" takes two, and uses the same limit
    /// that Read passes to ReadString, so a string accepted here is not refused there for its
    /// length. The tag is already in the writer when this throws.
    /// </summary>
    private static void WriteChecked(WireWriter w, string s)
    {
        if (System.Text.Encoding.UTF8.GetByteCount(s) > NetLimits.MaxStringBytes)
        {
            throw new ArgumentException($"A string value longer than {NetLimits.MaxStringBytes} bytes cannot be sent: \"{s[..Math.Min(40, s.Length)]}...\"");
        }
        w.WriteString(s);
    }

    /// <summary>
    /// Writes one element tag for the whole array and then bare payloads. For example, new[] { 7 }
    /// becomes 10, 2, 1, 0, 7, 0, 0, 0: array tag, int tag, 16-bit count, 32-bit element.
    /// </summary>
    private static void WriteArray(WireWriter w, Array a)
    {
        var elementType = a.GetType().GetElementType()!;
        var tag = TagOfElement(elementType) ?? throw new ArgumentException($"Arrays of {elementType.Name} cannot travel over the network.");
        // Type and length are both checked before the first byte goes out, and before the length
        // is narrowed to ushort for the header.
        if (a.Length > NetLimits.MaxArrayLength)
        {
            throw new ArgumentException($"An array of {a.Length} elements is over the limit of {NetLimits.MaxArrayLength}.");
        }
        w.WriteByte((byte)ValueTag.Array);
        w.WriteByte((byte)tag);
        w.WriteUShort((ushort)a.Length);
        for (int i = 0; i < a.Length; i++)
        {
            // GetValue boxes the element; the casts below unbox it to exactly the type that
            // TagOfElement matched.
            object? e = a.GetValue(i);
            switch (tag)
            {
                // Elements carry no tag of their own that could mark a null, so a null string is
                // replaced by the fallback.
                case ValueTag.String: WriteChecked(w, (string?)e ?? ""); break;
                case ValueTag.Int: w.WriteInt((int)e!); break;
                case ValueTag.Float: w.WriteFloat((float)e!); break;
                case ValueTag.Bool: w.WriteBool((bool)e!); break;
                case ValueTag.Byte: w.WriteByte((byte)e!); break;
                case ValueTag.Vector3: w.WriteVector3((Vector3)e!); break;
                case ValueTag.Quaternion: w.WriteQuaternion((Quaternion)e!); break;
                // The tag covers NetEnum8 elements as well as real byte enums, so the boxed
                // element decides how its byte is obtained.
                case ValueTag.Enum8: w.WriteByte(e is NetEnum8 n ? n.Value : Convert.ToByte(e, System.Globalization.CultureInfo.InvariantCulture)); break;
                // A null handle is sent as actor 0, which ResolvePlayer turns back into null.
                case ValueTag.Player: w.WriteInt(((NetPlayer?)e)?.Actor ?? 0); break;
            }
        }
    }

    /// <summary>Decodes one value; peer handles resolve through <paramref name="players"/> (null when absent).</summary>
    public static object? Read(ref WireReader r, Func<int, NetPlayer?>? players)
    {
        // On exhausted input ReadByte returns 0, which is the Null tag, so the result looks like a
        // genuine null. Only the reader's Failed tells the two apart.
        var tag = (ValueTag)r.ReadByte();
        switch (tag)
        {
            case ValueTag.Null: return null;
            case ValueTag.String: return r.ReadString(NetLimits.MaxStringBytes);
            case ValueTag.Int: return r.ReadInt();
            case ValueTag.Float: return r.ReadFloat();
            case ValueTag.Bool: return r.ReadBool();
            case ValueTag.Byte: return r.ReadByte();
            case ValueTag.Vector3: return r.ReadVector3();
            case ValueTag.Quaternion: return r.ReadQuaternion();
            case ValueTag.Enum8: return new NetEnum8(r.ReadByte());
            case ValueTag.Player: return ResolvePlayer(r.ReadInt(), players);
            case ValueTag.Array: return ReadArray(ref r, players);
            default:
                r.Fail($"unknown value tag {(byte)tag}");
                return null;
        }
    }

    /// <summary>
    /// Callers read the actor number before coming here, so the reader moves past its four bytes
    /// even when no lookup takes place.
    /// </summary>
    private static NetPlayer? ResolvePlayer(int actor, Func<int, NetPlayer?>? players) =>
        actor <= 0 || players is null ? null : players(actor);

    private static object? ReadArray(ref WireReader r, Func<int, NetPlayer?>? players)
    {
        var tag = (ValueTag)r.ReadByte();
        int count = r.ReadUShort();
        // The count comes from the message, so it is checked before it sizes an allocation below.
        if (count > NetLimits.MaxArrayLength)
        {
            r.Fail($"array of {count} elements over the limit");
            return null;
        }
        // Each case builds a strongly typed array, so the receiver gets int[] or Vector3[] rather
        // than object[]. Null and Array are not valid element tags and end in the default case.
        switch (tag)
        {
            case ValueTag.String: return Fill(ref r, new string[count], (ref WireReader x) => x.ReadString(NetLimits.MaxStringBytes));
            case ValueTag.Int: return Fill(ref r, new int[count], (ref WireReader x) => x.ReadInt());
            case ValueTag.Float: return Fill(ref r, new float[count], (ref WireReader x) => x.ReadFloat());
            case ValueTag.Bool: return Fill(ref r, new bool[count], (ref WireReader x) => x.ReadBool());
            case ValueTag.Byte: return Fill(ref r, new byte[count], (ref WireReader x) => x.ReadByte());
            case ValueTag.Vector3: return Fill(ref r, new Vector3[count], (ref WireReader x) => x.ReadVector3());
            case ValueTag.Quaternion: return Fill(ref r, new Quaternion[count], (ref WireReader x) => x.ReadQuaternion());
            case ValueTag.Enum8: return Fill(ref r, new NetEnum8[count], (ref WireReader x) => new NetEnum8(x.ReadByte()));
            case ValueTag.Player:
            {
                var result = new NetPlayer?[count];
                for (int i = 0; i < count; i++)
                {
                    // After a failure ReadInt keeps returning 0, so the remaining handles become
                    // null.
                    result[i] = ResolvePlayer(r.ReadInt(), players);
                }
                return result;
            }
            default:
                r.Fail($"unknown array element tag {(byte)tag}");
                return null;
        }
    }

    /// <summary>
    /// Needed because Func cannot declare a ref parameter, and the element readers must advance the
    /// caller's reader, not a copy.
    /// </summary>
    private delegate T ElementReader<T>(ref WireReader r);

    /// <summary>
    /// Stops at the first failure and leaves the remaining elements at their defaults (null for
    /// strings), so the array is only meaningful when the reader has not failed.
    /// </summary>
    private static T[] Fill<T>(ref WireReader r, T[] array, ElementReader<T> read)
    {
        for (int i = 0; i < array.Length && !r.Failed; i++)
        {
            array[i] = read(ref r);
        }
        return array;
    }

    /// <summary>Walks one value without building it: the server checks relayed values this way.</summary>
    public static void Skip(ref WireReader r)
    {
        bool dirty = false;
        Skip(ref r, ref dirty);
    }

    /// <summary>As <see cref="Skip(ref WireReader)"/>; sets <paramref name="dirty"/> when a string holds characters <see cref="DisplayText"/> removes.</summary>
    public static void Skip(ref WireReader r, ref bool dirty)
    {
        var tag = (ValueTag)r.ReadByte();
        if (tag == ValueTag.Array)
        {
            var element = (ValueTag)r.ReadByte();
            int count = r.ReadUShort();
            // Accepts element tags 1 to 9, the same set as ReadArray; 0, 10 and anything from 11
            // up fail. A count of zero is valid and skips nothing further.
            if (count > NetLimits.MaxArrayLength || element is ValueTag.Array or ValueTag.Null || element > ValueTag.Array)
            {
                r.Fail("bad array header");
                return;
            }
            for (int i = 0; i < count && !r.Failed; i++)
            {
                SkipScalar(ref r, element, ref dirty);
            }
            return;
        }
        SkipScalar(ref r, tag, ref dirty);
    }

    /// <summary>
    /// Skips a number, a flag or a vector (the values calls and states share), checking floats are
    /// finite; false, with nothing read, for a tag of another kind.
    /// </summary>
    internal static bool TrySkipNumber(ref WireReader r, ValueTag tag)
    {
        // True means the tag was recognised, not that the bytes were good; that is still recorded
        // in the reader. Bool goes through ReadBool instead of Skip(1) so that a byte above 1
        // fails.
        switch (tag)
        {
            case ValueTag.Int: r.Skip(4); return true;
            case ValueTag.Float: r.SkipFloats(1); return true;
            case ValueTag.Bool: r.ReadBool(); return true;
            case ValueTag.Byte: r.Skip(1); return true;
            case ValueTag.Vector3: r.SkipFloats(3); return true;
            case ValueTag.Quaternion: r.SkipFloats(4); return true;
            default: return false;
        }
    }

    private static void SkipScalar(ref WireReader r, ValueTag tag, ref bool dirty)
    {
        switch (tag)
        {
            case ValueTag.Null: break;
            // The |= operator evaluates its right side even when dirty is already true. A
            // short-circuiting form would stop consuming strings after the first dirty one and
            // misalign the reader.
            case ValueTag.String: dirty |= DisplayText.NeedsCleaning(r.ReadStringBytes(NetLimits.MaxStringBytes)); break;
            case ValueTag.Enum8: r.Skip(1); break;
            case ValueTag.Player: r.Skip(4); break;
            default:
                if (!TrySkipNumber(ref r, tag)) r.Fail($"unknown value tag {(byte)tag}");
                break;
        }
    }

    /// <summary>Copies one value that <see cref="Skip(ref WireReader, ref bool)"/> accepted, with its strings cleaned for display.</summary>
    public static void CopyCleaned(ref WireReader r, WireWriter w)
    {
        var tag = (ValueTag)r.ReadByte();
        w.WriteByte((byte)tag);
        // A single value is handled as one element of its own tag, so the loop below serves both
        // shapes.
        int count = 1;
        var element = tag;
        if (tag == ValueTag.Array)
        {
            element = (ValueTag)r.ReadByte();
            count = r.ReadUShort();
            w.WriteByte((byte)element);
            w.WriteUShort((ushort)count);
        }
        for (int i = 0; i < count && !r.Failed; i++)
        {
            if (element == ValueTag.String)
            {
                // WriteString computes a new byte count, as cleaning may change the length and the
                // old prefix would no longer fit.
                w.WriteString(DisplayText.Clean(r.ReadString(NetLimits.MaxStringBytes)));
                continue;
            }
            // Other payloads are copied byte for byte: SkipScalar finds where the element ends,
            // and the slice between the two positions is written out. A Null has no payload, so
            // its slice is empty.
            int start = r.Position;
            bool ignored = false;
            SkipScalar(ref r, element, ref ignored);
            w.WriteBytes(r.Slice(start, r.Position));
        }
    }
}
