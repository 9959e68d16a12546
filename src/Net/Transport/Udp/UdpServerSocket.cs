using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Shooter.Net.Transport.Udp;

/// <summary>
/// One LiteNetLib manager of the server's UDP end, with its own receive and send threads. Several
/// of them can share one port (the system spreads peers over them by address), so the library's
/// per-peer send loop is split over several threads instead of topping out on one. Everything
/// it hears goes straight to <see cref="UdpServerTransport"/>, which numbers the connections.
/// </summary>
internal sealed class UdpServerSocket : INetEventListener
{
    private readonly UdpServerTransport _owner;
    private readonly int _index;
    private volatile bool _unflushed;

    public UdpServerSocket(UdpServerTransport owner, int index, bool sharePort)
    {
        _owner = owner;
        _index = index;
        // Every datagram carries a CRC32C: a corrupted one is dropped (and resent, when reliable)
        // instead of arriving as a valid message.
        // The library's managed socket calls, not its native ones: its native receive makes a new
        // address object for every datagram (about 50 bytes; 3 MB/s at 2,048 peers, a collection
        // pausing every thread for 10-30 ms every few seconds), the managed one next to nothing,
        // for about a tenth more CPU. The pool keeps packets for a long send queue.
        Manager = new NetManager(this, new LiteNetLib.Layers.Crc32cLayer())
        {
            UnsyncedEvents = true,
            UseNativeSockets = false,
            PacketPoolSize = 16_384,
            ReuseAddress = sharePort,
        };
        UdpSettings.Apply(Manager);
    }

    public NetManager Manager { get; }

    public int Port => Manager.LocalPort;

    /// <summary>The transport's number for a peer of this socket: unique over all sockets of the port.</summary>
    public int ConnectionOf(NetPeer peer) => peer.Id * _owner.SocketCount + _index;

    public bool Start(IPAddress bind, int port) => Manager.Start(bind, IPAddress.IPv6Any, port);

    public void MarkSent() => _unflushed = true;

    /// <summary>Wakes the library's send loop only when something was queued since the last flush.</summary>
    public void Flush()
    {
        if (_unflushed)
        {
            _unflushed = false;
            Manager.TriggerUpdate();
        }
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => _owner.OnConnectionRequest(request);

    void INetEventListener.OnPeerConnected(NetPeer peer) => _owner.OnPeerConnected(this, peer);

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info) => _owner.OnPeerDisconnected(this, peer, info);

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod) =>
        _owner.OnReceive(ConnectionOf(peer), reader, deliveryMethod);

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
