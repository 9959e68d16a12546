using System.Diagnostics;

namespace Shooter.Net;

/// <summary>Milliseconds from an arbitrary start; tests drive a manual clock, real peers a stopwatch.</summary>
public interface INetClock
{
    long NowMs { get; }
}

public sealed class StopwatchClock : INetClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public long NowMs => _watch.ElapsedMilliseconds;

    /// <summary>Fractional milliseconds, for latency measurements.</summary>
    public double NowPreciseMs => _watch.Elapsed.TotalMilliseconds;
}

/// <summary>A clock that moves only when told; shared by the server and clients of one stepped test.</summary>
public sealed class ManualClock(long startMs = 0) : INetClock
{
    public long NowMs { get; private set; } = startMs;

    private double _fraction;

    public void Advance(long ms)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(ms);
        NowMs += ms;
    }

    /// <summary>Advances by a frame time in seconds, carrying the sub-millisecond rest to the next call.</summary>
    public void AdvanceSeconds(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        _fraction += seconds * 1000.0;
        long whole = (long)_fraction;
        _fraction -= whole;
        NowMs += whole;
    }
}
