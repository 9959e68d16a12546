namespace Shooter.Net;

public sealed class NetClientOptions
{
    /// <summary>Time source; share one manual clock between a stepped server and its clients in tests.</summary>
    public INetClock Clock { get; init; } = new StopwatchClock();

    public INetLog Log { get; init; } = new ConsoleNetLog("net");

    /// <summary>State stream sends per second.</summary>
    public int SendRate { get; init; } = 20;

    /// <summary>How often the clock is re-synchronised with the server.</summary>
    public int PingIntervalMs { get; init; } = 1000;
}
