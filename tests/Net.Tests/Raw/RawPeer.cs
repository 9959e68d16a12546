using Shooter.Net.Protocol;
using Shooter.Net.Transport;
using Shooter.Net.Transport.InMemory;

namespace Shooter.Net.Tests.Raw;

/// <summary>A connection over the in-memory transport that sends whatever bytes the test gives it and keeps what it receives.</summary>
internal sealed class RawPeer : IClientTransportHandler
{
    public RawPeer(InMemoryRoomService service)
    {
        Transport = service.Network.CreateClientTransport();
        Transport.Connect();
    }

    public InMemoryClientTransport Transport { get; }
    public bool Disconnected { get; private set; }
    public List<byte[]> Received { get; } = [];

    public void Send(params byte[] data) => Transport.Send(data, Delivery.Reliable);

    public void SendSequenced(byte[] data) => Transport.Send(data, Delivery.Sequenced);

    public void Hello(string version = "1.0", string nickname = "raw") => Send(RawMessages.Hello(version, nickname));

    public void Poll() => Transport.Poll(this);

    /// <summary>Messages of one type received so far.</summary>
    public List<byte[]> Of(MessageType type) => Received.Where(m => m.Length > 0 && m[0] == (byte)type).ToList();

    void IClientTransportHandler.OnConnected() { }
    void IClientTransportHandler.OnDisconnected(DisconnectCause cause) => Disconnected = true;
    /// <summary>Transport messages received (a batch counts once).</summary>
    public int Datagrams { get; private set; }

    void IClientTransportHandler.OnReceived(ReadOnlySpan<byte> data, Delivery delivery)
    {
        Datagrams++;
        Received.AddRange(RawBatches.Split(data));
    }
}
