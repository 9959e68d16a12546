using Shooter.Net.Protocol;
using Shooter.Net.Transport;

namespace Shooter.Net;

public sealed partial class NetClient
{
    private RoomOp? _pendingOp;
    private bool _leaving;

    /// <summary>Asks the server for a new room and joins it; an empty name lets the server choose one. False when not ready or already in a room.</summary>
    public bool CreateRoom(string name, RoomOptions? options = null)
    {
        options ??= new RoomOptions();
        if (!CanStartRoomOp("create a room"))
        {
            return false;
        }
        if (name.Length > NetLimits.MaxRoomNameLength)
        {
            QueueLocal(() => Notify(l => l.OnCreateRoomFailed(RoomError.InvalidRequest, $"Room names have at most {NetLimits.MaxRoomNameLength} characters.")));
            return false;
        }
        if (options.LobbyKeys.Length > NetLimits.MaxListedKeys)
        {
            throw new ArgumentException($"At most {NetLimits.MaxListedKeys} lobby-listed keys; got {options.LobbyKeys.Length}.");
        }
        var props = Normalized(options.Properties);
        _writer.Reset();
        _writer.WriteType(MessageType.CreateRoom);
        _writer.WriteString(name);
        _writer.WriteByte(options.MaxPlayers);
        _writer.WriteBool(options.IsVisible);
        _writer.WriteBool(options.IsOpen);
        PropertyCodec.Write(_writer, props);
        _writer.WriteByte((byte)options.LobbyKeys.Length);
        foreach (var key in options.LobbyKeys)
        {
            _writer.WriteString(key);
        }
        PropertyCodec.Write(_writer, Local.Properties);
        Send(Delivery.Reliable);
        _pendingOp = RoomOp.Create;
        _sceneEpoch = 0;
        return true;
    }

    /// <summary>Joins a room by name; a missing, full or closed room gives the join-failed notification.</summary>
    public bool JoinRoom(string name)
    {
        if (!CanStartRoomOp("join a room"))
        {
            return false;
        }
        _writer.Reset();
        _writer.WriteType(MessageType.JoinRoom);
        _writer.WriteString(name.Length > NetLimits.MaxRoomNameLength ? name[..NetLimits.MaxRoomNameLength] : name);
        PropertyCodec.Write(_writer, Local.Properties);
        Send(Delivery.Reliable);
        _pendingOp = RoomOp.Join;
        return true;
    }

    /// <summary>Joins any visible, open room with space; none gives the random-join-failed notification.</summary>
    public bool JoinRandomRoom()
    {
        if (!CanStartRoomOp("join a random room"))
        {
            return false;
        }
        _writer.Reset();
        _writer.WriteType(MessageType.JoinRandom);
        PropertyCodec.Write(_writer, Local.Properties);
        Send(Delivery.Reliable);
        _pendingOp = RoomOp.JoinRandom;
        return true;
    }

    /// <summary>Leaves the room; the left notification follows when the server confirms. Sends stop at once.</summary>
    public bool LeaveRoom()
    {
        if (!InRoom || _leaving)
        {
            return false;
        }
        _leaving = true;
        _writer.Reset();
        _writer.WriteType(MessageType.LeaveRoom);
        Send(Delivery.Reliable);
        return true;
    }

    private bool CanStartRoomOp(string what)
    {
        if (!IsReady)
        {
            Log.Warning($"Cannot {what}: the client is {State}.");
            return false;
        }
        if (InRoom || _pendingOp is not null)
        {
            Log.Warning($"Cannot {what}: already {(InRoom ? $"in room '{Room!.Name}'" : "waiting for a room reply")}.");
            return false;
        }
        return true;
    }

