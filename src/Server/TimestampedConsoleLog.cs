/*
 * Writes each message as one line with UTC time, level and text, under one lock for both streams,
 * so lines from several threads do not mix.
 */
using Shooter.Net;

namespace Shooter.Server;

/// <summary>Console lines with a UTC time stamp, errors on standard error.</summary>
internal sealed class TimestampedConsoleLog : INetLog
{
    private readonly object _gate = new();

    public void Info(string message) => Write(Console.Out, "info", message);
    public void Warning(string message) => Write(Console.Out, "warn", message);
    public void Error(string message) => Write(Console.Error, "error", message);

    private void Write(TextWriter to, string level, string message)
    {
        lock (_gate)
        {
            // Read inside the lock, so stamps follow the order of writing.
            to.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {level} {message}");
        }
    }
}
