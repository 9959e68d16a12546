namespace Shooter.Net.Server;

/// <summary>Tuning of one room server. The defaults are what the game runs with.</summary>
public sealed class ServerOptions
{
    public const int DefaultMessagesPerSecond = 2000;
    public const int DefaultBytesPerSecond = 512 * 1024;
    public const int DefaultBurstSeconds = 2;
    public const int DefaultMaxStrikes = 20;
    public const int DefaultHelloTimeoutMs = 10_000;
    public const int DefaultRejectLogsPerPeer = 10;
    public const int DefaultRoomListIntervalMs = 250;
    public const int DefaultRoomDeliveriesPerSecond = 120_000;

    public INetClock Clock { get; init; } = new StopwatchClock();
    public INetLog Log { get; init; } = new ConsoleNetLog("server");

    /// <summary>Sustained messages per second one peer may send; bursts up to <see cref="BurstSeconds"/> worth.</summary>
    public int MessagesPerSecond { get; init; } = DefaultMessagesPerSecond;

    public int BytesPerSecond { get; init; } = DefaultBytesPerSecond;
    public int BurstSeconds { get; init; } = DefaultBurstSeconds;

    /// <summary>
    /// Deliveries (messages times receivers) one room may cause per second, split evenly among its
    /// peers: each peer's share is this over the room's peer count. A 20-player match (the game's
    /// largest) at 20 states and 40 calls per peer per second uses a fifth of it, a 32-peer room at
    /// 20 states and 80 calls fits, and even a 64-peer room keeps 30 messages per peer per second; a
    /// room whose peers all send flat out cannot take the server's time from the other rooms.
    /// </summary>
    public int RoomDeliveriesPerSecond { get; init; } = DefaultRoomDeliveriesPerSecond;

    /// <summary>Malformed or over-limit messages a peer may send (one forgiven per second) before it is disconnected.</summary>
    public int MaxStrikes { get; init; } = DefaultMaxStrikes;

    /// <summary>A connection that has not said hello by then is closed.</summary>
    public int HelloTimeoutMs { get; init; } = DefaultHelloTimeoutMs;

    /// <summary>Rejections logged per peer in full; later ones are only counted, so a flood cannot flood the log.</summary>
    public int RejectLogsPerPeer { get; init; } = DefaultRejectLogsPerPeer;

    /// <summary>Shortest time between two pushes of one lobby's room list (changes in between are sent together).</summary>
    public int RoomListIntervalMs { get; init; } = DefaultRoomListIntervalMs;

    /// <summary>How often the server logs its counts of peers, rooms and rejections; 0 = never.</summary>
    public int StatsIntervalMs { get; init; }

    /// <summary>Peers the server holds; the next one is refused with the server-full reason.</summary>
    public int MaxPeers { get; init; } = NetLimits.MaxPeersPerServer;

    /// <summary>
    /// UDP connections one address may hold; keeps one host from taking every slot. Load tests from
    /// one machine raise it.
    /// </summary>
    public int MaxConnectionsPerAddress { get; init; } = NetLimits.MaxConnectionsPerAddress;

    /// <summary>
    /// UDP sockets sharing the server's port, each with its own library send and receive threads
    /// (Linux only; one elsewhere). One carries about a thousand peers; the stand-alone server
    /// picks more on a machine with the cores for them (see <see cref="SocketsFor"/>).
    /// </summary>
    public int Sockets { get; init; } = 1;

    /// <summary>A socket per four cores, at most four: the library's threads get their cores while the room loop keeps its own.</summary>
    public static int SocketsFor(int processors) => Math.Clamp(processors / 4, 1, 4);

    /// <summary>
    /// Longest a relayed state waits for the rest of its room's states before it goes out to a
    /// receiver (states from every other peer go at once); 0 sends them at every wake. States are
    /// shown about 100 ms behind anyway, so a few milliseconds cost nothing visible, while one
    /// datagram per receiver per tick instead of several saves bytes and the send threads' time.
    /// </summary>
    public int StateHoldMs { get; init; } = DefaultStateHoldMs;

    public const int DefaultStateHoldMs = 8;

    /// <summary>Seed of the random-join choice; fixed in tests.</summary>
    public int? RandomSeed { get; init; }
}
