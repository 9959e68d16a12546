using System.Diagnostics;
using System.Globalization;
using Shooter.Net.Server;

namespace Shooter.Bench.Relay;

// How far one room server process goes, measured for real: the UDP server in its own process, the
// peers in other processes (up to 128 each, LiteNetLib in manual mode), rooms of 16 and of 32,
// every peer streaming a pose 20 times a second and sending one reliable call a second. Prints the
// server process's CPU (all threads and its busiest thread, in % of one core, from /proc), its
// allocation rate (the whole process, and in brackets the room loop's own thread; over the whole window and again after
// its first seconds, when pools have reached their working size, also per message the server received (all its threads
// over those messages: an upper bound for the receive path); with the collections and their pauses), wire bytes per peer each way (IP and UDP headers included), bytes per pose per
// receiver (the state stream's datagrams, and in brackets all downward traffic over the poses), and deliveries lost (states are sequenced: a late one is dropped; calls are reliable).
// Leaves out: other machines; the client processes share this machine's cores with the server.
public static class ServerScaleBench
{
    private const int PeersPerProcess = 128;
    private const int Seconds = 6;

    /// <summary>
    /// The first seconds of load fill the library's packet pool and the server's lists to their
    /// working size; the steady allocation rate is read after them.
    /// </summary>
    private const int WarmUpMs = 2000;

    public static void Run(string[] args)
    {
        var configs = new List<(int Peers, int Room)>();
        foreach (int room in new[] { 16, 32 })
        {
            foreach (int peers in new[] { 256, 1024, 2048 })
            {
                configs.Add((peers, room));
            }
        }
        if (args.Length >= 3 && int.TryParse(args[1], out int onlyPeers) && int.TryParse(args[2], out int onlyRoom))
        {
            configs = [(onlyPeers, onlyRoom)];
        }
        // The stand-alone server's choice for this machine, unless asked for another.
        int sockets = args.Length >= 4 && int.TryParse(args[3], out int asked) ? asked : ServerOptions.SocketsFor(Environment.ProcessorCount);
        int holdMs = args.Length >= 5 && int.TryParse(args[4], out int hold) ? hold : ServerOptions.DefaultStateHoldMs;
        Console.WriteLine($"server scale: the UDP room server in its own process ({sockets} sockets on its port, states held up to {holdMs} ms), peers in processes of {PeersPerProcess}, a pose at 20/s and a call/s per peer, {Seconds} s each");
        Console.WriteLine($"  {"peers",5} {"room",4}  {"cpu all",8} {"busiest",8} {"(thread)",-22} {"alloc (room loop)",26}  {"up/peer",9} {"down/peer",10} {"B/pose/rcv (all)",17}  {"states lost",12} {"calls lost",10}");
        foreach (var (peers, room) in configs)
        {
            try
            {
                Measure(peers, room, sockets, holdMs);
            }
            catch (Exception e) when (e is TimeoutException or InvalidOperationException)
            {
                Console.WriteLine($"  {peers,5} {room,4}  failed: {e.Message}");
            }
        }
    }

