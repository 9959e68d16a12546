using System.Buffers;
using Shooter.Net.Protocol;
using Shooter.Net.Transport;

namespace Shooter.Net;

/// <summary>
/// One peer's connection to the room service: a plain object (one per world, no statics), driven
/// by <see cref="Update"/> once per frame on the main thread. Incoming messages wait in a queue and
/// take effect, with their notifications, only inside <see cref="Dispatch"/>.
/// </summary>
public sealed partial class NetClient : IClientTransportHandler, IDisposable
{
    private readonly IClientTransport _transport;
    private readonly INetClock _clock;
    private readonly WireWriter _writer = new(512);
    private readonly Queue<Inbound> _inbound = new();

    // Copies of queued messages. The client's own pool, not the shared one: the shared pool is spread
    // over cores and trimmed after collections, so its rents miss now and then and allocate; this one
    // keeps every buffer it was given back.
    private readonly ArrayPool<byte> _inboundBuffers = ArrayPool<byte>.Create(1 << 20, 1024);
    private readonly ClockSync _sync = new();
    private readonly DropLog _dropLog;
    private readonly Func<int, NetPlayer?> _findPlayer;
    private readonly List<NetPlayer> _players = [];
    private List<RoomListing> _rooms = [];
    private INetListener[] _listeners = [];
    private long _lastPingAt;
    private bool _welcomed;
    private string _helloNickname = "";

    public NetClient(IClientTransport transport, NetClientOptions? options = null)
    {
        options ??= new NetClientOptions();
        _transport = transport;
        _clock = options.Clock;
        Log = options.Log;
        SendRate = options.SendRate;
        PingIntervalMs = options.PingIntervalMs;
        Local = new NetPlayer(this, 0, "", isLocal: true);
        _dropLog = new DropLog(() => Log);
        _findPlayer = FindPlayer;
    }

    /// <summary>Where diagnostics go; the engine bridge points it at the world's log.</summary>
    public INetLog Log
    {
        get => _log;
        // Remote peers' texts reach this log (handler names, reasons): escaped, they cannot forge lines.
        set => _log = EscapingNetLog.Wrap(value);
    }

    private INetLog _log = null!;
    public NetConnectionState State { get; private set; } = NetConnectionState.InitializingApplication;

    /// <summary>Connected, welcomed and not leaving: room operations and property writes go through.</summary>
    public bool IsReady => State == NetConnectionState.Connected && _welcomed;

    public string GameVersion { get; private set; } = "";

    /// <summary>The local peer's nickname; longer names are cut to <see cref="NetLimits.MaxNicknameLength"/>.</summary>
    public string Nickname
    {
        get => Local.Nickname;
        set => SetNickname(value);
    }

    /// <summary>The local peer's handle; its actor number is 0 outside a room.</summary>
    public NetPlayer Local { get; }

    public NetRoom? Room { get; private set; }
    public bool InRoom => Room is not null;
    public bool InLobby { get; private set; }

    /// <summary>The room's peers in room order (join order), the local peer included; empty outside a room.</summary>
    public IReadOnlyList<NetPlayer> Players => _players;

    /// <summary>The lobby's latest room list (visible rooms of this game version).</summary>
    public IReadOnlyList<RoomListing> RoomList => _rooms;

    public int HostActor { get; private set; }
    public bool IsHost => InRoom && HostActor == Local.Actor;
    public NetPlayer? Host => FindPlayer(HostActor);

    /// <summary>The server's shared clock in milliseconds, a wrapping 32-bit integer; subtract in unchecked int arithmetic.</summary>
    public int ServerTime => _sync.ServerTime(_clock.NowMs);

    public int RoundTripMs => _sync.RoundTripMs;

    /// <summary>
    /// Why the server refused the last connect, with a text the menu can show as it is; set before
    /// the disconnected notification (cause <see cref="DisconnectCause.Refused"/>), cleared by <see cref="Connect"/>.
    /// </summary>
    public ConnectionRefusal? Refusal { get; private set; }

    public int SendRate { get; set; }
    public int PingIntervalMs { get; set; }

