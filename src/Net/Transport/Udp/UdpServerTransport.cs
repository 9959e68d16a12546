using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Shooter.Net.Transport.Udp;

/// <summary>
/// The server's UDP end on LiteNetLib. The library's receive thread queues events here at once
/// (no waiting for a poll tick) and wakes the server loop through <see cref="Arrived"/>; the loop
/// handles them inside <see cref="Poll"/>, and <see cref="Flush"/> pushes replies out immediately.
/// </summary>
public sealed class UdpServerTransport : IServerTransport, INetEventListener
{
    private readonly NetManager _manager;
    private volatile bool _unflushed;
    // Two lists swapped under a lock: the receive thread fills one while the loop handles the other,
    // so a steady stream of datagrams allocates nothing (a concurrent queue drops a segment every
    // few thousand events).
    private readonly object _gate = new();
    private List<Event> _incoming = new(1024);
    private List<Event> _handling = new(1024);

    // The received bytes go with their list: copied in on the receive thread, read on the loop.
    private byte[] _incomingBytes = new byte[64 * 1024];
    private byte[] _handlingBytes = new byte[64 * 1024];
    private int _incomingUsed;
    private readonly ConcurrentDictionary<int, NetPeer> _peers = new();
    private readonly int _maxConnections;
    private readonly int _maxPerAddress;

    public UdpServerTransport(int maxConnections = NetLimits.MaxPeersPerServer, int maxPerAddress = NetLimits.MaxConnectionsPerAddress)
    {
        _maxConnections = maxConnections;
        _maxPerAddress = maxPerAddress;
        // Every datagram carries a CRC32C: a corrupted one is dropped (and resent, when reliable)
        // instead of arriving as a valid message.
        // Native socket calls: the managed receive path allocates an address object per datagram,
        // megabytes a second at a thousand peers. The pool keeps packets for a long send queue.
        _manager = new NetManager(this, new LiteNetLib.Layers.Crc32cLayer())
        {
            UnsyncedEvents = true,
            UseNativeSockets = OperatingSystem.IsLinux() || OperatingSystem.IsWindows(),
            PacketPoolSize = 16_384,
        };
        UdpSettings.Apply(_manager);
    }

    /// <summary>Signalled whenever an event was queued.</summary>
    public AutoResetEvent Arrived { get; } = new(false);

    public int Port => _manager.LocalPort;

    /// <summary>Binds and starts; <paramref name="port"/> 0 takes a free port (see <see cref="Port"/>).</summary>
    public void Start(IPAddress bind, int port)
    {
        if (bind.AddressFamily != AddressFamily.InterNetwork)
        {
            throw new ArgumentException($"Bind address {bind} is not IPv4.");
        }
        if (!_manager.Start(bind, IPAddress.IPv6Any, port))
        {
            throw new InvalidOperationException($"Could not bind UDP {bind}:{port}.");
        }
    }

    public void Poll(IServerTransportHandler handler)
    {
        lock (_gate)
        {
            (_incoming, _handling) = (_handling, _incoming);
            (_incomingBytes, _handlingBytes) = (_handlingBytes, _incomingBytes);
            _incomingUsed = 0;
        }
        try
        {
            foreach (var e in _handling)
            {
                switch (e.Kind)
                {
                    case EventKind.Connected: handler.OnConnected(e.Connection, e.Remote!); break;
                    case EventKind.Disconnected: handler.OnDisconnected(e.Connection, e.Cause); break;
                    case EventKind.Data: handler.OnReceived(e.Connection, _handlingBytes.AsSpan(e.Offset, e.Length), e.Delivery); break;
                    case EventKind.Refused: handler.OnRefused(e.Remote!, e.Refusal); break;
                }
            }
        }
        finally
        {
            _handling.Clear();
        }
    }

    public void Send(int connection, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (_peers.TryGetValue(connection, out var peer))
        {
            var (channel, method) = UdpSettings.Map(delivery);
            // Sequenced messages do not fragment; one over the packet size would throw, so it is dropped.
            if (delivery == Delivery.Sequenced && data.Length > peer.GetMaxSinglePacketSize(method))
            {
                return;
            }
            peer.Send(data, channel, method);
            _unflushed = true;
        }
    }

