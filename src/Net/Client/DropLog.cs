namespace Shooter.Net;

/// <summary>
/// Lines about dropped remote calls, at most <see cref="LinesPerSecond"/> per sender per second; the
/// rest are counted and summed up in one line when the second is over. A peer sending thousands of
/// calls to a handler that does not exist costs the receiver's log a few lines, not thousands.
/// </summary>
internal sealed class DropLog(Func<INetLog> log)
{
    public const int LinesPerSecond = 3;
    private const int WindowMs = 1000;

    private readonly Dictionary<int, Window> _windows = [];

    private sealed class Window
    {
        public long StartMs;
        public int Lines;
        public int Suppressed;
    }

    /// <summary>Logs <paramref name="message"/> about a call from <paramref name="sender"/> unless its sender used up this second's lines.</summary>
    public void Report(int sender, long nowMs, string message, bool error = true)
    {
        if (!_windows.TryGetValue(sender, out var w))
        {
            w = new Window { StartMs = nowMs };
            _windows[sender] = w;
        }
        else if (nowMs - w.StartMs >= WindowMs)
        {
            Summarise(sender, w);
            w.StartMs = nowMs;
            w.Lines = 0;
        }
        if (++w.Lines > LinesPerSecond)
        {
            w.Suppressed++;
            return;
        }
        if (error)
        {
            log().Error(message);
        }
        else
        {
            log().Warning(message);
        }
    }

    /// <summary>Writes the counts of seconds that are over (called once per frame; allocates nothing when quiet).</summary>
    public void Tick(long nowMs)
    {
        foreach (var (sender, w) in _windows)
        {
            if (w.Suppressed > 0 && nowMs - w.StartMs >= WindowMs)
            {
                Summarise(sender, w);
                w.StartMs = nowMs;
                w.Lines = 0;
            }
        }
    }

    public void Clear() => _windows.Clear();

    private void Summarise(int sender, Window w)
    {
        if (w.Suppressed > 0)
        {
            log().Error($"... and {w.Suppressed} more dropped calls from actor {sender} in that second, not logged one by one.");
            w.Suppressed = 0;
        }
    }
}
