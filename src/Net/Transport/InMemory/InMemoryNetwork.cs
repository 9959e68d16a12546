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

internal readonly record struct InMemoryEvent(InMemoryEventKind Kind, InMemoryClientTransport? From, byte[]? Data, Delivery Delivery, DisconnectCause Cause)
{
    /// <summary>Bytes of <see cref="Data"/> in use: data events carry a pooled buffer, returned once delivered.</summary>
    public int Length { get; init; }

    public static InMemoryEvent Packet(InMemoryClientTransport? from, ReadOnlySpan<byte> data, Delivery delivery)
    {
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(1, data.Length));
        data.CopyTo(buffer);
        return new InMemoryEvent(InMemoryEventKind.Data, from, buffer, delivery, default) { Length = data.Length };
    }

    /// <summary>Hands a delivered packet's buffer back (the handlers only saw a span of it).</summary>
    public void Release()
    {
        if (Data is not null) System.Buffers.ArrayPool<byte>.Shared.Return(Data);
    }
}