    /// <summary>Writes room properties: local copy and notification at once, then every other peer.</summary>
    public void SetRoomProperties(PropertyTable changes)
    {
        if (Room is null)
        {
            Log.Warning($"Room properties {changes} not set: not in a room.");
            return;
        }
        var normalized = Normalized(changes);
        // Encoded first: a write over the limits throws before anything changes.
        _writer.Reset();
        _writer.WriteType(MessageType.SetRoomProperties);
        PropertyCodec.Write(_writer, normalized);
        Room.Properties.Merge(normalized);
        if (CanSendInRoom)
        {
            Send(Delivery.Reliable);
            MarkPending(0, normalized);
        }
        Notify(l => l.OnRoomPropertiesChanged(normalized));
    }

    /// <summary>Writes any peer's player properties: local copy and notification at once, then every other peer.</summary>
    public void SetPlayerProperties(NetPlayer player, PropertyTable changes)
    {
        var normalized = Normalized(changes);
        _writer.Reset();
        _writer.WriteType(MessageType.SetPlayerProperties);
        _writer.WriteInt(player.Actor);
        PropertyCodec.Write(_writer, normalized);
        player.Properties.Merge(normalized);
        if (CanSendInRoom && (player.IsLocal || _players.Contains(player)))
        {
            Send(Delivery.Reliable);
            MarkPending(player.Actor, normalized);
        }
        Notify(l => l.OnPlayerPropertiesChanged(player, normalized));
    }

    private readonly Dictionary<(int Target, string Key), int> _pendingWrites = [];

    /// <summary>Counts this peer's writes not yet confirmed by the server, per target (0 = room) and key.</summary>
    private void MarkPending(int target, PropertyTable written)
    {
        foreach (var key in written.Keys)
        {
            _pendingWrites[(target, key)] = _pendingWrites.GetValueOrDefault((target, key)) + 1;
        }
    }

    private void ConfirmPending(int target, string key)
    {
        if (_pendingWrites.TryGetValue((target, key), out int n))
        {
            if (n <= 1)
            {
                _pendingWrites.Remove((target, key));
            }
            else
            {
                _pendingWrites[(target, key)] = n - 1;
            }
        }
    }

    /// <summary>
    /// Another peer's change, minus the keys this peer has written since: the server puts those
    /// writes after it, so their values are the ones that stay.
    /// </summary>
    private PropertyTable WithoutPending(int target, PropertyTable changes)
    {
        if (_pendingWrites.Count == 0)
        {
            return changes;
        }
        var kept = new PropertyTable();
        foreach (var (key, value) in changes)
        {
            if (!_pendingWrites.ContainsKey((target, key)))
            {
                kept.SetInternal(key, value);
            }
        }
        return kept;
    }

    private bool CanSendInRoom => InRoom && !_leaving && IsReady;

    private static PropertyTable Normalized(PropertyTable changes)
    {
        var copy = new PropertyTable();
        foreach (var (key, value) in changes)
        {
            if (string.IsNullOrEmpty(key) || key.Length > NetLimits.MaxPropertyKeyLength)
            {
                throw new ArgumentException($"Property key \"{key}\" must have 1 to {NetLimits.MaxPropertyKeyLength} characters.");
            }
            copy.SetInternal(key, ValueCodec.Normalize(value));
        }
        if (copy.Count > NetLimits.MaxPropertyCount)
        {
            throw new ArgumentException($"{copy.Count} properties in one write are over the limit of {NetLimits.MaxPropertyCount}.");
        }
        return copy;
    }

    /// <summary>Forgets the room; entities created through the network are destroyed when asked to.</summary>
    private void LeaveRoomState(bool destroyEntities)
    {
        if (destroyEntities)
        {
            DestroyAllCreationsLocally();
        }
        ForgetCreations();
        // Ids start again in the next room: nothing gone from this one says anything there.
        _goneViews.Clear();
        _pendingWrites.Clear();
        _pendingAdds.Clear();
        _sceneViewOwners.Clear();
        _handlerNames.Clear();
        _handlerNumbers.Clear();
        foreach (var view in _views.Values)
        {
            view.OwnerActor = 0;
        }
        _players.Clear();
        Room = null;
        HostActor = 0;
        Local.Actor = 0;
        _leaving = false;
        _nextViewOffset = 1;
    }
}
