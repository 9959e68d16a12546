/*
 * Creates, finds, fills and empties rooms, and keeps peers in the lobby supplied with room lists.
 * The create and join handlers read the whole message, let Complete judge it, check the request,
 * and end in Join, which seats the peer and replays the room to it; RemoveFromRoom undoes that
 * seat. Rooms are kept apart by game version, so one name can exist once per version. Changes only
 * mark a version in _dirtyLobbies, and FlushRoomLists sends the marked lists, spaced out through
 * _lastListPush. Messages are built in the shared _writer, so one must be sent or copied before
 * the next Reset.
 */
using Shooter.Net.Protocol;

namespace Shooter.Net.Server;

public sealed partial class RoomServer
{
    /// <summary>
    /// Held in order of creation, so WriteRoomList lists older rooms first and its cap cuts off the
    /// newest. A room enters just before its creator joins and goes when RemoveFromRoom takes out
    /// its last peer.
    /// </summary>
    private readonly List<ServerRoom> _rooms = [];
    /// <summary>
    /// Versions whose list changed since it was last pushed; one held back by the push interval
    /// stays in here until a later flush.
    /// </summary>
    private readonly HashSet<string> _dirtyLobbies = new(StringComparer.Ordinal);
    /// <summary>
    /// Shared by the room and player property handlers. AckProperties takes its keys from this
    /// list, so it must keep the current request's entries until the acknowledgement has been sent.
    /// </summary>
    private readonly List<KeyValuePair<string, byte[]>> _scratchProps = [];
    /// <summary>
    /// One counter for all versions that only counts up, so generated numbers can have gaps within
    /// a version.
    /// </summary>
    private int _generatedNames;

    /// <summary>
    /// A plain scan with exact, case-sensitive comparison. Stored names are cleaned and trimmed, so
    /// callers must treat a name the same way before they look it up.
    /// </summary>
    private ServerRoom? FindRoom(string version, string name)
    {
        foreach (var room in _rooms)
        {
            if (room.GameVersion == version && room.Name == name)
            {
                return room;
            }
        }
        return null;
    }

