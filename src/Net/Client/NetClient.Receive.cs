/*
 * Applies each message from the server to the client's session, room, player, property and entity
 * state, then tells listeners. Handle reads the type byte and passes its reader by reference to
 * one handler, so a parse failure met inside is still visible when the handler returns. A handler
 * typically reads its fields first, tests the reader and the room state, and only then changes
 * anything, so a truncated message is dropped whole. OnRoomJoined sets up the room that in-room
 * messages depend on, and OnLeftRoom tears it down through LeaveRoomState. Changes this peer made
 * locally before the server answered are reconciled through the pending operation, property-write
 * and nickname counters.
 */
using Shooter.Net.Protocol;
using Shooter.Net.Transport;

namespace Shooter.Net;

public sealed partial class NetClient
{
    /// <summary>
    /// Holds the scene that LoadRoomScene chose while a create request is unanswered, when there is
    /// no Room yet to carry it. OnRoomJoined moves it into Room.HostScene. Both that reply and a
    /// failed operation clear it, so it cannot reach a later room.
    /// </summary>
    private string? _announcedScene;

    /// <summary>Applies one server message. The server is trusted to be well-formed, but a bad message is still only logged.</summary>
    private void Handle(byte[] buffer, int length)
    {
        // The reader is bounded by the message length, not by the array, so reading past the
        // message counts as a failure instead of picking up leftover bytes.
        var r = new WireReader(buffer.AsSpan(0, length));
        var type = (MessageType)r.ReadByte();
        switch (type)
        {
            case MessageType.Welcome: OnWelcome(ref r); break;
            case MessageType.Refused: OnRefused(ref r); break;
            case MessageType.Pong: OnPong(ref r); break;
            case MessageType.RoomList: OnRoomList(ref r); break;
            case MessageType.RoomOpFailed: OnRoomOpFailed(ref r); break;
            case MessageType.RoomJoined: OnRoomJoined(ref r); break;
            case MessageType.PeerJoined: OnPeerJoined(ref r); break;
            case MessageType.PeerLeft: OnPeerLeft(ref r); break;
            case MessageType.HostChanged: OnHostChanged(ref r); break;
            case MessageType.RoomPropertiesChanged: OnRoomProperties(ref r); break;
            case MessageType.PlayerPropertiesChanged: OnPlayerProperties(ref r); break;
            case MessageType.NicknameChanged: OnNickname(ref r); break;
            // Calls and states also get the raw buffer, because their values are parsed in place
            // by other readers that need the array and an offset.
            case MessageType.CallRelayed: OnCall(buffer, length, ref r); break;
            case MessageType.HandlerNamed: OnHandlerNamed(ref r); break;
            case MessageType.Created: OnCreated(ref r); break;
            case MessageType.Destroyed: OnDestroyed(ref r); break;
            case MessageType.OwnerChanged: OnOwnerChanged(ref r); break;
            case MessageType.StateRelayed: OnState(buffer, ref r); break;
            case MessageType.SceneChanged: OnSceneChanged(ref r); break;
            case MessageType.LeftRoom: OnLeftRoom(); break;
            case MessageType.PropertiesAck: OnPropertiesAck(ref r); break;
            case MessageType.CreateRefused: OnCreateRefused(ref r); break;
            case MessageType.NotBuffered: OnNotBuffered(ref r); break;
            case MessageType.RoundTrips: OnRoundTrips(ref r); break;
            case MessageType.RoomPropertyAdded: OnRoomPropertyAdded(ref r); break;
            // Marking the reader as failed sends an unknown type down the same logging path as a
            // message that does not parse.
            default: r.Fail($"unknown message type {(byte)type}"); break;
        }
        // Handlers return quietly on a failed reader and rely on this check to report it.
        if (r.Failed)
        {
            Log.Error($"Dropped a bad {type} message from the server: {r.Error}.");
        }
    }

    /// <summary>
    /// False from the moment LeaveRoom sets _leaving, although Room stays until the server
    /// confirms. Messages still in flight for the room are ignored in that time.
    /// </summary>
    private bool InActiveRoom => InRoom && !_leaving;

