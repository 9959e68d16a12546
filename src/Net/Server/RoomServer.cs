using Shooter.Net.Protocol;
using Shooter.Net.Transport;

namespace Shooter.Net.Server;

/// <summary>
/// The room relay: lobby, rooms, properties, the call buffer, creations, state relay and the shared
/// clock. Single-threaded: everything happens inside <see cref="Update"/>, on the caller's thread.
/// Nothing a peer sends can throw out of here; bad input is logged, dropped and counted against
/// that peer, and a peer that keeps sending it is disconnected.
/// </summary>
public sealed partial class RoomServer : IServerTransportHandler, IDisposable
{
    private readonly IServerTransport _transport;
    private readonly ServerOptions _options;
    private readonly INetClock _clock;
    private readonly INetLog _log;
    private readonly long _startMs;
    private readonly Dictionary<int, ServerPeer> _peers = [];
    private readonly WireWriter _writer = new(1024);
    private readonly Random _random;
    private long _lastHousekeepingMs;
    private long _lastStatsMs;

    public RoomServer(IServerTransport transport, ServerOptions? options = null)
    {
        _transport = transport;
        _options = options ?? new ServerOptions();
        _clock = _options.Clock;
        _log = EscapingNetLog.Wrap(_options.Log);
        _startMs = _clock.NowMs;
        _lastHousekeepingMs = _startMs;
        _random = _options.RandomSeed is { } seed ? new Random(seed) : new Random();
    }

    /// <summary>The shared clock every peer reads: milliseconds since start, wrapping at 32 bits.</summary>
    public int ServerTime => unchecked((int)(_clock.NowMs - _startMs));

    public int PeerCount => _peers.Count;
    public int RoomCount => _rooms.Count;

    /// <summary>Messages dropped as malformed, over a limit or out of place, since start.</summary>
    public long RejectedMessages { get; private set; }

    /// <summary>View states handed to receivers (one per receiver), since start.</summary>
    public long StatesRelayed { get; private set; }

    /// <summary>Messages the transport handed over from connected peers, since start.</summary>
    public long MessagesReceived { get; private set; }

    /// <summary>Connection attempts the transport turned away (address or server limits), since start.</summary>
    public long RefusedConnections { get; private set; }

    /// <summary>Peers disconnected for misbehaviour, since start.</summary>
    public long KickedPeers { get; private set; }

    public IReadOnlyList<string> RoomNames => _rooms.Select(r => r.Name).ToList();

    /// <summary>One server step: take in what arrived, answer it, push room lists that changed.</summary>
    public void Update()
    {
        _now = _clock.NowMs;
        _transport.Poll(this);
        long now = _now = _clock.NowMs;
        if (now - _lastHousekeepingMs >= 1000)
        {
            _lastHousekeepingMs = now;
            Housekeeping(now);
        }
        FlushRoomLists();
        FlushOutboxes();
    }

    /// <summary>
    /// Milliseconds until held states are due (see <see cref="ServerOptions.StateHoldMs"/>), so the
    /// loop wakes for them; <paramref name="idle"/> when nothing waits.
    /// </summary>
    public int MillisecondsUntilDue(int idle)
    {
        if (_statesDueAt == long.MaxValue)
        {
            return idle;
        }
        return (int)Math.Clamp(_statesDueAt - _clock.NowMs, 0, idle);
    }

    /// <summary>The clock read at the start of this step (or of the last flush inside it).</summary>
    private long _now;
    private List<ServerPeer> _unflushed = [];
    private List<ServerPeer> _stillHolding = [];
    private long _statesDueAt = long.MaxValue;
    private int _sinceFlush;

    /// <summary>
    /// Hands every receiver's reliable batch to the transport and pushes it out, with the state
    /// batches that are due; receivers with states still held stay listed.
    /// </summary>
    private void FlushOutboxes()
    {
        int hold = _options.StateHoldMs;
        long dueAt = long.MaxValue;
        foreach (var p in _unflushed)
        {
            if (p.Closing)
            {
                p.Outbox.Listed = false;
                continue;
            }
            int senders = p.Room is { } room ? room.Peers.Count - 1 : 0;
            if (p.Outbox.Flush(_transport, p.Connection, _now, hold, senders))
            {
                _stillHolding.Add(p);
                dueAt = Math.Min(dueAt, p.Outbox.StatesDueAt(hold));
            }
            else
            {
                p.Outbox.Listed = false;
            }
        }
        _unflushed.Clear();
        (_unflushed, _stillHolding) = (_stillHolding, _unflushed);
        _statesDueAt = dueAt;
        _sinceFlush = 0;
        _transport.Flush();
    }

