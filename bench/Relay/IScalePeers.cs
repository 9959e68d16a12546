namespace Shooter.Bench.Relay;

/// <summary>
/// One server's peers in a `server-scale` client process: every peer streams a pose 20 times a second
/// while <see cref="Streaming"/> and sends a reliable call to the rest of its room when asked.
/// </summary>
internal interface IScalePeers
{
    int Count { get; }

    /// <summary>Poses go out on the send ticks while set; off, the peers only keep their connections.</summary>
    bool Streaming { set; }

    /// <summary>States written so far (each goes to the other peers of the writer's room).</summary>
    long Writes { get; }

    long StatesReceived { get; }

    long CallsReceived { get; }

    /// <summary>One reliable call from <paramref name="peer"/> to the others of its room.</summary>
    void Call(int peer, int value);

    /// <summary>One frame of <paramref name="peer"/>: receive, send what is due, push it out.</summary>
    void Update(int peer);

    /// <summary>Bytes on the wire so far (see <see cref="WireBytes"/>).</summary>
    WireBytes Wire();
}

/// <summary>
/// Bytes each way on the wire: the library's counts plus 28 bytes of IP and UDP header per datagram;
/// and the state stream's share of the way down: its messages plus, per message, IP and UDP, the
/// library's 4-byte header and the 4-byte checksum (as if each travelled in a datagram of its own).
/// </summary>
internal readonly record struct WireBytes(long Up, long Down, long States)
{
    public static WireBytes operator -(WireBytes a, WireBytes b) => new(a.Up - b.Up, a.Down - b.Down, a.States - b.States);

    public static WireBytes operator +(WireBytes a, WireBytes b) => new(a.Up + b.Up, a.Down + b.Down, a.States + b.States);

    public static WireBytes Of(LiteNetLib.NetStatistics s, long sequencedMessages, long sequencedBytes) =>
        new(s.BytesSent + 28 * s.PacketsSent, s.BytesReceived + 28 * s.PacketsReceived, sequencedBytes + 36 * sequencedMessages);
}
