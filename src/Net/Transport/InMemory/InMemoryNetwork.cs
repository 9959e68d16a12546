using System.Buffers;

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

internal readonly record struct InMemoryEvent(InMemoryEventKind Kind, InMemoryClientTransport? From, byte[]? Data, Delivery Delivery, DisconnectCause Cause, int Length = 0)
{
    // Its own pool: a match keeps hundreds of datagrams in flight, more than the shared pool keeps per size.
    private static readonly ArrayPool<byte> s_pool = ArrayPool<byte>.Create(1 << 20, 4096);

    /// <summary>A datagram in a pooled copy (the receiver only reads it during its handler), so a steady match allocates nothing per message.</summary>
    public static InMemoryEvent Datagram(InMemoryClientTransport? from, ReadOnlySpan<byte> data, Delivery delivery)
    {
        var copy = s_pool.Rent(data.Length);
        data.CopyTo(copy);
        return new InMemoryEvent(InMemoryEventKind.Data, from, copy, delivery, default, data.Length);
    }

    public ReadOnlySpan<byte> Bytes => Data.AsSpan(0, Length);

    /// <summary>Hands a delivered datagram's copy back to the pool.</summary>
    public void Release()
    {
        if (Data is not null) s_pool.Return(Data);
    }
}
