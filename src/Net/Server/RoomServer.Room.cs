/*
 * Handles what peers send while in a room: properties, calls, creations, ownership, states and
 * scene changes. Except for OnState, each handler reads all fields, passes Complete, gets its room
 * from RoomOf, checks the request against the room, and only then changes it. Refusals go to
 * Reject, whose strike flag separates requests a lagging peer may honestly send from those it
 * should not. Creations, handler names and buffered calls are stored because Join replays them to
 * later joiners. Messages are built in the shared _writer, so a helper that writes destroys what
 * was there.
 */
using Shooter.Net.Protocol;
using Shooter.Net.Transport;

namespace Shooter.Net.Server;

public sealed partial class RoomServer
{
    /// <summary>The sender's room, or null (logged, no strike: the peer may just have left it).</summary>
    private ServerRoom? RoomOf(ServerPeer peer, MessageType type)
    {
        // Callers test this after Complete with a short-circuiting or, so a malformed message is
        // not also reported as sent outside a room.
        if (peer.Room is null)
        {
            Reject(peer, $"{type} outside a room", strike: false);
        }
        return peer.Room;
    }

    private void OnSetRoomProperties(ServerPeer peer, ref WireReader r)
    {
        _scratchProps.Clear();
        PropertyCodec.TryReadRaw(ref r, _scratchProps);
        if (!Complete(peer, ref r, MessageType.SetRoomProperties) || RoomOf(peer, MessageType.SetRoomProperties) is not { } room)
        {
            return;
        }
        // On refusal the writer is sent the stored values of the keys it tried to set, which puts
        // its copy back in line with the server's.
        if (!room.Properties.TryMerge(_scratchProps))
        {
            Reject(peer, $"room properties over the limits of {room}", strike: true);
            AckProperties(peer, 0, room.Properties, correct: true);
            return;
        }
        // The writer gets only the acknowledgement and is left out of the broadcast, since it
        // already has the values it sent.
        AckProperties(peer, 0, null, correct: false);
        _writer.Reset();
        _writer.WriteType(MessageType.RoomPropertiesChanged);
        _writer.WriteInt(peer.Actor);
        PropertyCodec.WriteRaw(_writer, _scratchProps);
        Broadcast(room, peer);
        // The lobby list shows only LobbyKeys, so other keys cause no push. One match is enough,
        // as the whole version is marked.
        foreach (var (key, _) in _scratchProps)
        {
            if (Array.IndexOf(room.LobbyKeys, key) >= 0)
            {
                MarkLobbyDirty(room);
                break;
            }
        }
    }

    /// <summary>
    /// The target may be any peer in the room, not just the sender, so the broadcast carries both
    /// the writer's actor number and the target's.
    /// </summary>
    private void OnSetPlayerProperties(ServerPeer peer, ref WireReader r)
    {
        int target = r.ReadInt();
        _scratchProps.Clear();
        PropertyCodec.TryReadRaw(ref r, _scratchProps);
        if (!Complete(peer, ref r, MessageType.SetPlayerProperties) || RoomOf(peer, MessageType.SetPlayerProperties) is not { } room)
        {
            return;
        }
        if (room.FindActor(target) is not { } targetPeer)
        {
            Reject(peer, $"player properties for actor {target}, who is not in {room}", strike: false);
            // Acknowledged even though nothing was stored, so the writer stops holding back values
            // for these keys. There are no current values to send for a peer that is not there.
            AckProperties(peer, target, null, correct: false);
            return;
        }
        if (!targetPeer.Properties.TryMerge(_scratchProps))
        {
            Reject(peer, $"player properties of actor {target} over the limits", strike: true);
            AckProperties(peer, target, targetPeer.Properties, correct: true);
            return;
        }
        AckProperties(peer, target, null, correct: false);
        _writer.Reset();
        _writer.WriteType(MessageType.PlayerPropertiesChanged);
        _writer.WriteInt(peer.Actor);
        _writer.WriteInt(target);
        PropertyCodec.WriteRaw(_writer, _scratchProps);
        Broadcast(room, peer);
    }

