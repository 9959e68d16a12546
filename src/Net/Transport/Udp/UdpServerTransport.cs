using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Shooter.Net.Transport.Udp;

/// <summary>
/// The server's UDP end on LiteNetLib, over one or several sockets sharing the port (see
/// <see cref="UdpServerSocket"/>). The library's receive threads queue events here at once (no
/// waiting for a poll tick) and wake the server loop through <see cref="Arrived"/>; the loop
/// handles them inside <see cref="Poll"/>, and <see cref="Flush"/> pushes replies out immediately.
/// </summary>
public sealed class UdpServerTransport : IServerTransport
{
    /// <summary>Most sockets one port may have; past a few, the room loop is the limit, not the library.</summary>
    public const int MaxSockets = 16;

    private readonly UdpServerSocket[] _sockets;
    // Two lists swapped under a lock: the receive threads fill one while the loop handles the other,
    // so a steady stream of datagrams allocates nothing (a concurrent queue drops a segment every
    // few thousand events).
    private readonly object _gate = new();
    private List<Event> _incoming = new(1024);
    private List<Event> _handling = new(1024);

    // The received bytes go with their list: copied in on a receive thread, read on the loop.
    private byte[] _incomingBytes = new byte[64 * 1024];
    private byte[] _handlingBytes = new byte[64 * 1024];
    private int _incomingUsed;
    private readonly ConcurrentDictionary<int, (UdpServerSocket Socket, NetPeer Peer)> _peers = new();
    private readonly int _maxConnections;
    private readonly int _maxPerAddress;

    /// <summary>
    /// <paramref name="sockets"/> above 1 shares the port between that many sockets, each with its
    /// own library threads; only on Linux, whose port sharing spreads peers by address and keeps
    /// each peer on one socket (elsewhere it is one socket).
    /// </summary>
    public UdpServerTransport(int maxConnections = NetLimits.MaxPeersPerServer, int maxPerAddress = NetLimits.MaxConnectionsPerAddress, int sockets = 1)
    {
        if (sockets is < 1 or > MaxSockets)
        {
            throw new ArgumentOutOfRangeException(nameof(sockets), sockets, $"A port takes 1 to {MaxSockets} sockets.");
        }
        _maxConnections = maxConnections;
        _maxPerAddress = maxPerAddress;
        int count = OperatingSystem.IsLinux() ? sockets : 1;
        _sockets = new UdpServerSocket[count];
        for (int i = 0; i < count; i++)
        {
            _sockets[i] = new UdpServerSocket(this, i, sharePort: count > 1);
        }
    }

    /// <summary>Sockets sharing the port (1 off Linux, whatever was asked).</summary>
    public int SocketCount => _sockets.Length;

    /// <summary>Signalled whenever an event was queued.</summary>
    public AutoResetEvent Arrived { get; } = new(false);

    public int Port => _sockets[0].Port;

    /// <summary>Binds and starts; <paramref name="port"/> 0 takes a free port (see <see cref="Port"/>).</summary>
    public void Start(IPAddress bind, int port)
    {
        if (bind.AddressFamily != AddressFamily.InterNetwork)
        {
            throw new ArgumentException($"Bind address {bind} is not IPv4.");
        }
        if (_sockets.Length > 1)
        {
            // Shared sockets would also share with another server started on the same port and
            // split its peers between the two: take the port alone first, so that second server
            // fails to bind as it would with one socket.
            port = ClaimPort(bind, port);
        }
        for (int i = 0; i < _sockets.Length; i++)
        {
            if (!_sockets[i].Start(bind, port))
            {
                for (int j = 0; j < i; j++)
                {
                    _sockets[j].Manager.Stop(sendDisconnectMessages: false);
                }
                throw new InvalidOperationException($"Could not bind UDP {bind}:{port} (socket {i + 1} of {_sockets.Length}).");
            }
            port = _sockets[i].Port;
        }
    }

    /// <summary>Binds a plain socket to the port (a free one for 0) and lets it go, returning the port.</summary>
    private static int ClaimPort(IPAddress bind, int port)
    {
        try
        {
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            probe.Bind(new IPEndPoint(bind, port));
            return ((IPEndPoint)probe.LocalEndPoint!).Port;
        }
        catch (SocketException e)
        {
            throw new InvalidOperationException($"Could not bind UDP {bind}:{port} ({e.SocketErrorCode}).", e);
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
        if (_peers.TryGetValue(connection, out var entry))
        {
            var peer = entry.Peer;
            var (channel, method) = UdpSettings.Map(delivery);
            // Sequenced messages do not fragment; one over the packet size would throw, so it is dropped.
            if (delivery == Delivery.Sequenced && data.Length > peer.GetMaxSinglePacketSize(method))
            {
                return;
            }
            peer.Send(data, channel, method);
            entry.Socket.MarkSent();
        }
    }

    public void Disconnect(int connection)
    {
        if (_peers.TryRemove(connection, out var entry))
        {
            entry.Peer.Disconnect();
        }
    }

    /// <summary>The reason rides on the disconnect itself, so it arrives even when queued messages do not.</summary>
    public void Refuse(int connection, RefusalReason reason)
    {
        if (_peers.TryRemove(connection, out var entry))
        {
            entry.Peer.Disconnect([Protocol.ProtocolInfo.RefusalMark, (byte)reason]);
        }
    }

    /// <summary>Wakes the library's send loops that have something queued since the last flush.</summary>
    public void Flush()
    {
        foreach (var socket in _sockets)
        {
            socket.Flush();
        }
    }

    public void Dispose()
    {
        foreach (var socket in _sockets)
        {
            socket.Manager.Stop(sendDisconnectMessages: true);
        }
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

    internal void OnConnectionRequest(ConnectionRequest request)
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
        foreach (var (_, peer) in _peers.Values)
        {
            if (peer.Address.Equals(address))
            {
                n++;
            }
        }
        return n;
    }

    internal void OnPeerConnected(UdpServerSocket socket, NetPeer peer)
    {
        int connection = socket.ConnectionOf(peer);
        _peers[connection] = (socket, peer);
        Push(new Event(EventKind.Connected, connection, peer.ToString(), 0, 0, default, default));
    }

    internal void OnPeerDisconnected(UdpServerSocket socket, NetPeer peer, DisconnectInfo info)
    {
        int connection = socket.ConnectionOf(peer);
        if (_peers.TryGetValue(connection, out var known) && ReferenceEquals(known.Peer, peer))
        {
            _peers.TryRemove(connection, out _);
        }
        Push(new Event(EventKind.Disconnected, connection, null, 0, 0, default, UdpSettings.Map(info.Reason)));
    }

    internal void OnReceive(int connection, NetPacketReader reader, DeliveryMethod deliveryMethod)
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
            _incoming.Add(new Event(EventKind.Data, connection, null, _incomingUsed, length, delivery, default));
            _incomingUsed += length;
        }
        if (wake)
        {
            Arrived.Set();
        }
    }

    /// <summary>At least 1 once connected: a loopback round trip measures 0 ms, which would read as "not measured".</summary>
    public int RoundTripMs(int connection) => _peers.TryGetValue(connection, out var entry) ? Math.Max(1, entry.Peer.RoundTripTime) : 0;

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
