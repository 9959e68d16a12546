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

    // The network's own packet buffers: the shared pool is also used by every other thread of the
    // process (parallel tests), so a rent there can miss and allocate; this one only refills from
    // this network's deliveries, and a steady match reuses the same buffers frame after frame.
    internal System.Buffers.ArrayPool<byte> Packets { get; } = System.Buffers.ArrayPool<byte>.Create(1 << 20, 1024);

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

    public static InMemoryEvent Packet(System.Buffers.ArrayPool<byte> pool, InMemoryClientTransport? from, ReadOnlySpan<byte> data, Delivery delivery)
    {
        var buffer = pool.Rent(Math.Max(1, data.Length));
        data.CopyTo(buffer);
        return new InMemoryEvent(InMemoryEventKind.Data, from, buffer, delivery, default) { Length = data.Length };
    }

    /// <summary>Hands a delivered packet's buffer back (the handlers only saw a span of it).</summary>
    public void Release(System.Buffers.ArrayPool<byte> pool)
    {
        if (Data is not null) pool.Return(Data);
    }
}