    /// <summary>
    /// Tells a writer its write of the keys in the scratch list is in the server's order (target 0:
    /// room properties). Until then the writer ignores other peers' values for those keys, which
    /// the server has overwritten with its own; so every copy ends at the server's value. A refused
    /// write is followed by the server's current values of the keys.
    /// </summary>
    private void AckProperties(ServerPeer peer, int target, RawProperties? current, bool correct)
    {
        _writer.Reset();
        _writer.WriteType(MessageType.PropertiesAck);
        _writer.WriteInt(target);
        _writer.WriteUShort((ushort)_scratchProps.Count);
        foreach (var (key, _) in _scratchProps)
        {
            _writer.WriteString(key);
        }
        SendTo(peer);
        // Only a refused write goes on to the second message, which corrects the writer's copy.
        if (!correct || current is null)
        {
            return;
        }
        // Written as an ordinary property change with actor 0 as its author, meaning the server
        // itself, since peers' numbers are not 0.
        _writer.Reset();
        if (target == 0)
        {
            _writer.WriteType(MessageType.RoomPropertiesChanged);
            _writer.WriteInt(0);
        }
        else
        {
            _writer.WriteType(MessageType.PlayerPropertiesChanged);
            _writer.WriteInt(0);
            _writer.WriteInt(target);
        }
        _writer.WriteUShort((ushort)_scratchProps.Count);
        foreach (var (key, _) in _scratchProps)
        {
            _writer.WriteString(key);
            // A key the server does not hold is sent as a bare Null tag. If a refused write named
            // "a" and "b" and only "a" is stored, "a" comes back with its bytes and "b" as Null.
            if (current.TryGet(key, out var value))
            {
                _writer.WriteBytes(value);
            }
            else
            {
                _writer.WriteByte((byte)ValueTag.Null);
            }
        }
        SendTo(peer);
    }

    /// <summary>
    /// A call: the view, the target group, the handler by its number in the room's table (or 0 and
    /// its name, which the room then numbers and announces to everyone first), and the tagged values.
    /// Relayed with the number, so a handler's name crosses the wire once per room.
    /// </summary>
    private void OnCall(ServerPeer peer, ReadOnlySpan<byte> data, ref WireReader r)
    {
        uint view = r.ReadVarUInt();
        var target = (CallTarget)r.ReadByte();
        uint handlerRef = r.ReadVarUInt();
        string? name = null;
        // A name follows only after reference 0. Otherwise name stays null, and that is how the
        // code below tells the two forms apart.
        if (handlerRef == 0 && !r.Failed)
        {
            name = r.ReadString(NetLimits.MaxHandlerNameLength * 4);
            // The name is refused if cleaning would change it. This relies on Clean returning the
            // same string instance when there is nothing to remove; if it returned a copy, every
            // name would be refused.
            if (!r.Failed && (name.Length == 0 || name.Length > NetLimits.MaxHandlerNameLength || !ReferenceEquals(DisplayText.Clean(name), name)))
            {
                r.Fail("bad handler name");
            }
        }
        // Marks the count byte, not the first value, so the slice from here is a whole payload
        // that can be relayed unchanged.
        int payloadAt = r.Position;
        int count = r.ReadByte();
        // The view is cast to int below, and a larger number would turn negative there.
        if (!r.Failed && view > int.MaxValue)
        {
            r.Fail($"view {view}");
        }
        if (!r.Failed && target > CallTarget.AllBuffered)
        {
            r.Fail($"unknown target group {(byte)target}");
        }
        if (!r.Failed && count > NetLimits.MaxCallArguments)
        {
            r.Fail($"{count} values");
        }
        // Skip walks over each value to find where it ends, and sets this flag when a text among
        // them needs cleaning.
        bool dirty = false;
        for (int i = 0; i < count && !r.Failed; i++)
        {
            ValueCodec.Skip(ref r, ref dirty);
        }
        if (!r.Failed && r.Position - payloadAt > NetLimits.MaxCallPayloadBytes)
        {
            r.Fail($"{r.Position - payloadAt} bytes of values");
        }
        if (!Complete(peer, ref r, MessageType.Call) || RoomOf(peer, MessageType.Call) is not { } room)
        {
            return;
        }
        int viewId = (int)view;
        int number;
        if (name is null)
        {
            // The reference is at least 1 here, as 0 always comes with a name. A table of three
            // names accepts 1 to 3, and 3 is found at index 2.
            if (handlerRef > room.HandlerNames.Count)
            {
                Reject(peer, $"a call to handler number {handlerRef}, never announced in {room}", strike: true);
                return;
            }
            number = (int)handlerRef;
            name = room.HandlerNames[number - 1];
        }
        else
        {
            // Has to run before the relay is built: a new name is broadcast through _writer, and
            // peers must know the number before a call uses it.
            number = NumberHandler(room, name);
        }
        // Null means there is no such view, while 0 is a known view that belongs to the room.
        if (room.OwnerOf(viewId) is null)
        {
            Reject(peer, $"call \"{name}\" for view {viewId}, unknown in {room}", strike: false);
            return;
        }
        _writer.Reset();
        _writer.WriteType(MessageType.CallRelayed);
        _writer.WriteVarUInt((uint)peer.Actor);
        _writer.WriteVarUInt((uint)viewId);
        _writer.WriteVarUInt((uint)number);
        // Number 0 means the room's table was full, so the receiver needs the name itself.
        if (number == 0)
        {
            _writer.WriteString(name);
        }
        if (dirty)
        {
            // Chat and other texts in calls reach people: control characters go here, once for everyone.
            var values = new WireReader(data[payloadAt..]);
            // Steps over the count byte, which was read earlier and is written again on the next
            // line.
            values.ReadByte();
            _writer.WriteByte((byte)count);
            for (int i = 0; i < count; i++)
            {
                ValueCodec.CopyCleaned(ref values, _writer);
            }
        }
        else
        {
            _writer.WriteBytes(data[payloadAt..]);
        }
        Broadcast(room, peer);
        // The target group only decides here whether the call is also kept. The call has been
        // relayed by now, so going over the limit costs only peers who join later.
        if (target == CallTarget.AllBuffered)
        {
            // Counts what this actor already keeps in the room. The relayed message is still in
            // _writer, both for its length and for the copy stored below, so nothing may reset
            // _writer before Add.
            var (kept, keptBytes) = room.Buffer.Of(peer.Actor);
            if (kept >= NetLimits.MaxBufferedCallsPerPeer || keptBytes + _writer.Length > NetLimits.MaxBufferedBytesPerPeer)
            {
                Reject(peer, $"buffering \"{name}\": actor {peer.Actor} keeps {kept} calls ({keptBytes} bytes), its share of {room} (relayed, not kept)", strike: false);
                TellNotBuffered(peer, viewId, name, kept, keptBytes);
                return;
            }
            room.Buffer.Add(new BufferedCall(viewId, peer.Actor, _writer.ToArray()));
        }
    }

