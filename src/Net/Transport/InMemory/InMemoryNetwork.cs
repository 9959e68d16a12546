namespace Shooter.Net.Transport.InMemory;

/// <summary>
/// A deterministic network inside one process: nothing moves until an end polls, and each poll
/// delivers exactly what was sent to that end before it, in sending order. Tests step the server
/// and every client explicitly, frame by frame.
/// </summary>
public sealed class InMemoryNetwork
{
    private InMemoryServerTransport? _server;
    private int _nextConnection = 1;

    internal InMemoryServerTransport? Server => _server;

    public InMemoryServerTransport CreateServerTransport()
    {
        if (_server is not null)
        {
            throw new InvalidOperationException("This in-memory network already has a server transport.");
        }
        _server = new InMemoryServerTransport(this);
        return _server;
    }

    public InMemoryClientTransport CreateClientTransport() => new(this);

    internal int NextConnectionId() => _nextConnection++;

    internal void ServerClosed() => _server = null;
}

internal enum InMemoryEventKind : byte
{
    Connected,
    Disconnected,
    Data,
}

internal readonly record struct InMemoryEvent(InMemoryEventKind Kind, InMemoryClientTransport? From, byte[]? Data, Delivery Delivery, DisconnectCause Cause);