    private void OnWelcome(ref WireReader r)
    {
        long sent = r.ReadLong();
        int serverTime = r.ReadInt();
        string shown = r.ReadString(NetLimits.MaxNicknameLength * 4);
        // Accepting a welcome only while connecting means a repeated one cannot reset the name or
        // notify twice.
        if (r.Failed || State != NetConnectionState.Connecting)
        {
            return;
        }
        // The welcome feeds clock synchronisation just as a pong does, so a sample exists before
        // the first pong arrives.
        _sync.AddSample(sent, serverTime, _clock.NowMs);
        _lastPingAt = _clock.NowMs;
        _welcomed = true;
        State = NetConnectionState.Connected;
        // A name set between the hello and this welcome could not be sent yet; otherwise the
        // server's cleaned form of the hello's name is the name.
        if (Local.Nickname != _helloNickname)
        {
            SendNickname();
        }
        else if (shown.Length > 0)
        {
            Local.Nickname = shown;
        }
        Notify(l => l.OnServerConnected());
    }

    private void OnRefused(ref WireReader r)
    {
        string reason = r.ReadString(NetLimits.MaxStringBytes);
        // The reason code is optional: a message that ends after the text gives Unknown. The lines
        // below run without a test of r.Failed, so a refusal ends the session even if its text
        // does not parse.
        var why = r.AtEnd ? RefusalReason.Unknown : (RefusalReason)r.ReadByte();
        Refusal = ConnectionRefusal.For(why);
        Log.Error($"The server refused the connection ({why}): {reason}");
        _transport.Disconnect();
        EndSession(DisconnectCause.Refused);
    }

    private void OnPong(ref WireReader r)
    {
        long sent = r.ReadLong();
        int serverTime = r.ReadInt();
        if (!r.Failed)
        {
            _sync.AddSample(sent, serverTime, _clock.NowMs);
        }
    }

    private void OnRoomList(ref WireReader r)
    {
        int count = r.ReadUShort();
        // The count comes off the wire and can be as high as 65535, so the list reserves no more
        // than MaxRoomsPerServer up front. The loop stops at the first failed read, whatever count
        // was announced.
        var rooms = new List<RoomListing>(Math.Min(count, NetLimits.MaxRoomsPerServer));
        for (int i = 0; i < count && !r.Failed; i++)
        {
            // CreateRoom checks this limit against the string's length, so it counts characters.
            // The factor of four leaves room for characters that take several bytes on the wire.
            string name = r.ReadString(NetLimits.MaxRoomNameLength * 4);
            int players = r.ReadByte();
            int max = r.ReadByte();
            bool open = r.ReadBool();
            var props = PropertyCodec.Read(ref r, null);
            rooms.Add(new RoomListing(name, players, max, open, props));
        }
        // A list that arrives while a room reply is awaited, or once in a room, is out of date and
        // must not put the client back in the lobby.
        if (r.Failed || InRoom || _pendingOp is not null)
        {
            return;
        }
        _rooms = rooms;
        // The first list accepted outside the lobby is what marks entering it, so listeners hear
        // of the lobby before they hear of its rooms.
        if (!InLobby)
        {
            InLobby = true;
            Notify(l => l.OnLobbyEntered());
        }
        Notify(l => l.OnRoomListChanged(rooms));
    }

    private void OnRoomOpFailed(ref WireReader r)
    {
        var op = (RoomOp)r.ReadByte();
        var error = (RoomError)r.ReadByte();
        string message = r.ReadString(NetLimits.MaxStringBytes);
        if (r.Failed)
        {
            return;
        }
        // Cleared before the notification because CanStartRoomOp refuses while an operation is
        // pending. A failure handler can therefore try another room at once.
        _pendingOp = null;
        _announcedScene = null;
        switch (op)
        {
            case RoomOp.Create: Notify(l => l.OnCreateRoomFailed(error, message)); break;
            case RoomOp.Join: Notify(l => l.OnJoinRoomFailed(error, message)); break;
            default: Notify(l => l.OnJoinRandomFailed(error, message)); break;
        }
    }

