/*
 * Starts a second copy of the running executable with other arguments and talks to it in text
 * lines over redirected pipes. The caller sends a command with WriteLine, then blocks in ReadUntil
 * for the line that answers it.
 */
using System.Diagnostics;

namespace Shooter.Bench.Relay;

/// <summary>A child bench process spoken to through its standard input and output.</summary>
internal sealed class BenchChild : IDisposable
{
    private readonly Process _process;

    private BenchChild(Process process) => _process = process;

    public int Pid => _process.Id;

    public static BenchChild Start(string arguments)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!, arguments)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        return new BenchChild(Process.Start(info) ?? throw new InvalidOperationException($"Could not start '{arguments}'."));
    }

    /// <summary>
    /// A child that has already exited breaks the pipe; the IOException is dropped, so a last
    /// command sent during cleanup does not throw.
    /// </summary>
    public void WriteLine(string line)
    {
        try
        {
            _process.StandardInput.WriteLine(line);
            _process.StandardInput.Flush();
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The rest of the first output line starting with <paramref name="prefix"/>.</summary>
    public string ReadUntil(string prefix, int timeoutMs)
    {
        // ReadLine has no timeout of its own, so it runs on a task whose wait can be bounded.
        // Lines without the prefix are consumed and lost.
        var task = Task.Run(() =>
        {
            while (_process.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith(prefix, StringComparison.Ordinal))
                {
                    return line[prefix.Length..];
                }
            }
            return null;
        });
        // A null result means the child closed its output before the prefix came; it raises the
        // same exception as a timeout.
        if (!task.Wait(timeoutMs) || task.Result is null)
        {
            throw new TimeoutException($"No '{prefix.Trim()}' from a bench process within {timeoutMs} ms.");
        }
        return task.Result;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.WaitForExit(10_000))
            {
                _process.Kill();
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }
}
