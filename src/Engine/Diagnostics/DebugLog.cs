namespace Shooter.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of a world's debug log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame)
{
    public override string ToString() => $"[{Level}] (frame {Frame}) {Message}";
}

/// <summary>
/// A world's debug log: writes to the console (optionally) and keeps a capture of the latest lines
/// that tests read. <see cref="Written"/> lets a harness see every line as it is written.
/// </summary>
public sealed class DebugLog
{
    // Sized for the limit up front: a capture that grows would allocate its doubled list in whichever
    // frame logs the line that crosses a power of two.
    private readonly List<LogEntry> _entries;
    private readonly string _source;
    private readonly object _gate = new();
    private int _captureLimit = 2000;

    public DebugLog(string source)
    {
        _source = source;
        _entries = new List<LogEntry>(_captureLimit + 1);
    }

    public bool WriteToConsole { get; set; } = true;

    /// <summary>How many lines the capture keeps; older ones are dropped.</summary>
    public int CaptureLimit
    {
        get => _captureLimit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            lock (_gate)
            {
                _captureLimit = value;
                _entries.EnsureCapacity(value + 1);
            }
        }
    }

    /// <summary>Frame number to stamp on lines; set by the owning world.</summary>
    internal Func<int>? FrameSource { get; set; }

    public event Action<LogEntry>? Written;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate) return _entries.ToArray();
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception caught at a boundary (a hook, a routine, a handler) as an error.</summary>
    public void Exception(Exception ex, string where) => Write(LogLevel.Error, $"Exception in {where}: {ex}");

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, FrameSource?.Invoke() ?? 0);
        lock (_gate)
        {
            _entries.Add(entry);
            if (_entries.Count > CaptureLimit) _entries.RemoveRange(0, _entries.Count - CaptureLimit / 2);
        }
        if (WriteToConsole)
        {
            var line = $"[{_source}] {LevelText(level)}{message}";
            if (level == LogLevel.Info) Console.Out.WriteLine(line);
            else Console.Error.WriteLine(line);
        }
        Written?.Invoke(entry);
    }

    /// <summary>Whether the capture holds a line of this level containing <paramref name="text"/>.</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (_gate)
        {
            for (int i = 0; i < _entries.Count; i++)
                if (_entries[i].Level == level && _entries[i].Message.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void ClearCapture()
    {
        lock (_gate) _entries.Clear();
    }

    private static string LevelText(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning: ",
        LogLevel.Error => "error: ",
        _ => "",
    };
}

/// <summary>The current world's debug log, for code that is not a component.</summary>
public static class Log
{
    private static readonly DebugLog s_fallback = new("engine");

    /// <summary>The current world's log, or a process-wide one outside any world.</summary>
    public static DebugLog Current => World.CurrentOrNull?.Log ?? s_fallback;

    public static void Info(string message) => Current.Info(message);

    public static void Warning(string message) => Current.Warning(message);

    public static void Error(string message) => Current.Error(message);
}
