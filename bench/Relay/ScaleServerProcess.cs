using Shooter.Net;
using Shooter.Net.Server;

namespace Shooter.Bench.Relay;

// The server side of `server-scale`, in its own process: the real UDP room server with the game's
// limits, except the per-address connection limit (every bench client comes from 127.0.0.1), on
// the sockets it is told to share its port between.
// Answers "ALLOC" on its standard input with the bytes allocated so far (all threads, then the room
// loop's), the states relayed, the collections so far (any generation), the time paused in them and
// the messages received; stops
// on "QUIT" or the end of its input.
internal static class ScaleServerProcess
{
    public static int Run(string[] args)
    {
        using var host = ServerHost.StartLocal(0, new ServerOptions
        {
            Log = new ErrorsOnlyLog(),
            MaxConnectionsPerAddress = NetLimits.MaxPeersPerServer,
            Sockets = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture),
            StateHoldMs = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture),
        });
        Console.WriteLine($"PORT {host.Port}");
        Console.Out.Flush();
        while (Console.ReadLine() is { } line)
        {
            switch (line.Trim())
            {
                case "ALLOC":
                    long relayed = 0, received = 0;
                    using (var done = new ManualResetEventSlim())
                    {
                        host.Invoke(s => { relayed = s.StatesRelayed; received = s.MessagesReceived; done.Set(); });
                        done.Wait(5000);
                    }
                    Console.WriteLine(FormattableString.Invariant(
                        $"ALLOC {GC.GetTotalAllocatedBytes(precise: false)} {host.LoopAllocatedBytes} {relayed} {GC.CollectionCount(0)} {GC.GetTotalPauseDuration().TotalMilliseconds:F1} {received}"));
                    Console.Out.Flush();
                    break;
                case "QUIT":
                    return 0;
            }
        }
        return 0;
    }
}