    private void OnRoomJoined(ref WireReader r)
    {
        string name = r.ReadString(NetLimits.MaxRoomNameLength * 4);
        int max = r.ReadByte();
        bool open = r.ReadBool();
        bool visible = r.ReadBool();
        int myActor = r.ReadInt();
        int host = r.ReadInt();
        int epoch = r.ReadInt();
        string scene = r.ReadString(NetLimits.MaxSceneNameLength * 4);
        int keyCount = r.ReadByte();
        // Keys over the limit are not read, which leaves the reader in the wrong place for all
        // that follows. The keyCount test after the loops rejects such a message before any of it
        // is used.
        var keys = new string[Math.Min(keyCount, NetLimits.MaxListedKeys)];
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = r.ReadString(NetLimits.MaxPropertyKeyLength * 4);
        }
        var roomProps = PropertyCodec.Read(ref r, null);
        int count = r.ReadUShort();
        var peers = new List<(int Actor, string Nick, PropertyTable Props)>();
        for (int i = 0; i < count && !r.Failed; i++)
        {
            int actor = r.ReadInt();
            string nick = r.ReadString(NetLimits.MaxNicknameLength * 4);
            var props = PropertyCodec.Read(ref r, null);
            peers.Add((actor, nick, props));
        }
        if (r.Failed || keyCount > NetLimits.MaxListedKeys)
        {
            return;
        }
        // Must be read before _pendingOp is cleared on the next line: it alone tells a creator's
        // reply from a joiner's.
        bool created = _pendingOp == RoomOp.Create;
        _pendingOp = null;
        InLobby = false;
        _rooms = [];
        Room = new NetRoom(this, name, max, open, visible, keys);
        Room.Properties.Merge(roomProps);
        Room.HostScene = scene.Length > 0 ? scene : null;
        // The creator keeps its own _sceneEpoch: CreateRoom set it to 0 and each announced
        // LoadRoomScene added one, so one load while waiting makes it 1. Taking the reply's epoch
        // would lose that count. A joiner has no count of its own and takes the server's.
        if (created)
        {
            // Scene changes this creator sent after its create request are not in the reply yet.
            Room.HostScene = _announcedScene ?? Room.HostScene;
        }
        else
        {
            _sceneEpoch = epoch;
        }
        _announcedScene = null;
        Local.Actor = myActor;
        HostActor = host;
        _nextViewOffset = 1;
        _players.Clear();
        foreach (var (actor, nick, props) in peers)
        {
            var p = actor == myActor ? Local : new NetPlayer(this, actor, nick, isLocal: false);
            // Local outlives rooms, so its old properties are dropped first and the server's copy
            // is taken whole.
            if (actor == myActor)
            {
                Local.Properties.ClearInternal();
            }
            p.Properties.Merge(props);
            _players.Add(p);
        }
        if (Room.Properties.Count > 0)
        {
            // Listeners get a table of their own, which later merges into Room.Properties do not
            // alter.
            var all = new PropertyTable();
            all.Merge(Room.Properties);
            Notify(l => l.OnRoomPropertiesChanged(all));
            if (!InRoom)
            {
                // A handler left or disconnected on the spot.
                return;
            }
        }
        // When a load starts, DeliverPendingJoin raises the entered notification after the hold
        // ends. If the loader throws, BeginHold releases the hold, FollowHostScene returns false
        // and listeners are told right away.
        if (FollowHostScene(hostChangedIt: false))
        {
            _joinedPending = true;
        }
        else
        {
            Notify(l => l.OnRoomEntered());
        }
    }

    private void OnPeerJoined(ref WireReader r)
    {
        int actor = r.ReadInt();
        string nick = r.ReadString(NetLimits.MaxNicknameLength * 4);
        // The actor lookup can be passed here because _players already describes this room. The
        // join reply passes null, since it is parsed before the list is rebuilt.
        var props = PropertyCodec.Read(ref r, FindPlayer);
        if (r.Failed || !InActiveRoom || FindPlayer(actor) is not null)
        {
            return;
        }
        var p = new NetPlayer(this, actor, nick, isLocal: false);
        p.Properties.Merge(props);
        _players.Add(p);
        // The joiner has no pose of anything yet: the next tick sends every state in full.
        foreach (var view in _views.Values)
        {
            view.ForgetSentState();
        }
        Notify(l => l.OnPeerJoined(p));
    }

    private void OnPeerLeft(ref WireReader r)
    {
        int actor = r.ReadInt();
        // The local player is never removed this way; its own departure goes through OnLeftRoom.
        if (r.Failed || !InActiveRoom || FindPlayer(actor) is not { } p || p.IsLocal)
        {
            return;
        }
        // Runs while the player is still listed, so the actor can be looked up during the
        // destruction. Listeners are told last, when both the entities and the player are gone.
        DestroyOwnedLocally(actor);
        _players.Remove(p);
        Notify(l => l.OnPeerLeft(p));
    }

    private void OnHostChanged(ref WireReader r)
    {
        int actor = r.ReadInt();
        if (r.Failed || !InActiveRoom || FindPlayer(actor) is not { } p)
        {
            return;
        }
        // ControlledBy reads this field, so from here on states of room-owned views are accepted
        // from the new host and no longer from the old one.
        HostActor = actor;
        Notify(l => l.OnHostChanged(p));
    }

    private void OnRoomProperties(ref WireReader r)
    {
        // The value is not used, but it has to be read to reach the properties behind it.
        r.ReadInt();
        var changes = PropertyCodec.Read(ref r, FindPlayer);
        if (r.Failed || !InActiveRoom)
        {
            return;
        }
        // Target 0 is the room. If this peer's write of "score" is unconfirmed and a change to
        // "score" and "map" arrives, only "map" is merged and announced. If nothing is left,
        // listeners are not called.
        changes = WithoutPending(0, changes);
        if (changes.Count == 0)
        {
            return;
        }
        Room!.Properties.Merge(changes);
        Notify(l => l.OnRoomPropertiesChanged(changes));
    }

    private void OnPlayerProperties(ref WireReader r)
    {
        r.ReadInt();
        int target = r.ReadInt();
        var changes = PropertyCodec.Read(ref r, FindPlayer);
        if (r.Failed || !InActiveRoom || FindPlayer(target) is not { } p)
        {
            return;
        }
        // Pending writes are keyed by target and key together, so an unconfirmed write to one
        // player does not hide the same key on another.
        changes = WithoutPending(target, changes);
        if (changes.Count == 0)
        {
            return;
        }
        p.Properties.Merge(changes);
        Notify(l => l.OnPlayerPropertiesChanged(p, changes));
    }

    private void OnPropertiesAck(ref WireReader r)
    {
        int target = r.ReadInt();
        int count = r.ReadUShort();
        for (int i = 0; i < count && !r.Failed; i++)
        {
            string key = r.ReadString(NetLimits.MaxPropertyKeyLength * 4);
            if (!r.Failed)
            {
                // Each confirmation takes one write off the count. After two quick writes to a
                // key, the first brings it from 2 to 1 and other peers' changes to that key stay
                // filtered until the second. A key with no count is ignored.
                ConfirmPending(target, key);
            }
        }
    }

    private void OnNickname(ref WireReader r)
    {
        int actor = r.ReadInt();
        string nick = r.ReadString(NetLimits.MaxNicknameLength * 4);
        if (r.Failed)
        {
            return;
        }
        // Only the answer to the latest rename is applied. With two renames under way, the first
        // answer lowers the count from 2 to 1 and is skipped, so the name does not jump back; the
        // second reaches 0 and sets it.
        if (actor == Local.Actor)
        {
            // The server's answer to this peer's own change: the name as the others see it.
            if (_pendingNicknames > 0 && --_pendingNicknames == 0)
            {
                Local.Nickname = nick;
            }
        }
        else if (InActiveRoom && FindPlayer(actor) is { IsLocal: false } p)
        {
            p.Nickname = nick;
        }
    }

    /// <summary>
    /// A relayed call: sender, view, the handler's number in the room's table (or 0 and its name)
    /// and the tagged values, which the handler reads where they lie.
    /// </summary>
    private void OnCall(byte[] buffer, int length, ref WireReader r)
    {
        int sender = (int)r.ReadVarUInt();
        int viewId = (int)r.ReadVarUInt();
        uint number = r.ReadVarUInt();
        // The inline name is on the wire only when the number is 0, and must be read before the
        // count. An unknown number gives null, which is reported further down once the message has
        // parsed.
        string? handler = number == 0 ? r.ReadString(NetLimits.MaxHandlerNameLength * 4) : HandlerName(number);
        int count = r.ReadByte();
        int valuesAt = r.Position;
        if (r.Failed || !InActiveRoom)
        {
            return;
        }
        // The values are checked through _callArguments, not through r, so a bad value has to be
        // passed on with r.Fail for Handle to log it.
        if (!_callArguments.Reset(buffer, valuesAt, length, count, _findPlayer))
        {
            r.Fail($"call values that do not parse ({count} announced)");
            return;
        }
        r.Skip(r.Remaining);
        if (handler is null)
        {
            _dropLog.Report(sender, _clock.NowMs, $"Dropped a call from actor {sender} on view {viewId}: handler number {number} was never announced in this room.");
            return;
        }
        if (FindView(viewId) is not { } view)
        {
            // A view that just went (a player died, its creator left) still gets the calls that were
            // on their way: a normal race, said quietly. A view that never existed here is a fault.
            if (_goneViews.Contains(viewId))
            {
                _dropLog.Report(sender, _clock.NowMs, $"Call \"{handler}\" from actor {sender} arrived after view {viewId} was gone here; dropped.", DropLevel.Info);
            }
            else
            {
                _dropLog.Report(sender, _clock.NowMs, $"Dropped call \"{handler}\" from actor {sender}: no view {viewId} here.");
            }
            return;
        }
        // _callArguments is one shared object over the receive buffer and the next call resets it,
        // so its contents hold only while the handler runs.
        InvokeReceived(view, handler, _callArguments, sender);
    }

    private void OnHandlerNamed(ref WireReader r)
    {
        uint number = r.ReadVarUInt();
        string name = r.ReadString(NetLimits.MaxHandlerNameLength * 4);
        // The upper bound is tested before the padding loop, so a huge number cannot make the
        // table grow without limit.
        if (r.Failed || !InActiveRoom || number == 0 || number > NetLimits.MaxHandlerNamesPerRoom)
        {
            return;
        }
        // Numbers start at 1 and may arrive with gaps. With an empty table, number 3 adds three
        // nulls and fills index 2; numbers 1 and 2 then give null until they are announced.
        while (_handlerNames.Count < number)
        {
            _handlerNames.Add(null);
        }
        _handlerNames[(int)number - 1] = name;
        _handlerNumbers[name] = (int)number;
    }

    /// <summary>
    /// Expects a number of at least 1, since 0 would index -1. OnCall handles 0 before it gets
    /// here.
    /// </summary>
    private string? HandlerName(uint number) => number <= _handlerNames.Count ? _handlerNames[(int)number - 1] : null;

    private void OnCreated(ref WireReader r)
    {
        int creator = r.ReadInt();
        int owner = r.ReadInt();
        int instanceId = r.ReadInt();
        int viewCount = r.ReadUShort();
        string template = r.ReadString(NetLimits.MaxTemplateNameLength * 4);
        var position = r.ReadVector3();
        var rotation = r.ReadQuaternion();
        // An instance id that is already known is ignored, so a repeated message does not build a
        // second copy.
        if (r.Failed || !InActiveRoom || _creations.ContainsKey(instanceId))
        {
            return;
        }
        var creation = new NetCreation(instanceId, template, position, rotation, owner, creator);
        if (!Build(creation))
        {
            Log.Error($"Could not build {creation} sent by actor {creator}.");
            return;
        }
        // Calls, states and owner changes address views by id, so a template that yields a
        // different number of views here cannot be matched with the creator's. The whole creation
        // is removed instead of being left partly connected.
        if (creation.Views.Count != viewCount)
        {
            Log.Error($"{creation} from actor {creator} has {creation.Views.Count} views here and {viewCount} there; destroyed.");
            DestroyLocally(creation);
        }
    }

    /// <summary>The server kept no creation of ours (over this peer's share): the local copy goes too.</summary>
    private void OnCreateRefused(ref WireReader r)
    {
        int instanceId = r.ReadInt();
        string reason = r.ReadString(NetLimits.MaxStringBytes);
        if (r.Failed || !InActiveRoom)
        {
            return;
        }
        if (_creations.TryGetValue(instanceId, out var creation))
        {
            Log.Warning($"The room refused {creation}: {reason}. Removed here too.");
            DestroyLocally(creation);
        }
    }

    private void OnNotBuffered(ref WireReader r)
    {
        int viewId = r.ReadInt();
        string handler = r.ReadString(NetLimits.MaxHandlerNameLength * 4);
        string reason = r.ReadString(NetLimits.MaxStringBytes);
        if (!r.Failed && InActiveRoom)
        {
            // This only logs: the call itself was delivered. The report goes under actor 0 because
            // the message names no sending actor.
            _dropLog.Report(0, _clock.NowMs, $"Call \"{handler}\" on view {viewId} reached the others but the room did not keep it for later joiners: {reason}.", DropLevel.Warning);
        }
    }

    private void OnRoundTrips(ref WireReader r)
    {
        int count = r.ReadUShort();
        for (int i = 0; i < count && !r.Failed; i++)
        {
            int actor = r.ReadInt();
            int rtt = r.ReadUShort();
            // Tested inside the loop so that an entry for an unknown player is still read past.
            // Entries are applied one by one, so those before a truncation stay applied.
            if (!r.Failed && InActiveRoom && FindPlayer(actor) is { } p)
            {
                p.RoundTripMs = rtt;
            }
        }
    }

    private void OnDestroyed(ref WireReader r)
    {
        int instanceId = r.ReadInt();
        // There is no room test here, so an entity still goes away while this peer is leaving. An
        // id that is not in _creations is ignored.
        if (!r.Failed && _creations.TryGetValue(instanceId, out var creation))
        {
            DestroyLocally(creation);
        }
    }

    private void OnOwnerChanged(ref WireReader r)
    {
        int viewId = r.ReadInt();
        int owner = r.ReadInt();
        if (r.Failed || !InActiveRoom)
        {
            return;
        }
        if (viewId < NetLimits.ViewIdBlock)
        {
            // Kept for scene views that are created after the change arrives (a scene still loading).
            _sceneViewOwners[viewId] = owner;
        }
        if (FindView(viewId) is { } view)
        {
            view.OwnerActor = owner;
            // If this peer is now the owner, its next state goes out in full instead of being
            // judged against what was sent before the change.
            view.ForgetSentState();
        }
    }

    /// <summary>
    /// Every state due for this peer since the server last woke, of any number of senders: the low
    /// 16 bits of a base time, then per entry the sender, its send time as a difference to the base,
    /// the view (relative to the sender's block), the length and the values. Views read their slices straight from the pooled buffer.
    /// </summary>
    private void OnState(byte[] buffer, ref WireReader r)
    {
        if (!InActiveRoom)
        {
            return;
        }
        // Only 16 bits travel: server time 70000 arrives as 4464 (70000 - 65536), and the upper
        // bits have to be restored here.
        int baseTime = ExpandServerTime(r.ReadUShort());
        while (!r.AtEnd && !r.Failed)
        {
            int sender = (int)r.ReadVarUInt();
            // The difference is signed: base 70000 and -20 give 69980. Unchecked lets the sum wrap
            // around like the int clock itself.
            int sentAt = unchecked(baseTime + r.ReadVarInt());
            // For sender 3, a wire value of 2 means view 3 * ViewIdBlock + 2. Views outside the
            // sender's block come as other offsets: scene view 5 travels as 5 - 3 * ViewIdBlock,
            // which is negative.
            int viewId = unchecked(r.ReadVarInt() + sender * NetLimits.ViewIdBlock);
            int length = (int)r.ReadVarUInt();
            int start = r.Position;
            // Skipped before the entry is judged, so a rejected one is stepped over and the next
            // starts at the right byte.
            r.Skip(length);
            if (r.Failed)
            {
                break;
            }
            // Only the owner's state counts (the host's for room-owned views); anything else is stale or forged.
            if (FindView(viewId) is { Stream: { } stream } view && !view.IsMine && ControlledBy(view, sender))
            {
                _stateReader.Reset(buffer, start, length, sentAt);
                // r is already past this slice, so a view that throws or reads too little costs
                // only its own update and the loop goes on.
                try
                {
                    stream.ReadState(_stateReader);
                }
                catch (Exception e)
                {
                    Log.Error($"Reading the state of {view} threw: {e}");
                }
            }
        }
    }

    /// <summary>
    /// Owner 0 means the room owns the view and the host speaks for it. With host 2, a view with
    /// owner 0 accepts actor 2 only, and a view with owner 3 accepts actor 3 only.
    /// </summary>
    private bool ControlledBy(NetViewCore view, int actor) => view.OwnerActor == 0 ? actor == HostActor : view.OwnerActor == actor;

    private void OnSceneChanged(ref WireReader r)
    {
        string scene = r.ReadString(NetLimits.MaxSceneNameLength * 4);
        int epoch = r.ReadInt();
        if (r.Failed || !InActiveRoom)
        {
            return;
        }
        // HostScene must be set before FollowHostScene, which reads it. The old creations are
        // forgotten before the load starts, in the same order as LoadRoomScene does on the
        // deciding peer.
        Room!.HostScene = scene;
        _sceneEpoch = epoch;
        ForgetCreations();
        FollowHostScene(hostChangedIt: true);
    }

    private void OnLeftRoom()
    {
        // Tests InRoom and not InActiveRoom, because _leaving is normally set when this
        // confirmation arrives and would otherwise block it.
        if (!InRoom)
        {
            return;
        }
        // The state is cleared before listeners are told, so a handler may create or join another
        // room at once; CanStartRoomOp would refuse while still in this one.
        LeaveRoomState(destroyEntities: true);
        Notify(l => l.OnRoomLeft());
    }
}