    private static void Measure(int peers, int roomSize, int sockets, int holdMs)
    {
        using var server = BenchChild.Start($"scale-server {sockets} {holdMs}");
        int port = int.Parse(server.ReadUntil("PORT ", 20_000), CultureInfo.InvariantCulture);
        var clients = new List<BenchChild>();
        try
        {
            for (int p = 0; p < peers / PeersPerProcess; p++)
            {
                clients.Add(BenchChild.Start($"scale-clients {port} {PeersPerProcess} {roomSize} s{roomSize}p{p} {Seconds}"));
            }
            foreach (var c in clients)
            {
                c.ReadUntil("READY", 300_000);
            }
            var cpuBefore = ThreadTimes(server.Pid);
            var before = Alloc(server);
            var clock = Stopwatch.StartNew();
            foreach (var c in clients)
            {
                c.WriteLine("GO");
            }
            Thread.Sleep(WarmUpMs);
            var warm = Alloc(server);
            double warmAt = clock.Elapsed.TotalSeconds;
            Thread.Sleep(Seconds * 1000 - WarmUpMs);
            var cpuAfter = ThreadTimes(server.Pid);
            double window = clock.Elapsed.TotalSeconds;
            var after = Alloc(server);

            long statesExpected = 0, states = 0, callsExpected = 0, calls = 0, up = 0, down = 0, stateWire = 0;
            var ages = new long[1000];
            double elapsed = 0;
            foreach (var c in clients)
            {
                var f = c.ReadUntil("RESULT ", 60_000).Split(' ');
                statesExpected += long.Parse(f[1], CultureInfo.InvariantCulture);
                states += long.Parse(f[2], CultureInfo.InvariantCulture);
                callsExpected += long.Parse(f[3], CultureInfo.InvariantCulture);
                calls += long.Parse(f[4], CultureInfo.InvariantCulture);
                up += long.Parse(f[5], CultureInfo.InvariantCulture);
                down += long.Parse(f[6], CultureInfo.InvariantCulture);
                elapsed = Math.Max(elapsed, double.Parse(f[7], CultureInfo.InvariantCulture));
                stateWire += long.Parse(f[8], CultureInfo.InvariantCulture);
                var bucket = f[9].Split(',');
                for (int a = 0; a < ages.Length; a++)
                {
                    ages[a] += long.Parse(bucket[a], CultureInfo.InvariantCulture);
                }
            }
            double tick = 100.0;
            double all = 0;
            double busiest = 0;
            string busiestName = "";
            foreach (var (tid, (name, ticks)) in cpuAfter)
            {
                double used = (ticks - (cpuBefore.TryGetValue(tid, out var b) ? b.Ticks : 0)) / tick / window;
                all += used;
                if (used > busiest)
                {
                    busiest = used;
                    busiestName = name;
                }
            }
            double allocRate = (after.All - before.All) / window;
            double loopRate = (after.Loop - before.Loop) / window;
            double steadyRate = (after.All - warm.All) / (window - warmAt);
            double steadyLoopRate = (after.Loop - warm.Loop) / (window - warmAt);
            double perReceived = (after.All - warm.All) / (double)Math.Max(1, after.Received - warm.Received);
            double upPerPeer = up / (double)peers / elapsed;
            double downPerPeer = down / (double)peers / elapsed;
            // Per pose per receiver: the state stream's datagrams over the poses they carried, and
            // everything a receiver got (calls, acknowledgements, pings too) over the same poses.
            double perPose = stateWire / (double)Math.Max(1, states);
            double allPerPose = down / (double)Math.Max(1, states);
            Console.WriteLine(FormattableString.Invariant(
                $"  {peers,5} {roomSize,4}  {all * 100,7:F0}% {busiest * 100,7:F0}% {"(" + busiestName + ")",-22} {allocRate / 1e6,6:F2} MB/s ({loopRate / 1e3:F1} KB/s loop)  {upPerPeer / 1000,6:F2} KB/s {downPerPeer / 1000,7:F2} KB/s {perPose,6:F1} ({allPerPose:F1})  {Lost(statesExpected, states),12} {Lost(callsExpected, calls),10}  state age p50 {Percentile(ages, 0.5)} ms p99 {Percentile(ages, 0.99)} ms, server relayed {100.0 * (after.Relayed - before.Relayed) / Math.Max(1, statesExpected):F1}% of the expected states;")
                + FormattableString.Invariant($" after the first {WarmUpMs / 1000} s {steadyRate / 1e6:F2} MB/s ({steadyLoopRate / 1e3:F1} KB/s loop), {perReceived:F1} B per message received; {after.Collections - before.Collections} collections, {after.PauseMs - before.PauseMs:F0} ms paused"));
        }
        finally
        {
            foreach (var c in clients)
            {
                c.Dispose();
            }
            server.WriteLine("QUIT");
        }
    }

    /// <summary>The age in milliseconds below which <paramref name="share"/> of the states were read.</summary>
    private static int Percentile(long[] ages, double share)
    {
        long total = ages.Sum();
        long seen = 0;
        for (int a = 0; a < ages.Length; a++)
        {
            seen += ages[a];
            if (seen >= share * total)
            {
                return a;
            }
        }
        return ages.Length - 1;
    }

    /// <summary>Deliveries missing; more arriving than were sent would be a counting fault, so it shows.</summary>
    private static string Lost(long expected, long got) => got > expected
        ? FormattableString.Invariant($"{expected - got} (surplus)")
        : FormattableString.Invariant($"{expected - got} ({100.0 * (expected - got) / Math.Max(1, expected):F2}%)");

    /// <summary>Bytes the server process has allocated (all threads) and its room loop alone, states relayed, collections and time paused in them.</summary>
    private readonly record struct AllocReading(long All, long Loop, long Relayed, long Collections, double PauseMs, long Received);

    private static AllocReading Alloc(BenchChild server)
    {
        server.WriteLine("ALLOC");
        var f = server.ReadUntil("ALLOC ", 10_000).Split(' ');
        return new AllocReading(long.Parse(f[0], CultureInfo.InvariantCulture), long.Parse(f[1], CultureInfo.InvariantCulture), long.Parse(f[2], CultureInfo.InvariantCulture),
            long.Parse(f[3], CultureInfo.InvariantCulture), double.Parse(f[4], CultureInfo.InvariantCulture), long.Parse(f[5], CultureInfo.InvariantCulture));
    }

    /// <summary>User plus system clock ticks of every thread of a process, with the thread's name (Linux /proc).</summary>
    private static Dictionary<int, (string Name, long Ticks)> ThreadTimes(int pid)
    {
        var result = new Dictionary<int, (string, long)>();
        foreach (var dir in Directory.GetDirectories($"/proc/{pid}/task"))
        {
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
                string name = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
                result[int.Parse(Path.GetFileName(dir), CultureInfo.InvariantCulture)] = (name, ticks);
            }
            catch (IOException)
            {
                // The thread ended in between.
            }
        }
        return result;
    }
}
