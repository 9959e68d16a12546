using System.Numerics;
using System.Runtime.CompilerServices;
using Shooter.Net.Protocol;

namespace Shooter.Net;

/// <summary>
/// The values of one received call, read straight from the message: a handler whose parameter
/// types are known reads each with <see cref="Get{T}"/>, with no boxing and no array per call (only
/// arrays and strings not seen before allocate). Valid only during the handler's call; the
/// client reuses it for the next call. The binding rules are <see cref="ArgumentBinder"/>'s.
/// </summary>
public sealed class CallArguments
{
    private readonly int[] _starts = new int[NetLimits.MaxCallArguments + 1];
    private readonly ValueTag[] _tags = new ValueTag[NetLimits.MaxCallArguments];
    private readonly ValueTag[] _elements = new ValueTag[NetLimits.MaxCallArguments];
    private byte[] _data = [];
    private Func<int, NetPlayer?>? _players;
    private object?[]? _boxed;
    private readonly ShortStringCache _strings = new();

    public int Count { get; private set; }

    /// <summary>Points at <paramref name="count"/> tagged values from <paramref name="start"/>; false when they do not parse.</summary>
    internal bool Reset(byte[] data, int start, int end, int count, Func<int, NetPlayer?>? players)
    {
        _data = data;
        _players = players;
        _boxed = null;
        Count = 0;
        if (count > NetLimits.MaxCallArguments)
        {
            return false;
        }
        var r = new WireReader(data.AsSpan(start, end - start));
        for (int i = 0; i < count && !r.Failed; i++)
        {
            _starts[i] = start + r.Position;
            _tags[i] = (ValueTag)data[start + r.Position];
            _elements[i] = _tags[i] == ValueTag.Array && r.Remaining > 1 ? (ValueTag)data[start + r.Position + 1] : ValueTag.Null;
            ValueCodec.Skip(ref r);
        }
        _starts[count] = start + r.Position;
        if (r.Failed || !r.AtEnd)
        {
            return false;
        }
        Count = count;
        return true;
    }

    /// <summary>True when the values bind to <paramref name="types"/> exactly (count and types).</summary>
    public bool Matches(IReadOnlyList<Type> types, out string? error)
    {
        if (types.Count != Count)
        {
            error = $"{Count} values sent, the handler takes {types.Count}";
            return false;
        }
        for (int i = 0; i < Count; i++)
        {
            if (!Binds(_tags[i], _elements[i], types[i]))
            {
                error = $"value {i + 1} is {Describe(_tags[i], _elements[i])}, the handler takes {types[i].Name}";
                return false;
            }
        }
        error = null;
        return true;
    }

    private static bool Binds(ValueTag tag, ValueTag element, Type type) => tag switch
    {
        ValueTag.Null => !type.IsValueType || Nullable.GetUnderlyingType(type) is not null,
        ValueTag.Player => type == typeof(NetPlayer),
        ValueTag.Enum8 => type == typeof(NetEnum8) || ValueCodec.IsByteEnum(type),
        ValueTag.Array => type.IsArray && type.GetElementType() is { } et && (element == ValueTag.Enum8
            ? et == typeof(NetEnum8) || ValueCodec.IsByteEnum(et)
            : ScalarType(element) == et),
        _ => ScalarType(tag) == type,
    };

    private static Type? ScalarType(ValueTag tag) => tag switch
    {
        ValueTag.String => typeof(string),
        ValueTag.Int => typeof(int),
        ValueTag.Float => typeof(float),
        ValueTag.Bool => typeof(bool),
        ValueTag.Byte => typeof(byte),
        ValueTag.Vector3 => typeof(Vector3),
        ValueTag.Quaternion => typeof(Quaternion),
        ValueTag.Enum8 => typeof(NetEnum8),
        ValueTag.Player => typeof(NetPlayer),
        _ => null,
    };

    private static string Describe(ValueTag tag, ValueTag element) => tag switch
    {
        ValueTag.Null => "null",
        ValueTag.Array => (ScalarType(element)?.Name ?? "?") + "[]",
        _ => ScalarType(tag)?.Name ?? "?",
    };

    /// <summary>Value <paramref name="index"/> as <typeparamref name="T"/>; check <see cref="Matches"/> first.</summary>
    public T Get<T>(int index)
    {
        if ((uint)index >= (uint)Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The call has {Count} values.");
        }
        var r = new WireReader(_data.AsSpan(_starts[index], _starts[index + 1] - _starts[index]));
        var tag = (ValueTag)r.ReadByte();
        if (tag == ValueTag.Null)
        {
            return default!;
        }
        if (typeof(T) == typeof(int)) { int v = r.ReadInt(); return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(float)) { float v = r.ReadFloat(); return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(bool)) { bool v = r.ReadBool(); return Unsafe.As<bool, T>(ref v); }
        if (typeof(T) == typeof(byte)) { byte v = r.ReadByte(); return Unsafe.As<byte, T>(ref v); }
        if (typeof(T) == typeof(Vector3)) { var v = r.ReadVector3(); return Unsafe.As<Vector3, T>(ref v); }
        if (typeof(T) == typeof(Quaternion)) { var v = r.ReadQuaternion(); return Unsafe.As<Quaternion, T>(ref v); }
        if (typeof(T) == typeof(NetEnum8)) { var v = new NetEnum8(r.ReadByte()); return Unsafe.As<NetEnum8, T>(ref v); }
        if (typeof(T).IsEnum && tag == ValueTag.Enum8) { byte v = r.ReadByte(); return Unsafe.As<byte, T>(ref v); }
        if (typeof(T) == typeof(string)) { return (T)(object)_strings.Get(r.ReadStringBytes(NetLimits.MaxStringBytes)); }
        if (typeof(T) == typeof(NetPlayer)) { int actor = r.ReadInt(); return actor > 0 && _players?.Invoke(actor) is { } p ? (T)(object)p : default!; }
        // Arrays: built as the codec builds them, converted as the binder converts them.
        var whole = new WireReader(_data.AsSpan(_starts[index], _starts[index + 1] - _starts[index]));
        object? value = ValueCodec.Read(ref whole, _players);
        return ArgumentBinder.TryConvert(value, typeof(T), out object? converted) ? (T)converted! : default!;
    }

    /// <summary>Every value boxed, as a handler that takes an object array needs (allocates; built once per call).</summary>
    public object?[] ToArray()
    {
        if (_boxed is not null)
        {
            return _boxed;
        }
        var values = Count == 0 ? [] : new object?[Count];
        for (int i = 0; i < Count; i++)
        {
            var r = new WireReader(_data.AsSpan(_starts[i], _starts[i + 1] - _starts[i]));
            values[i] = ValueCodec.Read(ref r, _players);
        }
        return _boxed = values;
    }
}
