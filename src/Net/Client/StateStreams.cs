using System.Numerics;
using Shooter.Net.Protocol;

namespace Shooter.Net;

/// <summary>Writes one view's state for the current send tick; each value carries its type so a mismatched read is caught.</summary>
public sealed class StateWriter
{
    internal WireWriter Wire { get; } = new(NetLimits.MaxStateMessageBytes);

    public void Write(float value) { Wire.WriteByte((byte)ValueTag.Float); Wire.WriteFloat(value); }
    public void Write(int value) { Wire.WriteByte((byte)ValueTag.Int); Wire.WriteInt(value); }
    public void Write(bool value) { Wire.WriteByte((byte)ValueTag.Bool); Wire.WriteBool(value); }
    public void Write(byte value) { Wire.WriteByte((byte)ValueTag.Byte); Wire.WriteByte(value); }
    public void Write(Vector3 value) { Wire.WriteByte((byte)ValueTag.Vector3); Wire.WriteVector3(value); }
    public void Write(Quaternion value) { Wire.WriteByte((byte)ValueTag.Quaternion); Wire.WriteQuaternion(value); }

    /// <summary>A position in 1 mm steps within ±<see cref="Quantize.PositionRange"/> m per axis (9 bytes; clamped at the edges). Throws when not finite.</summary>
    public void WritePosition(Vector3 value)
    {
        ulong code = Quantize.PackPosition(value);
        Wire.WriteByte((byte)ValueTag.Position);
        Wire.WriteULong(code);
    }

    /// <summary>A rotation as its smallest three components (5 bytes; about 0.15° off at worst). Throws when not usable.</summary>
    public void WriteRotation(Quaternion value)
    {
        uint code = Quantize.PackRotation(value);
        Wire.WriteByte((byte)ValueTag.Rotation);
        Wire.WriteUInt(code);
    }

    /// <summary>A position and a rotation as <see cref="WritePosition"/> and <see cref="WriteRotation"/> write them, under one tag (13 bytes).</summary>
    public void WritePose(Vector3 position, Quaternion rotation)
    {
        ulong p = Quantize.PackPosition(position);
        uint q = Quantize.PackRotation(rotation);
        Wire.WriteByte((byte)ValueTag.Pose);
        Wire.WriteULong(p);
        Wire.WriteUInt(q);
    }

    /// <summary>A value clamped to <paramref name="min"/> .. <paramref name="max"/> in 16 bits (3 bytes); the reader passes the same range.</summary>
    public void WriteRanged(float value, float min, float max)
    {
        ushort code = Quantize.PackRanged(value, min, max);
        Wire.WriteByte((byte)ValueTag.Ranged);
        Wire.WriteUShort(code);
    }
}

/// <summary>Reads one view's state in the order it was written; a read of the wrong type or past the end gives a default and sets <see cref="Failed"/>.</summary>
public sealed class StateReader
{
    private byte[] _data = [];
    private int _pos;
    private int _end;

    public bool Failed { get; private set; }

    /// <summary>Server time (ms) at which the owner wrote this state, for interpolation.</summary>
    public int SentAt { get; internal set; }

    internal void Reset(byte[] data, int start, int length, int sentAt)
    {
        _data = data;
        _pos = start;
        _end = start + length;
        Failed = false;
        SentAt = sentAt;
    }

    private WireReader Begin(ValueTag tag, out bool ok)
    {
        var r = new WireReader(_data.AsSpan(_pos, _end - _pos));
        ok = !Failed && (ValueTag)r.ReadByte() == tag && !r.Failed;
        return r;
    }

    private T Finish<T>(ref WireReader r, bool ok, T value)
    {
        if (!ok || r.Failed)
        {
            Failed = true;
            _pos = _end;
            return default!;
        }
        _pos += r.Position;
        return value;
    }

    public float ReadFloat() { var r = Begin(ValueTag.Float, out bool ok); float v = r.ReadFloat(); return Finish(ref r, ok, v); }
    public int ReadInt() { var r = Begin(ValueTag.Int, out bool ok); int v = r.ReadInt(); return Finish(ref r, ok, v); }
    public bool ReadBool() { var r = Begin(ValueTag.Bool, out bool ok); bool v = r.ReadBool(); return Finish(ref r, ok, v); }
    public byte ReadByte() { var r = Begin(ValueTag.Byte, out bool ok); byte v = r.ReadByte(); return Finish(ref r, ok, v); }
    public Vector3 ReadVector3() { var r = Begin(ValueTag.Vector3, out bool ok); var v = r.ReadVector3(); return Finish(ref r, ok, v); }
    public Quaternion ReadQuaternion() { var r = Begin(ValueTag.Quaternion, out bool ok); var v = r.ReadQuaternion(); return Finish(ref r, ok, v); }

    public Vector3 ReadPosition()
    {
        var r = Begin(ValueTag.Position, out bool ok);
        ok &= Quantize.TryUnpackPosition(r.ReadULong(), out var v);
        return Finish(ref r, ok, v);
    }

    public Quaternion ReadRotation()
    {
        var r = Begin(ValueTag.Rotation, out bool ok);
        ok &= Quantize.TryUnpackRotation(r.ReadUInt(), out var v);
        return Finish(ref r, ok, v);
    }

    public (Vector3 Position, Quaternion Rotation) ReadPose()
    {
        var r = Begin(ValueTag.Pose, out bool ok);
        ok &= Quantize.TryUnpackPosition(r.ReadULong(), out var p);
        ok &= Quantize.TryUnpackRotation(r.ReadUInt(), out var q);
        return Finish(ref r, ok, (p, q));
    }

    public float ReadRanged(float min, float max)
    {
        var r = Begin(ValueTag.Ranged, out bool ok);
        float v = Quantize.UnpackRanged(r.ReadUShort(), min, max);
        return Finish(ref r, ok, v);
    }
}
