using Shooter.Engine;

namespace Shooter.Testing;

/// <summary>A warning or error that a test did not say it expects.</summary>
public sealed class UnexpectedLogException : Exception
{
    public UnexpectedLogException(string message) : base(message) { }
}

/// <summary>A line a test expects in a world's log: a level and a piece of its text.</summary>
public sealed class LogExpectation
{
    internal LogExpectation(LogLevel level, string text)
    {
        Level = level;
        Text = text;
    }

    public LogLevel Level { get; }
    public string Text { get; }

    /// <summary>How many lines matched so far.</summary>
    public int Matches { get; internal set; }

    internal bool IsMatch(LogEntry e) => e.Level == Level && e.Message.Contains(Text, StringComparison.Ordinal);

    public override string ToString() => $"{Level} containing \"{Text}\"";
}

/// <summary>
/// Watches one world's log: every warning or error must match an expectation, else
/// <see cref="ThrowIfUnexpected"/> fails the test with the offending lines.
/// </summary>
public sealed class LogWatch : IDisposable
{
    private readonly DebugLog _log;
    private readonly string _worldName;
    // Room for a long test's lines up front: growing would allocate in whichever frame logs the line that
    // crosses a power of two, inside a measured zero-allocation window.
    private readonly List<LogEntry> _all = new(4096);
    private readonly List<LogEntry> _unexpected = new();
    private readonly List<LogExpectation> _expected = new();
    private readonly object _gate = new();

    public LogWatch(DebugLog log, string worldName)
    {
        _log = log;
        _worldName = worldName;
        log.Written += OnWritten;
    }

    /// <summary>Every line written since the watch started.</summary>
    public IReadOnlyList<LogEntry> Lines
    {
        get
        {
            lock (_gate) return _all.ToArray();
        }
    }

    public LogExpectation Expect(LogLevel level, string text)
    {
        var e = new LogExpectation(level, text);
        lock (_gate) _expected.Add(e);
        return e;
    }

    public bool Contains(LogLevel level, string text)
    {
        lock (_gate) return _all.Exists(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));
    }

    public void ThrowIfUnexpected()
    {
        lock (_gate)
        {
            if (_unexpected.Count == 0) return;
            var lines = string.Join("\n  ", _unexpected);
            _unexpected.Clear();
            // The last lines before (info included) usually say how the world got there.
            var recent = string.Join("\n  ", _all.Skip(Math.Max(0, _all.Count - 12)));
            throw new UnexpectedLogException(
                $"World \"{_worldName}\" logged what the test did not expect:\n  {lines}\nIts last log lines:\n  {recent}");
        }
    }

    /// <summary>Fails when an expectation never matched.</summary>
    public void ThrowIfUnmet()
    {
        lock (_gate)
        {
            var unmet = _expected.FindAll(e => e.Matches == 0);
            if (unmet.Count > 0)
                throw new UnexpectedLogException($"World \"{_worldName}\" never logged the expected {string.Join(", ", unmet)}.");
        }
    }

    private void OnWritten(LogEntry entry)
    {
        lock (_gate)
        {
            _all.Add(entry);
            if (entry.Level == LogLevel.Info) return;
            bool matched = false;
            foreach (var e in _expected)
            {
                if (!e.IsMatch(entry)) continue;
                e.Matches++;
                matched = true;
            }
            if (!matched) _unexpected.Add(entry);
        }
    }

    public void Dispose() => _log.Written -= OnWritten;
}
