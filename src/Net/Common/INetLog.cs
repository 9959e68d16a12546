namespace Shooter.Net;

/// <summary>Where the service writes its diagnostics; the engine bridge points it at the world's debug log.</summary>
public interface INetLog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
}

/// <summary>Writes to the console with a prefix; the default when no log is given.</summary>
public sealed class ConsoleNetLog(string prefix = "net") : INetLog
{
    public void Info(string message) => Console.WriteLine($"[{prefix}] {message}");
    public void Warning(string message) => Console.WriteLine($"[{prefix}] warning: {message}");
    public void Error(string message) => Console.Error.WriteLine($"[{prefix}] error: {message}");
}

/// <summary>Keeps every line; tests read it.</summary>
public sealed class CapturingNetLog : INetLog
{
    private readonly List<(char Level, string Text)> _lines = [];
    private readonly object _gate = new();

    public IReadOnlyList<string> Infos => Select('I');
    public IReadOnlyList<string> Warnings => Select('W');
    public IReadOnlyList<string> Errors => Select('E');

    public void Info(string message) => Add('I', message);
    public void Warning(string message) => Add('W', message);
    public void Error(string message) => Add('E', message);

    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
        }
    }

    private void Add(char level, string text)
    {
        lock (_gate)
        {
            _lines.Add((level, text));
        }
    }

    private List<string> Select(char level)
    {
        lock (_gate)
        {
            return _lines.Where(l => l.Level == level).Select(l => l.Text).ToList();
        }
    }
}
