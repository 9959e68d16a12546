using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Shooter.Net.Transport.Udp;

/// <summary>
/// A peer's UDP end on LiteNetLib, bound to one server address. The library's threads receive;
/// events reach the client only inside <see cref="Poll"/>, on the caller's (main) thread.
/// </summary>
public sealed class UdpClientTransport : IClientTransport, INetEventListener
{
    private readonly NetManager _manager;
    private volatile bool _unflushed;
    private readonly string _host;
    private readonly int _port;
    private NetPeer? _peer;
    private IClientTransportHandler? _handler;
    private string? _connectError;

    private readonly bool _manual;
    private readonly System.Diagnostics.Stopwatch _sinceUpdate = new();

    /// <summary>
    /// <paramref name="manualMode"/>: no threads of the library's own; receiving happens in
    /// <see cref="Poll"/> and sending in <see cref="Flush"/> (load tools run thousands of peers in
    /// one process this way).
    /// </summary>
    public UdpClientTransport(string host, int port, bool manualMode = false)
    {
        _host = host;
        _port = port;
        _manual = manualMode;
        // Every datagram carries a CRC32C; the server drops ours without it, and we drop corrupted ones.
        _manager = new NetManager(this, new LiteNetLib.Layers.Crc32cLayer());
        UdpSettings.Apply(_manager);
    }

    public string Address => $"{_host}:{_port}";

    /// <summary>The library's counters (bytes and packets each way) when <see cref="EnableStatistics"/> was set before connecting.</summary>
    public NetStatistics Statistics => _manager.Statistics;

    /// <summary>Sequenced messages (the state stream) received, and their bytes without any header.</summary>
    public long SequencedReceived { get; private set; }

    public long SequencedBytesReceived { get; private set; }

    public bool EnableStatistics
    {
        get => _manager.EnableStatistics;
        set => _manager.EnableStatistics = value;
    }

    public void Connect()
    {
        if (!_manager.IsRunning && !(_manual ? _manager.Start(System.Net.IPAddress.Any, System.Net.IPAddress.IPv6Any, 0, manualMode: true) : _manager.Start()))
        {
            throw new InvalidOperationException("Could not open a UDP socket.");
        }
        _sinceUpdate.Restart();
        if (Uri.CheckHostName(_host) == UriHostNameType.Unknown)
        {
            // Not a host name or address at all: fail here rather than ask the resolver.
            _peer = null;
            _connectError = $"\"{_host}\" is not a host name or address";
            return;
        }
        try
        {
            _peer = _manager.Connect(_host, _port, Protocol.ProtocolInfo.ConnectionKey);
            _manager.TriggerUpdate();
            if (_peer is null)
            {
                _connectError = $"could not connect to {Address}";
            }
        }
        catch (Exception e) when (e is SocketException or ArgumentException or FormatException)
        {
            // An address from the command line that does not resolve: reported like any failed connect.
            _peer = null;
            _connectError = e.Message;
        }
    }

    public void Disconnect()
    {
        var peer = _peer;
        _peer = null;
        peer?.Disconnect();
        _manager.TriggerUpdate();
    }

    public void Poll(IClientTransportHandler handler)
    {
        if (_connectError is not null)
        {
            _connectError = null;
            handler.OnDisconnected(DisconnectCause.ConnectFailed);
            return;
        }
        _handler = handler;
        try
        {
            _manager.PollEvents();
        }
        finally
        {
            _handler = null;
        }
    }

    public void Send(ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (_peer is { ConnectionState: ConnectionState.Connected } peer)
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

    /// <summary>Wakes the library's send loop only when something was queued since the last flush.</summary>
    public void Flush()
    {
        if (_manual)
        {
            if (_manager.IsRunning)
            {
                _manager.ManualUpdate((float)_sinceUpdate.Elapsed.TotalMilliseconds);
                _sinceUpdate.Restart();
            }
            return;
        }
        if (_unflushed)
        {
            _unflushed = false;
            _manager.TriggerUpdate();
        }
    }

    public void Dispose()
    {
        _peer = null;
        _manager.Stop(sendDisconnectMessages: true);
    }

    // Events of a peer other than the current one (an earlier connection) are ignored, so a late
    // disconnect of the old connection cannot end a new one.

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        if (ReferenceEquals(peer, _peer))
        {
            _handler?.OnConnected();
        }
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (ReferenceEquals(peer, _peer))
        {
            _peer = null;
            if (info.Reason is DisconnectReason.ConnectionRejected or DisconnectReason.RemoteConnectionClose
                && info.AdditionalData is { AvailableBytes: 2 } data && data.GetByte() == Protocol.ProtocolInfo.RefusalMark)
            {
                _handler?.OnRefused((RefusalReason)data.GetByte());
                _handler?.OnDisconnected(DisconnectCause.Refused);
                return;
            }
            _handler?.OnDisconnected(UdpSettings.Map(info.Reason));
        }
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        if (ReferenceEquals(peer, _peer))
        {
            var delivery = deliveryMethod is DeliveryMethod.Sequenced or DeliveryMethod.Unreliable ? Delivery.Sequenced : Delivery.Reliable;
            if (delivery == Delivery.Sequenced)
            {
                SequencedReceived++;
                SequencedBytesReceived += reader.AvailableBytes;
            }
            _handler?.OnReceived(reader.RawData.AsSpan(reader.Position, reader.AvailableBytes), delivery);
        }
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }
}