    /// <summary>The handler's number in the room's table; a new name is numbered and announced to every peer. 0 when the table is full (the name then travels with each call).</summary>
    private int NumberHandler(ServerRoom room, string name)
    {
        // Names are only ever added to the table here, so a number stays valid for as long as the
        // room lives.
        if (room.HandlerNumbers.TryGetValue(name, out int number))
        {
            return number;
        }
        if (room.HandlerNames.Count >= NetLimits.MaxHandlerNamesPerRoom)
        {
            // Zero is not an error: OnCall then sends the name along with the call.
            return 0;
        }
        room.HandlerNames.Add(name);
        // Taken after adding, so the first name gets 1 and a name's index is its number minus one.
        number = room.HandlerNames.Count;
        room.HandlerNumbers[name] = number;
        WriteHandlerNamed(number, name);
        // The caller is included, because it needs the number to stop sending the name.
        Broadcast(room, null);
        return number;
    }

    /// <summary>
    /// Only fills _writer; NumberHandler sends the result to the whole room, Join to a single
    /// joiner.
    /// </summary>
    private void WriteHandlerNamed(int number, string name)
    {
        _writer.Reset();
        _writer.WriteType(MessageType.HandlerNamed);
        _writer.WriteVarUInt((uint)number);
        _writer.WriteString(name);
    }

    private void OnRemoveBufferedCalls(ServerPeer peer, ref WireReader r)
    {
        int viewId = r.ReadInt();
        if (!Complete(peer, ref r, MessageType.RemoveBufferedCalls) || RoomOf(peer, MessageType.RemoveBufferedCalls) is not { } room)
        {
            return;
        }
        // Drops the view's kept calls from all senders. Peers already in the room have received
        // them, so nothing is broadcast and only later joiners see a difference. An unknown view
        // removes nothing.
        room.Buffer.RemoveAll(c => c.ViewId == viewId);
    }

