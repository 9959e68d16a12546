namespace Shooter.Net.Transport;

/// <summary>How a message travels: reliable and ordered (calls, properties, room operations) or sequenced, newest wins (state streams).</summary>
public enum Delivery : byte
{
    Reliable = 0,
    Sequenced = 1,
}

/// <summary>The server's side of a transport. Events arrive only inside <see cref="Poll"/>, on the caller's thread.</summary>
public interface IServerTransport : IDisposable
{
    void Poll(IServerTransportHandler handler);
    void Send(int connection, ReadOnlySpan<byte> data, Delivery delivery);
    void Disconnect(int connection);

    /// <summary>Closes a connection and tells the other end why, where the transport can carry it.</summary>
    void Refuse(int connection, RefusalReason reason) => Disconnect(connection);

    /// <summary>Pushes queued sends out now instead of at the transport's next tick.</summary>
    void Flush();

    /// <summary>The transport's measured round trip to a connection in milliseconds (0 when it measures none).</summary>
    int RoundTripMs(int connection) => 0;
}

public interface IServerTransportHandler
{
    void OnConnected(int connection, string remote);
    void OnDisconnected(int connection, DisconnectCause cause);
    void OnReceived(int connection, ReadOnlySpan<byte> data, Delivery delivery);

    /// <summary>The transport turned a connection attempt away before it became a connection.</summary>
    void OnRefused(string remote, RefusalReason reason) { }
}

/// <summary>A peer's side of a transport, bound to one server address. Events arrive only inside <see cref="Poll"/>.</summary>
public interface IClientTransport : IDisposable
{
    void Connect();
    void Disconnect();
    void Poll(IClientTransportHandler handler);
    void Send(ReadOnlySpan<byte> data, Delivery delivery);
    void Flush();
}

public interface IClientTransportHandler
{
    void OnConnected();
    void OnDisconnected(DisconnectCause cause);
    void OnReceived(ReadOnlySpan<byte> data, Delivery delivery);

    /// <summary>The server turned this connection away with a reason, before <see cref="OnDisconnected"/> with the refused cause.</summary>
    void OnRefused(RefusalReason reason) { }
}
