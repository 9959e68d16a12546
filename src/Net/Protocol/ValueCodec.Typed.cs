using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shooter.Net.Protocol;

internal static partial class ValueCodec
{
    /// <summary>
    /// Writes one value as <see cref="Write(WireWriter, object?)"/> does, the same bytes, without boxing
    /// the value types the wire carries (the type tests fold away for each T).
    /// </summary>
    public static void Write<T>(WireWriter w, T value)
    {
        if (typeof(T) == typeof(int)) { w.WriteByte((byte)ValueTag.Int); w.WriteInt(Unsafe.As<T, int>(ref value)); return; }
        if (typeof(T) == typeof(float)) { w.WriteByte((byte)ValueTag.Float); w.WriteFloat(Unsafe.As<T, float>(ref value)); return; }
        if (typeof(T) == typeof(bool)) { w.WriteByte((byte)ValueTag.Bool); w.WriteBool(Unsafe.As<T, bool>(ref value)); return; }
        if (typeof(T) == typeof(byte)) { w.WriteByte((byte)ValueTag.Byte); w.WriteByte(Unsafe.As<T, byte>(ref value)); return; }
        if (typeof(T) == typeof(Vector3)) { w.WriteByte((byte)ValueTag.Vector3); w.WriteVector3(Unsafe.As<T, Vector3>(ref value)); return; }
        if (typeof(T) == typeof(Quaternion)) { w.WriteByte((byte)ValueTag.Quaternion); w.WriteQuaternion(Unsafe.As<T, Quaternion>(ref value)); return; }
        if (typeof(T) == typeof(NetEnum8)) { w.WriteByte((byte)ValueTag.Enum8); w.WriteByte(Unsafe.As<T, NetEnum8>(ref value).Value); return; }
        if (typeof(T) == typeof(string) || typeof(T) == typeof(NetPlayer))
        {
            // Reference types: no box to avoid; the object path has the null and limit rules.
            Write(w, (object?)value);
            return;
        }
        // Enums, arrays, nullable and object-typed values: as the object path writes them.
        Write(w, (object?)value);
    }
}