    private void Enqueue(ServerPeer peer, ReadOnlySpan<byte> message, Delivery delivery)
    {
        if (peer.Closing)
        {
            return;
        }
        peer.Outbox.Add(_transport, peer.Connection, message, delivery);
        ListForFlush(peer);
    }

    private void ListForFlush(ServerPeer peer)
    {
        if (!peer.Outbox.Listed)
        {
            peer.Outbox.Listed = true;
            _unflushed.Add(peer);
        }
    }

    private void Housekeeping(long now)
    {
        List<ServerPeer>? late = null;
        foreach (var peer in _peers.Values)
        {
            if (peer.Strikes > 0)
            {
                peer.Strikes--;
            }
            if (!peer.Welcomed && now - peer.ConnectedAt > _options.HelloTimeoutMs)
            {
                (late ??= []).Add(peer);
            }
        }
        if (late is not null)
        {
            foreach (var peer in late)
            {
                _log.Info($"Closing {peer}: no hello within {_options.HelloTimeoutMs} ms.");
                Kick(peer, countAsKick: false);
            }
        }
        ForgetIdleLobbies(now);
        if (++_housekeepingTurns % 2 == 0)
        {
            SendRoundTrips();
        }
        if (_options.StatsIntervalMs > 0 && now - _lastStatsMs >= _options.StatsIntervalMs)
        {
            _lastStatsMs = now;
            _log.Info($"{_peers.Count} peers, {_rooms.Count} rooms, {RejectedMessages} messages rejected, {KickedPeers} peers disconnected for misbehaviour.");
        }
    }

    private int _housekeepingTurns;

    /// <summary>Every two seconds each room hears its peers' round trips as the transport measures them (a ping column).</summary>
    private void SendRoundTrips()
    {
        foreach (var room in _rooms)
        {
            _writer.Reset();
            _writer.WriteType(MessageType.RoundTrips);
            _writer.WriteUShort((ushort)room.Peers.Count);
            bool any = false;
            foreach (var p in room.Peers)
            {
                int rtt = Math.Clamp(_transport.RoundTripMs(p.Connection), 0, ushort.MaxValue);
                any |= rtt > 0;
                _writer.WriteInt(p.Actor);
                _writer.WriteUShort((ushort)rtt);
            }
            if (any)
            {
                Broadcast(room, null);
            }
        }
    }

    void IServerTransportHandler.OnConnected(int connection, string remote)
    {
        var peer = new ServerPeer(connection, remote, _clock.NowMs, _options);
        _peers[connection] = peer;
        if (_peers.Count > _options.MaxPeers)
        {
            Refuse(peer, RefusalReason.ServerFull, $"the server holds {_peers.Count - 1} peers");
            return;
        }
        _log.Info($"Connection {connection} from {remote}.");
    }

    void IServerTransportHandler.OnRefused(string remote, RefusalReason reason)
    {
        // Turned away before it was a connection; a host hammering the limit is logged, not logged for ever.
        RefusedConnections++;
        if (RefusedConnections <= _options.RejectLogsPerPeer || RefusedConnections % 1000 == 0)
        {
            _log.Warning($"Refused a connection from {remote}: {reason} ({RefusedConnections} refused so far).");
        }
    }

    void IServerTransportHandler.OnDisconnected(int connection, DisconnectCause cause)
    {
        if (!_peers.Remove(connection, out var peer))
        {
            return;
        }
        peer.Closing = true;
        _log.Info($"{peer} disconnected ({cause}).");
        if (peer.Room is not null)
        {
            RemoveFromRoom(peer);
        }
    }

    void IServerTransportHandler.OnReceived(int connection, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (!_peers.TryGetValue(connection, out var peer) || peer.Closing)
        {
            return;
        }
        MessagesReceived++;
        try
        {
            Receive(peer, data, delivery);
            // Under a long backlog the calls still leave every few hundred messages.
            if (++_sinceFlush >= 256)
            {
                _now = _clock.NowMs;
                FlushOutboxes();
            }
        }
        catch (Exception e)
        {
            // A fault here is ours, not the peer's; keep serving everyone else.
            _log.Error($"Handling a message from {peer} failed: {e}");
        }
    }

