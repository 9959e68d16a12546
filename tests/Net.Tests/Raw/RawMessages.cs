/*
 * Composes complete client messages as byte arrays for tests that talk to the server without
 * NetClient. Build writes the type and then runs a body callback, and each public method supplies
 * the fields of one message. Fields carry no names on the wire, so the order and width of the
 * writes are the format and must follow what the server reads. Arguments are not checked here,
 * which lets a test send values a normal client would not.
 */
using System.Numerics;
using Shooter.Net.Protocol;

namespace Shooter.Net.Tests.Raw;

/// <summary>Client messages written byte for byte, as an attacker's own client would send them.</summary>
internal static class RawMessages
{
    private static byte[] Build(MessageType type, Action<WireWriter> body)
    {
        var w = new WireWriter();
        w.WriteType(type);
        body(w);
        return w.ToArray();
    }

    /// <summary>
    /// The protocol number is a parameter so that a test can present a version other than its own.
    /// </summary>
    public static byte[] Hello(string version = "1.0", string nickname = "raw", ushort protocol = ProtocolInfo.Version) =>
        Build(MessageType.Hello, w =>
        {
            w.WriteUShort(protocol);
            w.WriteString(version);
            w.WriteString(nickname);
            w.WriteLong(0);
        });

    public static byte[] SetNickname(string nickname) => Build(MessageType.SetNickname, w => w.WriteString(nickname));

    public static byte[] CreateRoom(string name) => Build(MessageType.CreateRoom, w =>
    {
        w.WriteString(name);
        w.WriteByte(0);
        w.WriteBool(true);
        w.WriteBool(true);
        w.WriteUShort(0);
        w.WriteByte(0);
        w.WriteUShort(0);
    });

    public static byte[] JoinRoom(string name) => Build(MessageType.JoinRoom, w =>
    {
        w.WriteString(name);
        w.WriteUShort(0);
    });

    public static byte[] SetOwner(int viewId, int owner) => Build(MessageType.SetOwner, w =>
    {
        w.WriteInt(viewId);
        w.WriteInt(owner);
    });

    /// <summary>A call whose values are already tagged (see <see cref="ValueCodec"/>).</summary>
    public static byte[] Call(int viewId, CallTarget target, string handler, params object?[] args) => Build(MessageType.Call, w =>
    {
        w.WriteVarUInt((uint)viewId);
        w.WriteByte((byte)target);
        // A handler number of 0 means that the handler's name follows as a string. CallNumbered
        // writes the number in this place and leaves the name out.
        w.WriteVarUInt(0);
        w.WriteString(handler);
        // The count travels in one byte, so a call can describe at most 255 arguments.
        w.WriteByte((byte)args.Length);
        foreach (var a in args)
        {
            ValueCodec.Write(w, a);
        }
    });

    /// <summary>
    /// The object is placed at the origin without rotation; only the id, template, view count and
    /// epoch vary.
    /// </summary>
    public static byte[] Create(int instanceId, string template, int epoch = 0, ushort views = 1) => Build(MessageType.Create, w =>
    {
        w.WriteInt(instanceId);
        w.WriteUShort(views);
        w.WriteString(template);
        w.WriteVector3(Vector3.Zero);
        w.WriteQuaternion(Quaternion.Identity);
        w.WriteBool(false);
        w.WriteInt(epoch);
    });

    /// <summary>A call to the handler with number <paramref name="number"/> in the room's table.</summary>
    public static byte[] CallNumbered(int viewId, CallTarget target, uint number, params object?[] args) => Build(MessageType.Call, w =>
    {
        w.WriteVarUInt((uint)viewId);
        w.WriteByte((byte)target);
        w.WriteVarUInt(number);
        w.WriteByte((byte)args.Length);
        foreach (var a in args)
        {
            ValueCodec.Write(w, a);
        }
    });

    /// <summary>One view's state with one tagged float, as <see cref="StateWriter"/> writes it, from <paramref name="sender"/>.</summary>
    public static byte[] State(int sender, int viewId, float value) => State(sender, viewId, w =>
    {
        w.WriteByte((byte)ValueTag.Float);
        w.WriteFloat(value);
    });

    /// <summary>One view's state with whatever bytes <paramref name="values"/> writes.</summary>
    public static byte[] State(int sender, int viewId, Action<WireWriter> values)
    {
        // The values go to a writer of their own first, because their length has to be written
        // ahead of them.
        var state = new WireWriter();
        values(state);
        return Build(MessageType.State, w =>
        {
            w.WriteByte(1);
            w.WriteUShort(0);
            // The view id is sent relative to the sender's block of ids and then doubled, which
            // leaves the lowest bit clear. For sender 2 and view 2 * ViewIdBlock + 3 the
            // difference is 3 and the number written is 6. The subtraction is unchecked, so
            // extreme ids wrap instead of throwing.
            w.WriteVarInt(unchecked(viewId - sender * NetLimits.ViewIdBlock) * 2);
            w.WriteVarUInt((uint)state.Length);
            w.WriteBytes(state.Span);
        });
    }
}
