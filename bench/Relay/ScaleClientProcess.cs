using System.Diagnostics;

namespace Shooter.Bench.Relay;

// The client side of `server-scale`: the room server's peers and as many bare relay peers in one
// process on one thread, LiteNetLib in manual mode (no library threads). Prints READY once both
// sets are connected (rooms full, every view seen), then on each "GO room" or "GO bare" runs one
// window of that set's load (a pose at 20/s and a call/s per peer) while the other set only keeps
// its connections, drains, and prints one RESULT line; stops on "QUIT" or the end of its input.
internal static class ScaleClientProcess
{
    /// <summary>States read in the current window, by their age in milliseconds (the last bucket holds everything older).</summary>
    private static readonly long[] s_ages = new long[1000];

    /// <summary>Every peer updates once per frame of about this long, as a game at 120 frames a second would.</summary>
    private const int FrameMs = 8;

    /// <summary>Whatever is still on its way after a window counts once it lands within this long: late is not lost.</summary>
    private const int DrainMs = 2000;

    public static void CountAge(int ms) => s_ages[Math.Clamp(ms, 0, s_ages.Length - 1)]++;

    public static int Run(string[] args)
    {
        int port = int.Parse(args[1]);
        int barePort = int.Parse(args[2]);
        int count = int.Parse(args[3]);
        int roomSize = int.Parse(args[4]);
        string prefix = args[5];
        int seconds = int.Parse(args[6]);
        int firstGroup = int.Parse(args[7]);
        var room = new ScaleRoomPeers(port, count, roomSize, prefix);
        var bare = new ScaleBarePeers(barePort, count, roomSize, firstGroup, room);
        IScalePeers[] both = [room, bare];
        PumpFor(both, 500);

        // Commands arrive on another thread so the peers keep being pumped while none is due.
        var commands = new System.Collections.Concurrent.BlockingCollection<string>();
        var reader = new Thread(() =>
        {
            while (Console.ReadLine() is { } line)
            {
                commands.Add(line.Trim());
            }
            commands.CompleteAdding();
        }) { IsBackground = true };
        reader.Start();
        Console.WriteLine("READY");
        Console.Out.Flush();
        while (!commands.IsCompleted)
        {
            if (!commands.TryTake(out var command))
            {
                Pump(both);
                Thread.Sleep(FrameMs);
                continue;
            }
            if (command == "QUIT")
            {
                break;
            }
            if (command is "GO room" or "GO bare")
            {
                var (active, idle) = command == "GO room" ? ((IScalePeers)room, (IScalePeers)bare) : (bare, room);
                Console.WriteLine("RESULT " + Window(active, idle, roomSize, seconds));
                Console.Out.Flush();
            }
        }
        room.Streaming = false;
        return 0;
    }

    /// <summary>One window of <paramref name="active"/>'s load and its drain; the RESULT fields.</summary>
    private static string Window(IScalePeers active, IScalePeers idle, int roomSize, int seconds)
    {
        Array.Clear(s_ages);
        IScalePeers[] both = [active, idle];
        int count = active.Count;
        long writesBefore = active.Writes;
        long statesBefore = active.StatesReceived;
        long callsBefore = active.CallsReceived;
        var wireBefore = active.Wire();
        long callsSent = 0;
        var nextCall = new long[count];
        for (int i = 0; i < count; i++)
        {
            nextCall[i] = i * 1000L / count;
        }
        active.Streaming = true;
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < seconds * 1000L)
        {
            long now = watch.ElapsedMilliseconds;
            for (int i = 0; i < count; i++)
            {
                if (now >= nextCall[i])
                {
                    nextCall[i] += 1000;
                    active.Call(i, i);
                    callsSent++;
                }
                active.Update(i);
            }
            for (int i = 0; i < idle.Count; i++)
            {
                idle.Update(i);
            }
            Thread.Sleep(FrameMs);
        }
        double elapsed = watch.Elapsed.TotalSeconds;
        var wire = active.Wire() - wireBefore;
        long writes = active.Writes - writesBefore;
        active.Streaming = false;
        // A sequenced state that arrives after a newer one is dropped, and that is counted as lost.
        PumpFor(both, DrainMs);
        long states = active.StatesReceived - statesBefore;
        long calls = active.CallsReceived - callsBefore;
        return FormattableString.Invariant(
            $"{count} {writes * (roomSize - 1)} {states} {callsSent * (roomSize - 1)} {calls} {wire.Up} {wire.Down} {elapsed:F3} {wire.States} {string.Join(',', s_ages)}");
    }

    private static void Pump(IScalePeers[] sets)
    {
        foreach (var set in sets)
        {
            for (int i = 0; i < set.Count; i++)
            {
                set.Update(i);
            }
        }
    }

    public static void PumpFor(IScalePeers[] sets, int ms)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < ms)
        {
            Pump(sets);
            Thread.Sleep(FrameMs);
        }
    }

    public static void PumpUntil(IScalePeers[] sets, Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.ElapsedMilliseconds > 240_000)
            {
                Console.Error.WriteLine($"Timed out waiting for {what}.");
                Environment.Exit(3);
            }
            Pump(sets);
            Thread.Sleep(FrameMs);
        }
    }
}
