namespace Shooter.Net.Server;

/// <summary>The server's record of one connection.</summary>
internal sealed class ServerPeer(int connection, string remote, long connectedAt, ServerOptions options)
{
    public int Connection { get; } = connection;
    public string Remote { get; } = remote;
    public long ConnectedAt { get; } = connectedAt;
    public bool Welcomed { get; set; }
    public bool Closing { get; set; }
    public string GameVersion { get; set; } = "";
    public string Nickname { get; set; } = "";

    public ServerRoom? Room { get; set; }
    public int Actor { get; set; }
    public RawProperties Properties { get; } = new();

    public RateLimiter Messages = new(options.MessagesPerSecond, options.BurstSeconds, connectedAt);
    public RateLimiter Bytes = new(options.BytesPerSecond, options.BurstSeconds, connectedAt);

    /// <summary>This peer's share of its room's deliveries per second (set on joining, as the room's peer count changes).</summary>
    public RateLimiter Deliveries = new(options.RoomDeliveriesPerSecond, options.BurstSeconds, connectedAt);
    /// <summary>What waits to go out to this peer (see <see cref="Outbox"/>).</summary>
    public Outbox Outbox { get; } = new();

    public int Strikes { get; set; }
    public int Rejections { get; set; }

    public bool InLobby => Welcomed && Room is null && !Closing;

    public override string ToString() => Room is null
        ? $"connection {Connection} ({Remote}, '{Nickname}')"
        : $"connection {Connection} ({Remote}, '{Nickname}', actor {Actor} in '{Room.Name}')";
}