    private void OnCreate(ServerPeer peer, ref WireReader r)
    {
        int instanceId = r.ReadInt();
        int viewCount = r.ReadUShort();
        // The bytes from the template name to the end of the pose are copied unchanged into the
        // Created message, so those fields must stay next to each other and in this order.
        int templateAt = r.Position;
        string template = r.ReadString(NetLimits.MaxTemplateNameLength * 4);
        // The pose values are not used here; reading them checks that they are present and moves
        // the reader to the end of the pose.
        r.ReadVector3();
        r.ReadQuaternion();
        int poseEnd = r.Position;
        bool roomOwned = r.ReadBool();
        int epoch = r.ReadInt();
        if (!r.Failed && (template.Length == 0 || template.Length > NetLimits.MaxTemplateNameLength || viewCount > NetLimits.MaxViewsPerCreation))
        {
            r.Fail("bad template name or view count");
        }
        if (!Complete(peer, ref r, MessageType.Create) || RoomOf(peer, MessageType.Create) is not { } room)
        {
            return;
        }
        // A creation sent before its peer heard of a scene change would otherwise enter the new
        // scene, after OnSetScene had cleared the old entities.
        if (epoch != room.SceneEpoch)
        {
            Reject(peer, $"creation of '{template}' made in an earlier scene of {room}", strike: false);
            return;
        }
        // A creation without views still takes one id, so it can be found in ViewIndex and
        // destroyed.
        int slots = Math.Max(1, viewCount);
        // Each actor may use only ids inside its own block. If a block were 1000 ids, actor 2
        // would have 2001 to 2999: id 2998 with two slots fits, 2999 with two does not. The sums
        // are long so that a huge id cannot overflow past the check.
        long blockStart = (long)peer.Actor * NetLimits.ViewIdBlock;
        if (instanceId <= blockStart || (long)instanceId + slots > blockStart + NetLimits.ViewIdBlock)
        {
            Reject(peer, $"creation {instanceId} outside the view ids of actor {peer.Actor}", strike: true);
            return;
        }
        // Every slot is checked before anything is recorded, so a refusal leaves no
        // half-registered creation.
        for (int i = 0; i < slots; i++)
        {
            if (room.ViewIndex.ContainsKey(instanceId + i))
            {
                Reject(peer, $"creation {instanceId} reuses view id {instanceId + i}", strike: true);
                return;
            }
        }
        // No strike, as the peer may have been host when it sent this.
        if (roomOwned && room.HostActor != peer.Actor)
        {
            Reject(peer, $"room-owned creation of '{template}' by a peer that is not the host", strike: false);
            return;
        }
        // Counted by creator, so room-owned creations use up the host's share too.
        int made = room.CreationsBy.GetValueOrDefault(peer.Actor);
        if (made >= NetLimits.MaxCreationsPerPeer)
        {
            Reject(peer, $"creation of '{template}': actor {peer.Actor} has {made} creations, its share of {room}", strike: false);
            TellCreateRefused(peer, instanceId, $"you have {made} live creations in this room, the most one peer may have");
            return;
        }
        int owner = roomOwned ? 0 : peer.Actor;
        _writer.Reset();
        _writer.WriteType(MessageType.Created);
        _writer.WriteInt(peer.Actor);
        _writer.WriteInt(owner);
        _writer.WriteInt(instanceId);
        _writer.WriteUShort((ushort)viewCount);
        _writer.WriteBytes(r.Slice(templateAt, poseEnd));
        // Keeps the exact bytes that are broadcast, for Join to replay. They are copied out
        // because _writer is reused.
        var creation = new ServerCreation(instanceId, viewCount, owner, peer.Actor, _writer.ToArray());
        room.Creations.Add(creation);
        room.CreationsBy[peer.Actor] = made + 1;
        // Each slot points to the same creation, so any of its views leads back to it.
        // RemoveCreation must clear the same range.
        for (int i = 0; i < slots; i++)
        {
            room.ViewIndex[instanceId + i] = creation;
        }
        Broadcast(room, peer);
    }

    /// <summary>Tells a creator its creation was refused; its client removes its own copy.</summary>
    private void TellCreateRefused(ServerPeer peer, int instanceId, string reason)
    {
        _writer.Reset();
        _writer.WriteType(MessageType.CreateRefused);
        _writer.WriteInt(instanceId);
        _writer.WriteString(reason);
        SendTo(peer);
    }

    /// <summary>
    /// Overwrites _writer, so it may be called only once the relayed call is no longer needed
    /// there. The reason is sent as text for the caller's client.
    /// </summary>
    private void TellNotBuffered(ServerPeer peer, int viewId, string handler, int kept, int keptBytes)
    {
        _writer.Reset();
        _writer.WriteType(MessageType.NotBuffered);
        _writer.WriteInt(viewId);
        _writer.WriteString(handler);
        _writer.WriteString($"you keep {kept} buffered calls ({keptBytes} bytes) in this room, the most one peer may keep");
        SendTo(peer);
    }

