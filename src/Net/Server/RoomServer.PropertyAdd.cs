using Shooter.Net.Protocol;

namespace Shooter.Net.Server;

public sealed partial class RoomServer
{
    private readonly WireWriter _valueWriter = new(8);
    private readonly List<KeyValuePair<string, byte[]>> _addChange = new(1);

    /// <summary>
    /// Adds to a whole-number room property in the server's order, so adds from several peers at
    /// once all count. A stored value that is not a 32-bit integer inside the requested range
    /// counts as the requester's fallback. The requester hears the result it caused; every other
    /// peer sees an ordinary property change.
    /// </summary>
    private void OnAddToRoomProperty(ServerPeer peer, ref WireReader r)
    {
        int request = r.ReadInt();
        string key = r.ReadString(NetLimits.MaxPropertyKeyLength * 4);
        int delta = r.ReadInt();
        int fallback = r.ReadInt();
        int min = r.ReadInt();
        int max = r.ReadInt();
        if (!Complete(peer, ref r, MessageType.AddToRoomProperty) || RoomOf(peer, MessageType.AddToRoomProperty) is not { } room)
        {
            return;
        }
        if (key.Length == 0 || key.Length > NetLimits.MaxPropertyKeyLength || min > max || fallback < min || fallback > max)
        {
            Reject(peer, $"an add to \"{key}\" with range {min}..{max} and fallback {fallback}", strike: true);
            ReplyAdded(peer, request, key, applied: false, fallback, fallback);
            return;
        }
        int previous = StoredInt(room, key, min, max, fallback);
        long sum = (long)previous + delta;
        if (sum < min || sum > max)
        {
            Reject(peer, $"an add of {delta} to \"{key}\" leaving {min}..{max}", strike: false);
            ReplyAdded(peer, request, key, applied: false, previous, previous);
            return;
        }
        int value = (int)sum;
        _valueWriter.Reset();
        ValueCodec.Write(_valueWriter, value);
        _addChange.Clear();
        _addChange.Add(new(key, _valueWriter.ToArray()));
        if (!room.Properties.TryMerge(_addChange))
        {
            Reject(peer, $"room properties over the limits of {room}", strike: true);
            ReplyAdded(peer, request, key, applied: false, previous, previous);
            return;
        }
        ReplyAdded(peer, request, key, applied: true, previous, value);
        _writer.Reset();
        _writer.WriteType(MessageType.RoomPropertiesChanged);
        _writer.WriteInt(peer.Actor);
        _writer.WriteUShort(1);
        _writer.WriteString(key);
        _writer.WriteBytes(_addChange[0].Value);
        Broadcast(room, peer);
        if (Array.IndexOf(room.LobbyKeys, key) >= 0)
        {
            MarkLobbyDirty(room);
        }
    }

    /// <summary>The stored value when it is a 32-bit integer inside min..max, else the fallback.</summary>
    private static int StoredInt(ServerRoom room, string key, int min, int max, int fallback)
    {
        if (!room.Properties.TryGet(key, out var bytes))
        {
            return fallback;
        }
        var r = new WireReader(bytes);
        bool isInt = r.ReadByte() == (byte)ValueTag.Int;
        int stored = r.ReadInt();
        return isInt && !r.Failed && r.AtEnd && stored >= min && stored <= max ? stored : fallback;
    }

    private void ReplyAdded(ServerPeer peer, int request, string key, bool applied, int previous, int value)
    {
        _writer.Reset();
        _writer.WriteType(MessageType.RoomPropertyAdded);
        _writer.WriteInt(request);
        _writer.WriteString(key);
        _writer.WriteBool(applied);
        _writer.WriteInt(previous);
        _writer.WriteInt(value);
        SendTo(peer);
    }
}
