using Shooter.Net;

namespace Shooter.Bench;

/// <summary>The benchmarks' network log: only errors, so logging costs nothing in a measured round and a fault still shows.</summary>
internal sealed class ErrorsOnlyLog : INetLog
{
    public void Info(string message) { }
    public void Warning(string message) { }
    public void Error(string message) => Console.Error.WriteLine(message);
}