    public void Disconnect(int connection)
    {
        if (_peers.TryRemove(connection, out var peer))
        {
            peer.Disconnect();
        }
    }

    /// <summary>The reason rides on the disconnect itself, so it arrives even when queued messages do not.</summary>
    public void Refuse(int connection, RefusalReason reason)
    {
        if (_peers.TryRemove(connection, out var peer))
        {
            peer.Disconnect([Protocol.ProtocolInfo.RefusalMark, (byte)reason]);
        }
    }

    /// <summary>Wakes the library's send loop only when something was queued since the last flush.</summary>
    public void Flush()
    {
        if (_unflushed)
        {
            _unflushed = false;
            _manager.TriggerUpdate();
        }
    }

    public void Dispose()
    {
        _manager.Stop(sendDisconnectMessages: true);
        lock (_gate)
        {
            _incoming.Clear();
        }
        Arrived.Dispose();
    }

    private void Push(Event e)
    {
        bool wake;
        lock (_gate)
        {
            wake = _incoming.Count == 0;
            _incoming.Add(e);
        }
        // The loop takes the whole list when it wakes: one signal per batch is enough.
        if (wake)
        {
            Arrived.Set();
        }
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        var reason = _peers.Count >= _maxConnections ? RefusalReason.ServerFull
            : ConnectionsFrom(request.RemoteEndPoint.Address) >= _maxPerAddress ? RefusalReason.TooManyFromAddress
            : (RefusalReason?)null;
        if (reason is { } why)
        {
            request.Reject([Protocol.ProtocolInfo.RefusalMark, (byte)why]);
            Push(new Event(EventKind.Refused, 0, request.RemoteEndPoint.ToString(), 0, 0, default, default, why));
            return;
        }
        request.AcceptIfKey(Protocol.ProtocolInfo.ConnectionKey);
    }

    private int ConnectionsFrom(IPAddress address)
    {
        int n = 0;
        foreach (var peer in _peers.Values)
        {
            if (peer.Address.Equals(address))
            {
                n++;
            }
        }
        return n;
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        _peers[peer.Id] = peer;
        Push(new Event(EventKind.Connected, peer.Id, peer.ToString(), 0, 0, default, default));
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (_peers.TryGetValue(peer.Id, out var known) && ReferenceEquals(known, peer))
        {
            _peers.TryRemove(peer.Id, out _);
        }
        Push(new Event(EventKind.Disconnected, peer.Id, null, 0, 0, default, UdpSettings.Map(info.Reason)));
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        int length = reader.AvailableBytes;

        var delivery = deliveryMethod is DeliveryMethod.Sequenced or DeliveryMethod.Unreliable ? Delivery.Sequenced : Delivery.Reliable;
        bool wake;
        lock (_gate)
        {
            if (_incomingUsed + length > _incomingBytes.Length)
            {
                Array.Resize(ref _incomingBytes, Math.Max(_incomingBytes.Length * 2, _incomingUsed + length));
            }
            Buffer.BlockCopy(reader.RawData, reader.Position, _incomingBytes, _incomingUsed, length);
            wake = _incoming.Count == 0;
            _incoming.Add(new Event(EventKind.Data, peer.Id, null, _incomingUsed, length, delivery, default));
            _incomingUsed += length;
        }
        if (wake)
        {
            Arrived.Set();
        }
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    /// <summary>At least 1 once connected: a loopback round trip measures 0 ms, which would read as "not measured".</summary>
    public int RoundTripMs(int connection) => _peers.TryGetValue(connection, out var peer) ? Math.Max(1, peer.RoundTripTime) : 0;

    private enum EventKind : byte
    {
        Connected,
        Disconnected,
        Data,
        Refused,
    }

    private readonly record struct Event(EventKind Kind, int Connection, string? Remote, int Offset, int Length, Delivery Delivery, DisconnectCause Cause,
        RefusalReason Refusal = default);
}
