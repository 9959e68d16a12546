using System.Buffers;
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
    private readonly ConcurrentQueue<Event> _events = new();
    private readonly ConcurrentDictionary<int, NetPeer> _peers = new();
    private readonly int _maxConnections;
    private readonly int _maxPerAddress;

    public UdpServerTransport(int maxConnections = NetLimits.MaxPeersPerServer, int maxPerAddress = NetLimits.MaxConnectionsPerAddress)
    {
        _maxConnections = maxConnections;
        _maxPerAddress = maxPerAddress;
        // Every datagram carries a CRC32C: a corrupted one is dropped (and resent, when reliable)
        // instead of arriving as a valid message.
        _manager = new NetManager(this, new LiteNetLib.Layers.Crc32cLayer()) { UnsyncedEvents = true };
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
        while (_events.TryDequeue(out var e))
        {
            try
            {
                switch (e.Kind)
                {
                    case EventKind.Connected: handler.OnConnected(e.Connection, e.Remote!); break;
                    case EventKind.Disconnected: handler.OnDisconnected(e.Connection, e.Cause); break;
                    case EventKind.Data: handler.OnReceived(e.Connection, e.Data.AsSpan(0, e.Length), e.Delivery); break;
                    case EventKind.Refused: handler.OnRefused(e.Remote!, e.Refusal); break;
                }
            }
            finally
            {
                if (e.Data is not null)
                {
                    ArrayPool<byte>.Shared.Return(e.Data);
                }
            }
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
        while (_events.TryDequeue(out var e))
        {
            if (e.Data is not null)
            {
                ArrayPool<byte>.Shared.Return(e.Data);
            }
        }
        Arrived.Dispose();
    }

    private void Push(Event e)
    {
        _events.Enqueue(e);
        Arrived.Set();
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        var reason = _peers.Count >= _maxConnections ? RefusalReason.ServerFull
            : ConnectionsFrom(request.RemoteEndPoint.Address) >= _maxPerAddress ? RefusalReason.TooManyFromAddress
            : (RefusalReason?)null;
        if (reason is { } why)
        {
            request.Reject([Protocol.ProtocolInfo.RefusalMark, (byte)why]);
            Push(new Event(EventKind.Refused, 0, request.RemoteEndPoint.ToString(), null, 0, default, default, why));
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
        Push(new Event(EventKind.Connected, peer.Id, peer.ToString(), null, 0, default, default));
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (_peers.TryGetValue(peer.Id, out var known) && ReferenceEquals(known, peer))
        {
            _peers.TryRemove(peer.Id, out _);
        }
        Push(new Event(EventKind.Disconnected, peer.Id, null, null, 0, default, UdpSettings.Map(info.Reason)));
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        int length = reader.AvailableBytes;
        var copy = ArrayPool<byte>.Shared.Rent(Math.Max(1, length));
        Buffer.BlockCopy(reader.RawData, reader.Position, copy, 0, length);
        var delivery = deliveryMethod is DeliveryMethod.Sequenced or DeliveryMethod.Unreliable ? Delivery.Sequenced : Delivery.Reliable;
        Push(new Event(EventKind.Data, peer.Id, null, copy, length, delivery, default));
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

    private readonly record struct Event(EventKind Kind, int Connection, string? Remote, byte[]? Data, int Length, Delivery Delivery, DisconnectCause Cause,
        RefusalReason Refusal = default);
}
