using LiteNetLib;

namespace Shooter.Net.Transport.Udp;

/// <summary>
/// The library's logger is process-wide. Its default prints every line to the console (tens of
/// thousands under a flood of bad datagrams), so ours keeps only warnings and errors, and at most a
/// few per second.
/// </summary>
internal sealed class LiteNetLogging : INetLogger
{
    private const int LinesPerSecond = 5;
    private static int s_installed;
    private readonly object _gate = new();
    private long _windowStart;
    private int _inWindow;

    public static void Install()
    {
        if (Interlocked.Exchange(ref s_installed, 1) == 0)
        {
            NetDebug.Logger = new LiteNetLogging();
        }
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (level is not (NetLogLevel.Warning or NetLogLevel.Error))
        {
            return;
        }
        lock (_gate)
        {
            long now = Environment.TickCount64;
            if (now - _windowStart >= 1000)
            {
                _windowStart = now;
                _inWindow = 0;
            }
            if (++_inWindow > LinesPerSecond)
            {
                return;
            }
        }
        string text = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        Console.Error.WriteLine($"[udp] {level}: {text}");
    }
}