    private void OnCreateRoom(ServerPeer peer, ref WireReader r)
    {
        // Read with a looser bound than the real limit, which is applied after cleaning and
        // trimming; a name that is too long only through outer spaces can still pass.
        string name = r.ReadString(NetLimits.MaxRoomNameLength * 4);
        int maxPlayers = r.ReadByte();
        bool visible = r.ReadBool();
        bool open = r.ReadBool();
        var roomProps = new List<KeyValuePair<string, byte[]>>();
        PropertyCodec.TryReadRaw(ref r, roomProps);
        int keyCount = r.ReadByte();
        if (keyCount > NetLimits.MaxListedKeys)
        {
            r.Fail($"{keyCount} lobby keys");
        }
        // A failed reader gives an empty array, so the loop below reads no keys and a refused key
        // count never sizes the array.
        var keys = new string[r.Failed ? 0 : keyCount];
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = r.ReadString(NetLimits.MaxPropertyKeyLength * 4);
        }
        var playerProps = new List<KeyValuePair<string, byte[]>>();
        PropertyCodec.TryReadRaw(ref r, playerProps);
        // Nothing read above is acted on until Complete accepts the message. A refusal is still
        // answered, so the client learns that its create request ended.
        if (!Complete(peer, ref r, MessageType.CreateRoom))
        {
            FailRoomOp(peer, RoomOp.Create, RoomError.InvalidRequest, "The request was malformed.");
            return;
        }
        if (peer.Room is not null)
        {
            FailRoomOp(peer, RoomOp.Create, RoomError.AlreadyInRoom, $"Already in room '{peer.Room.Name}'.");
            return;
        }
        // Cleaning comes before both length checks and the lookup, so they judge the name that is
        // stored. A name of spaces only becomes empty here and gets a generated one.
        name = DisplayText.Clean(name).Trim();
        if (name.Length > NetLimits.MaxRoomNameLength)
        {
            FailRoomOp(peer, RoomOp.Create, RoomError.InvalidRequest, $"Room names have at most {NetLimits.MaxRoomNameLength} characters.");
            return;
        }
        if (name.Length == 0)
        {
            // Repeats because a peer may have picked such a name itself: if "Room 1" is taken in
            // this version, the counter moves on and "Room 2" is tried.
            do
            {
                name = $"Room {++_generatedNames}";
            }
            while (FindRoom(peer.GameVersion, name) is not null);
        }
        if (FindRoom(peer.GameVersion, name) is not null)
        {
            FailRoomOp(peer, RoomOp.Create, RoomError.NameTaken, $"A room named '{name}' exists already.");
            return;
        }
        if (_rooms.Count >= NetLimits.MaxRoomsPerServer)
        {
            FailRoomOp(peer, RoomOp.Create, RoomError.TooManyRooms, "The server holds as many rooms as it can.");
            return;
        }
        // Zero asks for the largest room, and a larger wish is cut down to the limit instead of
        // being refused.
        if (maxPlayers == 0 || maxPlayers > NetLimits.MaxPeersPerRoom)
        {
            maxPlayers = NetLimits.MaxPeersPerRoom;
        }
        // A key sent twice is kept once, so it takes one place in LobbyKeys.
        var room = new ServerRoom(name, peer.GameVersion, maxPlayers, visible, open, keys.Distinct().ToArray());
        // Merged before the room enters _rooms, so a refusal here leaves no empty room behind.
        if (!room.Properties.TryMerge(roomProps))
        {
            FailRoomOp(peer, RoomOp.Create, RoomError.InvalidRequest, "The room properties are over the limits.");
            return;
        }
        _rooms.Add(room);
        _log.Info($"{peer} created {room}.");
        Join(peer, room, playerProps);
    }

    private void OnJoinRoom(ServerPeer peer, ref WireReader r)
    {
        string name = r.ReadString(NetLimits.MaxRoomNameLength * 4);
        var playerProps = new List<KeyValuePair<string, byte[]>>();
        PropertyCodec.TryReadRaw(ref r, playerProps);
        if (!Complete(peer, ref r, MessageType.JoinRoom))
        {
            FailRoomOp(peer, RoomOp.Join, RoomError.InvalidRequest, "The request was malformed.");
            return;
        }
        if (peer.Room is not null)
        {
            FailRoomOp(peer, RoomOp.Join, RoomError.AlreadyInRoom, $"Already in room '{peer.Room.Name}'.");
            return;
        }
        // Cleaned and trimmed as in OnCreateRoom, so both agree on the name. Visible is not
        // checked: a hidden room can still be joined by a peer that knows its name.
        var room = FindRoom(peer.GameVersion, DisplayText.Clean(name).Trim());
        if (room is null)
        {
            FailRoomOp(peer, RoomOp.Join, RoomError.NotFound, $"No room named '{name}'.");
        }
        else if (!room.Open || room.NextActor > NetLimits.MaxActorNumber)
        {
            // Join only counts NextActor up, so numbers of peers that left are not given out
            // again. A room that has used up its numbers therefore counts as closed, even with
            // seats free; the highest number itself may still be given.
            FailRoomOp(peer, RoomOp.Join, RoomError.Closed, $"Room '{name}' is closed.");
        }
        else if (room.IsFull)
        {
            FailRoomOp(peer, RoomOp.Join, RoomError.Full, $"Room '{name}' is full.");
        }
        else
        {
            Join(peer, room, playerProps);
        }
    }

    private void OnJoinRandom(ServerPeer peer, ref WireReader r)
    {
        var playerProps = new List<KeyValuePair<string, byte[]>>();
        PropertyCodec.TryReadRaw(ref r, playerProps);
        if (!Complete(peer, ref r, MessageType.JoinRandom))
        {
            FailRoomOp(peer, RoomOp.JoinRandom, RoomError.InvalidRequest, "The request was malformed.");
            return;
        }
        if (peer.Room is not null)
        {
            FailRoomOp(peer, RoomOp.JoinRandom, RoomError.AlreadyInRoom, $"Already in room '{peer.Room.Name}'.");
            return;
        }
        // The conditions of OnJoinRoom plus Visible, tested up front so that whichever room is
        // picked can take the peer.
        var candidates = _rooms.Where(room => room.GameVersion == peer.GameVersion && room.Visible && room.Open
            && !room.IsFull && room.NextActor <= NetLimits.MaxActorNumber).ToList();
        if (candidates.Count == 0)
        {
            FailRoomOp(peer, RoomOp.JoinRandom, RoomError.NoRoomAvailable, "No open room with space was found.");
            return;
        }
        Join(peer, candidates[_random.Next(candidates.Count)], playerProps);
    }

    /// <summary>
    /// Answers a refused create or join with the operation, an error code and a readable text. It
    /// changes no room or peer state, but it does overwrite _writer.
    /// </summary>
    private void FailRoomOp(ServerPeer peer, RoomOp op, RoomError error, string message)
    {
        _log.Info($"{op} by {peer} refused: {message}");
        _writer.Reset();
        _writer.WriteType(MessageType.RoomOpFailed);
        _writer.WriteByte((byte)op);
        _writer.WriteByte((byte)error);
        _writer.WriteString(message);
        SendTo(peer);
    }

    /// <summary>
    /// Puts a peer into a room: the joiner gets the room with every property first, then the
    /// creations, ownership changes and buffered calls in order; the others get the joiner.
    /// </summary>
    private void Join(ServerPeer peer, ServerRoom room, List<KeyValuePair<string, byte[]>> playerProps)
    {
        // Callers have already checked that the peer is in no room and that the room has a seat
        // and an actor number left; nothing here checks again.
        peer.Room = room;
        peer.Actor = room.NextActor++;
        // Properties set in an earlier room must not carry over into this one.
        peer.Properties.Clear();
        if (!peer.Properties.TryMerge(playerProps))
        {
            _log.Warning($"Player properties of {peer} are over the limits; starting it without them.");
        }
        room.Peers.Add(peer);
        // Runs after the peer is added, so the share is divided among all peers including the
        // joiner.
        UpdateShares(room);
        // Actor 0 means no host yet, so the first peer in becomes host. This has to happen before
        // RoomJoined is written, which carries the host's number.
        if (room.HostActor == 0)
        {
            room.HostActor = peer.Actor;
        }
        _log.Info($"{peer} joined {room}.");

        _writer.Reset();
        _writer.WriteType(MessageType.RoomJoined);
        _writer.WriteString(room.Name);
        _writer.WriteByte((byte)room.MaxPlayers);
        _writer.WriteBool(room.Open);
        _writer.WriteBool(room.Visible);
        _writer.WriteInt(peer.Actor);
        _writer.WriteInt(room.HostActor);
        _writer.WriteInt(room.SceneEpoch);
        _writer.WriteString(room.Scene);
        _writer.WriteByte((byte)room.LobbyKeys.Length);
        foreach (var key in room.LobbyKeys)
        {
            _writer.WriteString(key);
        }
        room.Properties.Write(_writer);
        _writer.WriteUShort((ushort)room.Peers.Count);
        // The joiner is already in Peers, so it finds itself in this list, with the properties the
        // server accepted for it.
        foreach (var p in room.Peers)
        {
            _writer.WriteInt(p.Actor);
            _writer.WriteString(p.Nickname);
            p.Properties.Write(_writer);
        }
        SendTo(peer);

        // The handler table before anything that uses it (the buffered calls below).
        for (int n = 1; n <= room.HandlerNames.Count; n++)
        {
            // Numbers start at 1, with the name at index n - 1, because 0 marks a call that
            // carries its handler's name.
            WriteHandlerNamed(n, room.HandlerNames[n - 1]);
            SendTo(peer);
        }
        foreach (var creation in room.Creations)
        {
            SendBytes(peer, creation.Message);
        }
        // The stored creation message names only the owner at creation, so views handed on since
        // then are corrected one by one. With InstanceId 2001, OwnerActor 2 and ViewOwners 2, 3,
        // 2, only view 2002 is sent, with owner 3.
        foreach (var creation in room.Creations)
        {
            for (int i = 0; i < creation.ViewSlots; i++)
            {
                if (creation.ViewOwners[i] != creation.OwnerActor)
                {
                    SendOwnerChanged(peer, creation.InstanceId + i, creation.ViewOwners[i]);
                }
            }
        }
        foreach (var (viewId, owner) in room.SceneViewOwners)
        {
            SendOwnerChanged(peer, viewId, owner);
        }
        // Last, because these calls refer to views and handler numbers that the messages above
        // introduce.
        foreach (var call in room.Buffer)
        {
            SendBytes(peer, call.Message);
        }

        _writer.Reset();
        _writer.WriteType(MessageType.PeerJoined);
        _writer.WriteInt(peer.Actor);
        _writer.WriteString(peer.Nickname);
        peer.Properties.Write(_writer);
        Broadcast(room, peer);
        MarkLobbyDirty(room);
    }

    /// <summary>
    /// The single-receiver form of BroadcastOwnerChanged, used to bring a joiner up to date.
    /// </summary>
    private void SendOwnerChanged(ServerPeer peer, int viewId, int owner)
    {
        _writer.Reset();
        _writer.WriteType(MessageType.OwnerChanged);
        _writer.WriteInt(viewId);
        _writer.WriteInt(owner);
        SendTo(peer);
    }

    private void OnLeaveRoom(ServerPeer peer, ref WireReader r)
    {
        if (!Complete(peer, ref r, MessageType.LeaveRoom))
        {
            return;
        }
        if (peer.Room is null)
        {
            Reject(peer, "leave outside a room", strike: false);
            return;
        }
        // The peer is out of the room before LeftRoom is written, so it gets none of the
        // broadcasts about its own departure. It then gets a room list at once, without waiting
        // for FlushRoomLists.
        RemoveFromRoom(peer);
        _writer.Reset();
        _writer.WriteType(MessageType.LeftRoom);
        SendTo(peer);
        SendRoomList(peer);
    }

    /// <summary>
    /// Takes a peer out of its room: its buffered calls and its own entities go (destroyed on the
    /// others), views it was handed return to the room, the others are told, and a new host is
    /// chosen if it was the host. An empty room is closed.
    /// </summary>
    private void RemoveFromRoom(ServerPeer peer)
    {
        // The peer must be in a room. Its actor number is copied because peer.Actor is zeroed
        // below, while the rest of the cleanup still searches by it.
        var room = peer.Room!;
        int actor = peer.Actor;
        room.Peers.Remove(peer);
        // Held states belong to the room left; its views mean nothing to the peer any more.
        peer.Outbox.DropStates();
        // The peers that stay split the room's rate anew. The leaver is no longer among them, so
        // the next line gives it the undivided rate itself.
        UpdateShares(room);
        peer.Deliveries.SetRate(_options.RoomDeliveriesPerSecond, _options.BurstSeconds);
        peer.Room = null;
        peer.Actor = 0;
        _log.Info($"{peer} left {room}.");
        // With nobody left to tell, the room's calls, creations and owners are simply dropped
        // along with it. Returning here also keeps Min below from running on an empty list.
        if (room.Peers.Count == 0)
        {
            _rooms.Remove(room);
            _log.Info($"Closed {room}: empty.");
            MarkLobbyDirty(room);
            return;
        }

        room.Buffer.RemoveAll(c => c.SenderActor == actor);
        // Copied to a list first, because RemoveCreation changes room.Creations during the loop.
        foreach (var creation in room.Creations.Where(c => c.OwnerActor == actor).ToList())
        {
            RemoveCreation(room, creation);
            _writer.Reset();
            _writer.WriteType(MessageType.Destroyed);
            _writer.WriteInt(creation.InstanceId);
            Broadcast(room, null);
        }
        // The leaver's own creations are gone by now; what remains are single views it was handed
        // in creations of others. Owner 0 gives them to the room, and the host then controls them.
        foreach (var creation in room.Creations)
        {
            for (int i = 0; i < creation.ViewSlots; i++)
            {
                if (creation.ViewOwners[i] == actor)
                {
                    creation.ViewOwners[i] = 0;
                    BroadcastOwnerChanged(room, creation.InstanceId + i, 0);
                }
            }
        }
        foreach (var viewId in room.SceneViewOwners.Where(kv => kv.Value == actor).Select(kv => kv.Key).ToList())
        {
            room.SceneViewOwners.Remove(viewId);
            BroadcastOwnerChanged(room, viewId, 0);
        }

        _writer.Reset();
        _writer.WriteType(MessageType.PeerLeft);
        _writer.WriteInt(actor);
        Broadcast(room, null);

        if (room.HostActor == actor)
        {
            // Numbers rise with each join, so the lowest one belongs to the peer that has been in
            // the room longest: of actors 3, 5 and 8, actor 3 becomes host.
            room.HostActor = room.Peers.Min(p => p.Actor);
            _log.Info($"{room}: actor {room.HostActor} is the new host.");
            _writer.Reset();
            _writer.WriteType(MessageType.HostChanged);
            _writer.WriteInt(room.HostActor);
            Broadcast(room, null);
        }
        MarkLobbyDirty(room);
    }

    /// <summary>
    /// Splits the room's delivery rate evenly, so it must run after every change to Peers. A rate
    /// of 6000 gives four peers 1500 each. Max keeps the divisor above zero for an empty room.
    /// </summary>
    private void UpdateShares(ServerRoom room)
    {
        double share = (double)_options.RoomDeliveriesPerSecond / Math.Max(1, room.Peers.Count);
        foreach (var p in room.Peers)
        {
            p.Deliveries.SetRate(share, _options.BurstSeconds);
        }
    }

    private void BroadcastOwnerChanged(ServerRoom room, int viewId, int owner)
    {
        _writer.Reset();
        _writer.WriteType(MessageType.OwnerChanged);
        _writer.WriteInt(viewId);
        _writer.WriteInt(owner);
        Broadcast(room, null);
    }

    /// <summary>
    /// Undoes all that OnCreate recorded and drops the buffered calls of the creation's views, so
    /// that a later joiner is not sent calls for views that are gone. It tells nobody; callers send
    /// Destroyed where it is needed.
    /// </summary>
    private void RemoveCreation(ServerRoom room, ServerCreation creation)
    {
        room.Creations.Remove(creation);
        // The count belongs to the creator, whoever owns the creation now, because OnCreate limits
        // by creator. An entry that would fall to zero is removed.
        int made = room.CreationsBy.GetValueOrDefault(creation.CreatorActor);
        if (made <= 1)
        {
            room.CreationsBy.Remove(creation.CreatorActor);
        }
        else
        {
            room.CreationsBy[creation.CreatorActor] = made - 1;
        }
        for (int i = 0; i < creation.ViewSlots; i++)
        {
            room.ViewIndex.Remove(creation.InstanceId + i);
        }
        // The end is exclusive: first 2001 with three slots covers views 2001 to 2003.
        int first = creation.InstanceId;
        int end = first + creation.ViewSlots;
        room.Buffer.RemoveAll(c => c.ViewId >= first && c.ViewId < end);
    }

    /// <summary>
    /// Clock time in milliseconds of the last push for each version. A version without an entry may
    /// be pushed at once.
    /// </summary>
    private readonly Dictionary<string, long> _lastListPush = new(StringComparer.Ordinal);
    /// <summary>
    /// Collects what FlushRoomLists handled, so that _dirtyLobbies is changed only after the loop
    /// over it has ended.
    /// </summary>
    private readonly List<string> _pushedLobbies = [];

    /// <summary>Scratch for <see cref="ForgetIdleLobbies"/>, which runs every second.</summary>
    private readonly List<string> _idleLobbies = new(4);

    private void MarkLobbyDirty(ServerRoom room) => _dirtyLobbies.Add(room.GameVersion);

    /// <summary>Game versions are whatever peers send; their push times are dropped once stale so the table cannot grow without end.</summary>
    private void ForgetIdleLobbies(long now)
    {
        if (_lastListPush.Count == 0)
        {
            return;
        }
        foreach (var (version, last) in _lastListPush)
        {
            // With an interval of 500 ms an entry goes once it is more than 6000 ms old, long
            // after it could hold back a push. Versions still waiting to be pushed are kept.
            if (now - last > 10 * _options.RoomListIntervalMs + 1000 && !_dirtyLobbies.Contains(version))
            {
                _idleLobbies.Add(version);
            }
        }
        foreach (var version in _idleLobbies)
        {
            _lastListPush.Remove(version);
        }
        _idleLobbies.Clear();
    }

    /// <summary>Pushes the lists that changed, each at most once per <see cref="ServerOptions.RoomListIntervalMs"/>.</summary>
    private void FlushRoomLists()
    {
        if (_dirtyLobbies.Count == 0)
        {
            return;
        }
        long now = _clock.NowMs;
        _pushedLobbies.Clear();
        foreach (var version in _dirtyLobbies)
        {
            // Skipped versions stay dirty, so their latest state goes out in a flush after the
            // interval has passed.
            if (_lastListPush.TryGetValue(version, out long last) && now - last < _options.RoomListIntervalMs)
            {
                continue;
            }
            _lastListPush[version] = now;
            _pushedLobbies.Add(version);
            bool written = false;
            foreach (var peer in _peers.Values)
            {
                if (peer.InLobby && peer.GameVersion == version)
                {
                    // Written only once a receiver is found, then sent from the same _writer to
                    // each further one. Nothing in this loop may reset _writer between those
                    // sends.
                    if (!written)
                    {
                        WriteRoomList(version);
                        written = true;
                    }
                    SendTo(peer);
                }
            }
        }
        foreach (var version in _pushedLobbies)
        {
            _dirtyLobbies.Remove(version);
        }
    }

    /// <summary>
    /// Sends one peer the current list outside the push interval; neither the push times nor the
    /// dirty marks change.
    /// </summary>
    private void SendRoomList(ServerPeer peer)
    {
        WriteRoomList(peer.GameVersion);
        SendTo(peer);
    }

    private void WriteRoomList(string version)
    {
        _writer.Reset();
        _writer.WriteType(MessageType.RoomList);
        // The number of listed rooms is known only after the loop, so a zero holds its place and
        // is patched at the end.
        int countAt = _writer.Length;
        _writer.WriteUShort(0);
        ushort n = 0;
        foreach (var room in _rooms)
        {
            if (room.GameVersion != version || !room.Visible)
            {
                continue;
            }
            _writer.WriteString(room.Name);
            _writer.WriteByte((byte)room.Peers.Count);
            _writer.WriteByte((byte)room.MaxPlayers);
            _writer.WriteBool(room.Open);
            room.Properties.WriteSelected(_writer, room.LobbyKeys, NetLimits.MaxListedBytesPerRoom);
            // Only rooms that were written count towards the cap. Rooms past it are missing from
            // the list but can still be joined.
            if (++n >= NetLimits.MaxListedRooms)
            {
                break;
            }
        }
        _writer.PatchUShort(countAt, n);
    }
}