    /// <summary>
    /// Goes by the owner of the whole creation; being handed a single view of it gives no right to
    /// destroy it. The host may destroy any creation.
    /// </summary>
    private bool MayDestroy(ServerRoom room, ServerPeer peer, ServerCreation creation) =>
        creation.OwnerActor == peer.Actor || room.HostActor == peer.Actor;

    private void OnDestroy(ServerPeer peer, ref WireReader r)
    {
        int instanceId = r.ReadInt();
        if (!Complete(peer, ref r, MessageType.Destroy) || RoomOf(peer, MessageType.Destroy) is not { } room)
        {
            return;
        }
        // The index knows every slot, but only the first id names the creation: with InstanceId
        // 2001 and three views, a request to destroy 2002 is refused.
        if (!room.ViewIndex.TryGetValue(instanceId, out var creation) || creation.InstanceId != instanceId)
        {
            Reject(peer, $"destroy of {instanceId}, unknown in {room}", strike: false);
            return;
        }
        if (!MayDestroy(room, peer, creation))
        {
            Reject(peer, $"destroy of {instanceId} by actor {peer.Actor}, neither owner nor host", strike: false);
            return;
        }
        DestroyCreation(room, creation, except: peer);
    }

    /// <summary>
    /// Removes first, then announces; the creation object still holds its InstanceId after removal.
    /// The excepted peer gets no message, and null leaves nobody out.
    /// </summary>
    private void DestroyCreation(ServerRoom room, ServerCreation creation, ServerPeer? except)
    {
        RemoveCreation(room, creation);
        _writer.Reset();
        _writer.WriteType(MessageType.Destroyed);
        _writer.WriteInt(creation.InstanceId);
        Broadcast(room, except);
    }

    private void OnDestroyAllOf(ServerPeer peer, ref WireReader r)
    {
        int actor = r.ReadInt();
        if (!Complete(peer, ref r, MessageType.DestroyAllOf) || RoomOf(peer, MessageType.DestroyAllOf) is not { } room)
        {
            return;
        }
        if (actor != peer.Actor && room.HostActor != peer.Actor)
        {
            Reject(peer, $"destroy-all of actor {actor} by actor {peer.Actor}, neither that peer nor the host", strike: false);
            return;
        }
        // Actor 0 stands for the room, so asking for it destroys nothing. The matches are copied
        // to a list because each destroy changes room.Creations, and each is announced separately.
        foreach (var creation in room.Creations.Where(c => c.OwnerActor == actor && actor != 0).ToList())
        {
            DestroyCreation(room, creation, except: peer);
        }
    }

    private void OnSetOwner(ServerPeer peer, ref WireReader r)
    {
        int viewId = r.ReadInt();
        int owner = r.ReadInt();
        if (!Complete(peer, ref r, MessageType.SetOwner) || RoomOf(peer, MessageType.SetOwner) is not { } room)
        {
            return;
        }
        if (room.OwnerOf(viewId) is not { } current)
        {
            Reject(peer, $"ownership of view {viewId}, unknown in {room}", strike: false);
            return;
        }
        if (owner == current)
        {
            // Every peer runs the same hand-over (the vehicle seats); the first request moved it.
            return;
        }
        // Owner 0 hands the view back to the room and needs no peer behind it; any other owner
        // must be present.
        if (owner != 0 && room.FindActor(owner) is null)
        {
            Reject(peer, $"ownership of view {viewId} for actor {owner}, who is not in {room}", strike: false);
            return;
        }
        if (!OwnershipRules.MayMove(room, peer.Actor, viewId, current, owner))
        {
            // A peer whose copy lags may ask for a move that already happened otherwise: no strike.
            Reject(peer, $"ownership of view {viewId} (owner {current}) to actor {owner} by actor {peer.Actor}, who may not move it", strike: false);
            return;
        }
        room.SetOwner(viewId, owner);
        // The requester applies the change from this confirmation too, never on its own say.
        BroadcastOwnerChanged(room, viewId, owner);
    }