    public void AddListener(INetListener listener)
    {
        if (Array.IndexOf(_listeners, listener) < 0)
        {
            _listeners = [.. _listeners, listener];
        }
    }

    public void RemoveListener(INetListener listener) => _listeners = _listeners.Where(l => !ReferenceEquals(l, listener)).ToArray();

    public NetPlayer? FindPlayer(int actor)
    {
        if (actor == 0)
        {
            return null;
        }
        foreach (var p in _players)
        {
            if (p.Actor == actor)
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>Starts connecting with <paramref name="gameVersion"/>; peers of other versions never see this peer's rooms.</summary>
    public bool Connect(string gameVersion)
    {
        ArgumentNullException.ThrowIfNull(gameVersion);
        if (gameVersion.Length > NetLimits.MaxGameVersionLength)
        {
            throw new ArgumentException($"Game version \"{gameVersion}\" is longer than {NetLimits.MaxGameVersionLength} characters.");
        }
        if (State is NetConnectionState.Connecting or NetConnectionState.Connected)
        {
            Log.Info($"Connect ignored: the client is already {State}.");
            return false;
        }
        ClearSession();
        Refusal = null;
        GameVersion = gameVersion;
        State = NetConnectionState.Connecting;
        _transport.Connect();
        return true;
    }

    /// <summary>Closes the connection now; the disconnected notification follows at the next dispatch.</summary>
    public void Disconnect()
    {
        if (State is NetConnectionState.Disconnected or NetConnectionState.InitializingApplication)
        {
            return;
        }
        State = NetConnectionState.Disconnecting;
        _transport.Disconnect();
        EndSession(DisconnectCause.ClientRequest);
    }

    /// <summary>One frame's networking: receive, dispatch, send due state and clock pings, flush.</summary>
    public void Update()
    {
        Poll();
        Dispatch();
        _dropLog.Tick(_clock.NowMs);
        SendPeriodic();
        _transport.Flush();
    }

    /// <summary>Moves what the transport received into the queue; nothing takes effect yet.</summary>
    public void Poll() => _transport.Poll(this);

    /// <summary>Applies queued messages in order and fires their notifications, stopping while a synchronised scene load runs.</summary>
    public void Dispatch()
    {
        DeliverPendingJoin();
        while (!_holding && _inbound.Count > 0)
        {
            var m = _inbound.Dequeue();
            try
            {
                if (m.Data is null)
                {
                    if (m.IsDisconnect)
                    {
                        OnTransportLost(m.Cause);
                    }
                    else if (m.LocalEvent is { } local)
                    {
                        local();
                    }
                }
                else
                {
                    Handle(m.Data, m.Length);
                }
            }
            finally
            {
                if (m.Data is not null)
                {
                    _inboundBuffers.Return(m.Data);
                }
            }
        }
    }

    /// <summary>Pushes this frame's sends out now (the bridge calls it at the end of each frame).</summary>
    public void Flush() => _transport.Flush();

    private void SendPeriodic()
    {
        if (!IsReady)
        {
            return;
        }
        long now = _clock.NowMs;
        if (now - _lastPingAt >= PingIntervalMs)
        {
            _lastPingAt = now;
            _writer.Reset();
            _writer.WriteType(MessageType.Ping);
            _writer.WriteLong(now);
            Send(Delivery.Reliable);
        }
        SendStateIfDue(now);
    }

    private void Send(Delivery delivery)
    {
        if (_deferSends)
        {
            _deferred.Add((_writer.ToArray(), delivery));
            return;
        }
        _transport.Send(_writer.Span, delivery);
    }

    private void Notify(Action<INetListener> action)
    {
        foreach (var listener in _listeners)
        {
            try
            {
                action(listener);
            }
            catch (Exception e)
            {
                Log.Error($"A network notification handler threw: {e}");
            }
        }
    }

    private void QueueLocal(Action action) => _inbound.Enqueue(new Inbound(null, 0, default, false, default, action));

    private void SetNickname(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length > NetLimits.MaxNicknameLength)
        {
            value = value[..NetLimits.MaxNicknameLength];
        }
        if (value == Local.Nickname)
        {
            return;
        }
        Local.Nickname = value;
        if (IsReady)
        {
            SendNickname();
        }
    }

    /// <summary>Own nickname changes the server has not answered yet; only the answer to the latest sets the name.</summary>
    private int _pendingNicknames;

    private void SendNickname()
    {
        _pendingNicknames++;
        _writer.Reset();
        _writer.WriteType(MessageType.SetNickname);
        _writer.WriteString(Local.Nickname);
        Send(Delivery.Reliable);
    }

    // Transport callbacks (inside Poll).

    void IClientTransportHandler.OnConnected()
    {
        if (State != NetConnectionState.Connecting)
        {
            return;
        }
        long now = _clock.NowMs;
        _writer.Reset();
        _writer.WriteType(MessageType.Hello);
        _writer.WriteUShort(ProtocolInfo.Version);
        _writer.WriteString(GameVersion);
        _writer.WriteString(Local.Nickname);
        _helloNickname = Local.Nickname;
        _writer.WriteLong(now);
        Send(Delivery.Reliable);
        _transport.Flush();
    }

    void IClientTransportHandler.OnRefused(RefusalReason reason)
    {
        Refusal = ConnectionRefusal.For(reason);
        Log.Error($"The server refused the connection: {reason}.");
    }

    void IClientTransportHandler.OnDisconnected(DisconnectCause cause) =>
        _inbound.Enqueue(new Inbound(null, 0, default, true, cause, null));

    void IClientTransportHandler.OnReceived(ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (data.IsEmpty)
        {
            return;
        }
        if (data[0] != (byte)MessageType.Batch)
        {
            Queue(data, delivery);
            return;
        }
        // Each message of a batch waits on its own, so a scene load that starts halfway through
        // holds back the rest of the batch too.
        var r = new WireReader(data);
        r.ReadByte();
        while (!r.AtEnd && !r.Failed)
        {
            int length = (int)r.ReadVarUInt();
            int start = r.Position;
            r.Skip(length);
            if (r.Failed || length == 0)
            {
                Log.Error($"Dropped the rest of a bad batch from the server ({data.Length} bytes, an entry of {length} bytes at {start}).");
                return;
            }
            Queue(data.Slice(start, length), delivery);
        }
    }

    private void Queue(ReadOnlySpan<byte> message, Delivery delivery)
    {
        var copy = _inboundBuffers.Rent(message.Length);
        message.CopyTo(copy);
        _inbound.Enqueue(new Inbound(copy, message.Length, delivery, false, default, null));
    }

    private void OnTransportLost(DisconnectCause cause)
    {
        if (State is NetConnectionState.Disconnected or NetConnectionState.InitializingApplication)
        {
            return;
        }
        EndSession(cause);
    }

    /// <summary>Drops the session's state and queues the disconnected notification.</summary>
    private void EndSession(DisconnectCause cause)
    {
        bool wasInRoom = InRoom;
        DropQueue();
        ClearSession();
        State = NetConnectionState.Disconnected;
        if (wasInRoom)
        {
            QueueLocal(() => Notify(l => l.OnRoomLeft()));
        }
        QueueLocal(() => Notify(l => l.OnDisconnected(cause)));
    }

    private void DropQueue()
    {
        while (_inbound.Count > 0)
        {
            var m = _inbound.Dequeue();
            if (m.Data is not null)
            {
                _inboundBuffers.Return(m.Data);
            }
        }
    }

    private void ClearSession()
    {
        _welcomed = false;
        _pendingNicknames = 0;
        InLobby = false;
        _rooms = [];
        _sync.Reset();
        _holding = false;
        _joinedPending = false;
        _pendingOp = null;
        LeaveRoomState(destroyEntities: true);
    }

    public void Dispose()
    {
        if (State is NetConnectionState.Connecting or NetConnectionState.Connected)
        {
            _transport.Disconnect();
        }
        DropQueue();
        _transport.Dispose();
    }

    private readonly record struct Inbound(byte[]? Data, int Length, Delivery Delivery, bool IsDisconnect, DisconnectCause Cause, Action? LocalEvent);
}
