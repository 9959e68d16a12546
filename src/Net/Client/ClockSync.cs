namespace Shooter.Net;

/// <summary>
/// Estimates the server clock from round trips: each sample assumes the reply left the server
/// halfway through the trip; the sample with the shortest trip among the recent ones wins, since it
/// has the least room for error.
/// </summary>
internal sealed class ClockSync
{
    private const int Window = 8;
    private readonly (long Offset, long Rtt)[] _samples = new (long, long)[Window];
    private int _count;
    private int _next;

    public bool HasSample => _count > 0;
    public long OffsetMs { get; private set; }
    public int RoundTripMs { get; private set; }

    public void Reset()
    {
        _count = 0;
        _next = 0;
        OffsetMs = 0;
        RoundTripMs = 0;
    }

    public void AddSample(long sentLocal, int serverTime, long receivedLocal)
    {
        long rtt = Math.Max(0, receivedLocal - sentLocal);
        long offset = serverTime + rtt / 2 - receivedLocal;
        _samples[_next] = (offset, rtt);
        _next = (_next + 1) % Window;
        _count = Math.Min(_count + 1, Window);
        var best = _samples[0];
        for (int i = 1; i < _count; i++)
        {
            if (_samples[i].Rtt < best.Rtt)
            {
                best = _samples[i];
            }
        }
        OffsetMs = best.Offset;
        RoundTripMs = (int)Math.Min(int.MaxValue, rtt);
    }

    /// <summary>The server's wrapping 32-bit millisecond clock as seen from <paramref name="localNow"/>.</summary>
    public int ServerTime(long localNow) => unchecked((int)(localNow + OffsetMs));
}
