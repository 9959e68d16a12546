namespace Shooter.Net;

/// <summary>How loudly a dropped call is reported.</summary>
internal enum DropLevel
{
    /// <summary>A normal race (the call's view was destroyed while the call was on its way): quiet.</summary>
    Info,
    Warning,

    /// <summary>A call that should not have been sent or cannot be read: a fault somewhere.</summary>
    Error,
}

/// <summary>
/// Lines about dropped remote calls, at most <see cref="LinesPerSecond"/> per sender and level per
/// second (<see cref="QuietLinesPerSecond"/> for the quiet level); the rest are counted and summed up
/// in one line at their level when the second is over. A peer sending thousands of calls to a handler
/// that does not exist costs the receiver's log a few lines, not thousands, and a burst of harmless
/// late calls never uses up the lines that a real fault from the same sender would get.
/// </summary>
internal sealed class DropLog(Func<INetLog> log)
{
    public const int LinesPerSecond = 3;
    public const int QuietLinesPerSecond = 1;
    private const int WindowMs = 1000;

    private readonly Dictionary<(int Sender, DropLevel Level), Window> _windows = [];

    private sealed class Window
    {
        public long StartMs;
        public int Lines;
        public int Suppressed;
    }

    /// <summary>Logs <paramref name="message"/> about a call from <paramref name="sender"/> unless its sender used up this second's lines at that level.</summary>
    public void Report(int sender, long nowMs, string message, DropLevel level = DropLevel.Error)
    {
        var key = (sender, level);
        if (!_windows.TryGetValue(key, out var w))
        {
            w = new Window { StartMs = nowMs };
            _windows[key] = w;
        }
        else if (nowMs - w.StartMs >= WindowMs)
        {
            Summarise(key, w);
            w.StartMs = nowMs;
            w.Lines = 0;
        }
        if (++w.Lines > (level == DropLevel.Info ? QuietLinesPerSecond : LinesPerSecond))
        {
            w.Suppressed++;
            return;
        }
        Write(level, message);
    }

    /// <summary>Writes the counts of seconds that are over (called once per frame; allocates nothing when quiet).</summary>
    public void Tick(long nowMs)
    {
        foreach (var (key, w) in _windows)
        {
            if (w.Suppressed > 0 && nowMs - w.StartMs >= WindowMs)
            {
                Summarise(key, w);
                w.StartMs = nowMs;
                w.Lines = 0;
            }
        }
    }

    public void Clear() => _windows.Clear();

    private void Summarise((int Sender, DropLevel Level) key, Window w)
    {
        if (w.Suppressed > 0)
        {
            Write(key.Level, key.Level == DropLevel.Info
                ? $"... and {w.Suppressed} more calls from actor {key.Sender} to views already gone here in that second, not logged one by one."
                : $"... and {w.Suppressed} more dropped calls from actor {key.Sender} in that second, not logged one by one.");
            w.Suppressed = 0;
        }
    }

    private void Write(DropLevel level, string message)
    {
        switch (level)
        {
            case DropLevel.Info:
                log().Info(message);
                break;
            case DropLevel.Warning:
                log().Warning(message);
                break;
            default:
                log().Error(message);
                break;
        }
    }
}