    private void Receive(ServerPeer peer, ReadOnlySpan<byte> data, Delivery delivery)
    {
        long now = _clock.NowMs;
        if (!peer.Messages.TryTake(1, now) || !peer.Bytes.TryTake(data.Length, now))
        {
            Reject(peer, "over its rate limit", strike: true);
            return;
        }
        // In a room each message may reach every other peer: what it costs comes out of the
        // sender's share of the room's deliveries, so one busy room cannot starve the others.
        if (peer.Room is { } room && room.Peers.Count > 1 && !peer.Deliveries.TryTake(room.Peers.Count - 1, now))
        {
            Reject(peer, $"over its share of the deliveries of {room}", strike: true);
            return;
        }
        if (data.Length == 0 || data.Length > NetLimits.MaxMessageBytes)
        {
            Reject(peer, $"a message of {data.Length} bytes", strike: true);
            return;
        }
        var type = (MessageType)data[0];
        if (delivery == Delivery.Sequenced && type != MessageType.State)
        {
            Reject(peer, $"{type} sent unreliably", strike: true);
            return;
        }
        if (!peer.Welcomed && type != MessageType.Hello)
        {
            Reject(peer, $"{type} before hello", strike: true);
            return;
        }
        var r = new WireReader(data);
        r.ReadByte();
        switch (type)
        {
            case MessageType.Hello: OnHello(peer, ref r); break;
            case MessageType.Ping: OnPing(peer, ref r); break;
            case MessageType.SetNickname: OnSetNickname(peer, ref r); break;
            case MessageType.CreateRoom: OnCreateRoom(peer, ref r); break;
            case MessageType.JoinRoom: OnJoinRoom(peer, ref r); break;
            case MessageType.JoinRandom: OnJoinRandom(peer, ref r); break;
            case MessageType.LeaveRoom: OnLeaveRoom(peer, ref r); break;
            case MessageType.SetRoomProperties: OnSetRoomProperties(peer, ref r); break;
            case MessageType.SetPlayerProperties: OnSetPlayerProperties(peer, ref r); break;
            case MessageType.Call: OnCall(peer, data, ref r); break;
            case MessageType.RemoveBufferedCalls: OnRemoveBufferedCalls(peer, ref r); break;
            case MessageType.Create: OnCreate(peer, ref r); break;
            case MessageType.Destroy: OnDestroy(peer, ref r); break;
            case MessageType.DestroyAllOf: OnDestroyAllOf(peer, ref r); break;
            case MessageType.SetOwner: OnSetOwner(peer, ref r); break;
            case MessageType.State: OnState(peer, data, ref r); break;
            case MessageType.SetScene: OnSetScene(peer, ref r); break;
            case MessageType.AddToRoomProperty: OnAddToRoomProperty(peer, ref r); break;
            default: Reject(peer, $"unknown message type {(byte)type}", strike: true); break;
        }
    }