    /// <summary>
    /// Checks each view's state (known view, sent by whoever controls it, every value in range) and
    /// hands the good ones to each receiver's state batch. A state for a view that does not exist or
    /// with values no correct client writes costs a strike; one for a view whose ownership just moved
    /// is only dropped.
    /// </summary>
    private void OnState(ServerPeer peer, ReadOnlySpan<byte> data, ref WireReader r)
    {
        int count = r.ReadByte();
        ushort sentAt = r.ReadUShort();
        if (!r.Failed && data.Length > NetLimits.MaxStateMessageBytes + 16)
        {
            r.Fail($"{data.Length} bytes of state");
        }
        // Complete is called for its handling of the failed message, and its result is not needed
        // since nothing has been relayed yet.
        if (r.Failed)
        {
            Complete(peer, ref r, MessageType.State);
            return;
        }
        if (RoomOf(peer, MessageType.State) is not { } room)
        {
            return;
        }
        for (int i = 0; i < count && !r.Failed; i++)
        {
            // The low bit says whether an age follows; the rest is the view id relative to the
            // sender's block, which keeps its own views short. With a block of 1000, actor 2 sends
            // view 2003 as 6, or 7 with an age. Views of lower blocks give negative offsets, which
            // the arithmetic shift preserves.
            int head = r.ReadVarInt();
            int viewId = unchecked((head >> 1) + peer.Actor * NetLimits.ViewIdBlock);
            ushort entrySentAt = sentAt;
            if ((head & 1) != 0)
            {
                uint age = r.ReadVarUInt();
                if (age > NetClient.FullStateIntervalMs && !r.Failed)
                {
                    r.Fail($"a state {age} ms old");
                    break;
                }
                // Send times are 16 bits wide and wrap around: sent at 100 with an age of 250
                // gives 65386.
                entrySentAt = unchecked((ushort)(sentAt - age));
            }
            int length = (int)r.ReadVarUInt();
            if (length > NetLimits.MaxStateBytesPerView)
            {
                r.Fail($"{length} bytes of state for one view");
                break;
            }
            // The reader moves past the entry before it is judged, so each continue below goes on
            // at the next entry.
            int start = r.Position;
            r.Skip(length);
            if (r.Failed)
            {
                break;
            }
            int? owner = room.OwnerOf(viewId);
            if (owner is null)
            {
                Reject(peer, $"a state for view {viewId}, unknown in {room}", strike: true);
                continue;
            }
            // A view owned by the room is driven by the host; any other only by its owner.
            if (!(owner == peer.Actor || (owner == 0 && room.HostActor == peer.Actor)))
            {
                // Ownership may just have moved; the sender learns it with the next confirmation.
                continue;
            }
            var state = r.Slice(start, start + length);
            if (!StateCodec.IsValid(state, out string? error))
            {
                Reject(peer, $"a state for view {viewId} with {error}", strike: true);
                continue;
            }
            // The sender has its own state already, and a closing peer needs none. Each state goes
            // into the receiver's Outbox, and ListForFlush notes that receiver.
            foreach (var p in room.Peers)
            {
                if (!ReferenceEquals(p, peer) && !p.Closing)
                {
                    p.Outbox.AddState(_transport, p.Connection, peer.Actor, entrySentAt, viewId, state, _now);
                    StatesRelayed++;
                    ListForFlush(p);
                }
            }
        }
        // Comes last because entries are handled as they are read: those before a broken one have
        // already been passed on when the message is found to be malformed.
        Complete(peer, ref r, MessageType.State);
    }

    private void OnSetScene(ServerPeer peer, ref WireReader r)
    {
        string scene = r.ReadString(NetLimits.MaxSceneNameLength * 4);
        if (!r.Failed && (scene.Length == 0 || scene.Length > NetLimits.MaxSceneNameLength))
        {
            r.Fail("bad scene name");
        }
        if (!Complete(peer, ref r, MessageType.SetScene) || RoomOf(peer, MessageType.SetScene) is not { } room)
        {
            return;
        }
        if (room.HostActor != peer.Actor)
        {
            Reject(peer, $"scene change to '{scene}' by actor {peer.Actor}, who is not the host", strike: false);
            return;
        }
        // Stored for later joiners, who get both in RoomJoined. Raising the epoch makes OnCreate
        // refuse creations still on their way from the old scene.
        room.Scene = scene;
        room.SceneEpoch++;
        // Entities of the old scene go with it (every peer's scene load destroys them), and so do
        // their buffered calls; views placed in scenes keep theirs until the host clears them.
        foreach (var creation in room.Creations.ToList())
        {
            RemoveCreation(room, creation);
        }
        _log.Info($"{room}: the host loads scene '{scene}'.");
        _writer.Reset();
        _writer.WriteType(MessageType.SceneChanged);
        _writer.WriteString(scene);
        // Peers have to send this number back with their creations, as OnCreate accepts only the
        // current one.
        _writer.WriteInt(room.SceneEpoch);
        Broadcast(room, peer);
    }
}