    /// <summary>Checks that a message was read completely and well; otherwise rejects it with a strike.</summary>
    private bool Complete(ServerPeer peer, ref WireReader r, MessageType type)
    {
        if (!r.Failed && !r.AtEnd)
        {
            r.Fail($"{r.Remaining} stray bytes at the end");
        }
        if (r.Failed)
        {
            Reject(peer, $"a malformed {type} ({r.Error})", strike: true);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Logs and counts a dropped message. Strikes are for messages no correct client sends; a
    /// message that is merely out of date (a call for a view just destroyed) costs nothing.
    /// </summary>
    private void Reject(ServerPeer peer, string what, bool strike)
    {
        RejectedMessages++;
        peer.Rejections++;
        if (peer.Rejections <= _options.RejectLogsPerPeer)
        {
            _log.Warning($"Rejected from {peer}: {what}.");
        }
        else if (peer.Rejections % 1000 == 0)
        {
            _log.Warning($"Rejected {peer.Rejections} messages from {peer} so far; latest: {what}.");
        }
        if (strike && ++peer.Strikes > _options.MaxStrikes)
        {
            _log.Warning($"Disconnecting {peer}: too many bad messages ({peer.Rejections} rejected).");
            Kick(peer, countAsKick: true);
        }
    }

    private void Kick(ServerPeer peer, bool countAsKick, RefusalReason? refusal = null)
    {
        if (peer.Closing)
        {
            return;
        }
        peer.Closing = true;
        if (countAsKick)
        {
            KickedPeers++;
        }
        if (peer.Room is not null)
        {
            RemoveFromRoom(peer);
        }
        _peers.Remove(peer.Connection);
        peer.Outbox.Clear();
        if (refusal is { } why)
        {
            _transport.Refuse(peer.Connection, why);
        }
        else
        {
            _transport.Disconnect(peer.Connection);
        }
    }

    private void SendTo(ServerPeer peer, Delivery delivery = Delivery.Reliable) => Enqueue(peer, _writer.Span, delivery);

    private void SendBytes(ServerPeer peer, byte[] message) => Enqueue(peer, message, Delivery.Reliable);

    /// <summary>Sends the writer's message to every peer of the room but <paramref name="except"/>.</summary>
    private void Broadcast(ServerRoom room, ServerPeer? except, Delivery delivery = Delivery.Reliable)
    {
        foreach (var p in room.Peers)
        {
            if (!ReferenceEquals(p, except))
            {
                Enqueue(p, _writer.Span, delivery);
            }
        }
    }

    private void OnHello(ServerPeer peer, ref WireReader r)
    {
        if (peer.Welcomed)
        {
            Reject(peer, "a second hello", strike: true);
            return;
        }
        ushort protocol = r.ReadUShort();
        if (!r.Failed && protocol != ProtocolInfo.Version)
        {
            Refuse(peer, RefusalReason.WrongVersion, $"protocol version {protocol} is not spoken here (the server speaks {ProtocolInfo.Version})");
            return;
        }
        string version = r.ReadString(NetLimits.MaxGameVersionLength * 4);
        string nickname = r.ReadString(NetLimits.MaxNicknameLength * 4);
        long clientTime = r.ReadLong();
        if (!r.Failed && (version.Length > NetLimits.MaxGameVersionLength || nickname.Length > NetLimits.MaxNicknameLength))
        {
            r.Fail("game version or nickname too long");
        }
        if (!Complete(peer, ref r, MessageType.Hello))
        {
            Refuse(peer, RefusalReason.BadHello, "a malformed hello");
            return;
        }
        peer.Welcomed = true;
        peer.GameVersion = version;
        peer.Nickname = ShownNickname(peer, nickname);
        _log.Info($"{peer} said hello with game version '{version}'.");
        _writer.Reset();
        _writer.WriteType(MessageType.Welcome);
        _writer.WriteLong(clientTime);
        _writer.WriteInt(ServerTime);
        _writer.WriteString(peer.Nickname);
        SendTo(peer);
        SendRoomList(peer);
    }

    /// <summary>Tells the peer why and closes it. The text comes first, so clients of older versions still read it.</summary>
    private void Refuse(ServerPeer peer, RefusalReason why, string reason)
    {
        _log.Warning($"Refused {peer}: {reason}.");
        _writer.Reset();
        _writer.WriteType(MessageType.Refused);
        _writer.WriteString(reason);
        _writer.WriteByte((byte)why);
        SendTo(peer);
        peer.Outbox.Flush(_transport, peer.Connection);
        _transport.Flush();
        Kick(peer, countAsKick: false, refusal: why);
    }

    private void OnPing(ServerPeer peer, ref WireReader r)
    {
        long clientTime = r.ReadLong();
        if (!Complete(peer, ref r, MessageType.Ping))
        {
            return;
        }
        _writer.Reset();
        _writer.WriteType(MessageType.Pong);
        _writer.WriteLong(clientTime);
        _writer.WriteInt(ServerTime);
        SendTo(peer);
    }

    private void OnSetNickname(ServerPeer peer, ref WireReader r)
    {
        string nickname = r.ReadString(NetLimits.MaxNicknameLength * 4);
        if (!r.Failed && nickname.Length > NetLimits.MaxNicknameLength)
        {
            r.Fail("nickname too long");
        }
        if (!Complete(peer, ref r, MessageType.SetNickname))
        {
            return;
        }
        peer.Nickname = ShownNickname(peer, nickname);
        // The sender learns the name the others see, too.
        _writer.Reset();
        _writer.WriteType(MessageType.NicknameChanged);
        _writer.WriteInt(peer.Actor);
        _writer.WriteString(peer.Nickname);
        if (peer.Room is { } room)
        {
            Broadcast(room, null);
        }
        else
        {
            SendTo(peer);
        }
    }

    /// <summary>The nickname others see: no control or invisible characters, trimmed, and never empty.</summary>
    private static string ShownNickname(ServerPeer peer, string sent)
    {
        string shown = DisplayText.Clean(sent).Trim();
        return shown.Length > 0 ? shown : $"Player{peer.Connection}";
    }

    public void Dispose() => _transport.Dispose();
}
