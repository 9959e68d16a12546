using System.Diagnostics;
using System.Globalization;

namespace Shooter.Bench.Relay;

/// <summary>
/// What one window of `server-scale` measured on one server: its process's CPU over all threads and
/// its busiest thread (% of one core), allocation rates, wire bytes per peer and per pose per
/// receiver, the share of deliveries lost, the state age, and the machine's load average as it began.
/// </summary>
internal sealed record ServerScaleWindow
{
    public required double Cpu { get; init; }
    public required double Busiest { get; init; }
    public required string BusiestThread { get; init; }
    public required double AllocMBps { get; init; }
    public required double LoopKBps { get; init; }
    public required double SteadyAllocMBps { get; init; }
    public required double SteadyLoopKBps { get; init; }
    public required double BytesPerReceived { get; init; }
    public required long Collections { get; init; }
    public required double PausedMs { get; init; }
    public required double UpKBps { get; init; }
    public required double DownKBps { get; init; }
    public required double StateBytesPerPose { get; init; }
    public required double AllBytesPerPose { get; init; }
    public required long StatesExpected { get; init; }
    public required long States { get; init; }
    public required long CallsExpected { get; init; }
    public required long Calls { get; init; }
    public required int AgeP50 { get; init; }
    public required int AgeP99 { get; init; }
    public required double RelayedShare { get; init; }
    public required double Load { get; init; }

    /// <summary>The server's CPU time (all threads) per state delivered, in microseconds: its cost for the work actually done, where one server drops states.</summary>
    public required double CpuUsPerState { get; init; }

    public double StatesLostShare => Lost(StatesExpected, States);

    public double CallsLostShare => Lost(CallsExpected, Calls);

    private static double Lost(long expected, long got) => 100.0 * (expected - got) / Math.Max(1, expected);

    /// <summary>
    /// The first seconds of load fill the library's packet pool and the server's lists to their
    /// working size; the steady allocation rate is read after them.
    /// </summary>
    public const int WarmUpMs = 2000;

    /// <summary>Starts <paramref name="go"/> on every client process, measures <paramref name="server"/> for <paramref name="seconds"/> and collects the clients' counts.</summary>
    public static ServerScaleWindow Measure(BenchChild server, IReadOnlyList<BenchChild> clients, string go, int peers, int seconds)
    {
        double load = LoadAverage();
        var cpuBefore = ThreadTimes(server.Pid);
        var before = Alloc(server);
        var clock = Stopwatch.StartNew();
        foreach (var c in clients)
        {
            c.WriteLine(go);
        }
        Thread.Sleep(WarmUpMs);
        var warm = Alloc(server);
        double warmAt = clock.Elapsed.TotalSeconds;
        Thread.Sleep(seconds * 1000 - WarmUpMs);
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
        const double TicksPerSecond = 100.0;
        double all = 0;
        double busiest = 0;
        string busiestName = "";
        foreach (var (tid, (name, ticks)) in cpuAfter)
        {
            double used = (ticks - (cpuBefore.TryGetValue(tid, out var b) ? b.Ticks : 0)) / TicksPerSecond / window;
            all += used;
            if (used > busiest)
            {
                busiest = used;
                busiestName = name;
            }
        }
        double steadySeconds = window - warmAt;
        return new ServerScaleWindow
        {
            Cpu = all * 100,
            Busiest = busiest * 100,
            BusiestThread = busiestName,
            AllocMBps = (after.All - before.All) / window / 1e6,
            LoopKBps = (after.Loop - before.Loop) / window / 1e3,
            SteadyAllocMBps = (after.All - warm.All) / steadySeconds / 1e6,
            SteadyLoopKBps = (after.Loop - warm.Loop) / steadySeconds / 1e3,
            BytesPerReceived = (after.All - warm.All) / (double)Math.Max(1, after.Received - warm.Received),
            Collections = after.Collections - before.Collections,
            PausedMs = after.PauseMs - before.PauseMs,
            UpKBps = up / (double)peers / elapsed / 1000,
            DownKBps = down / (double)peers / elapsed / 1000,
            // Per pose per receiver: the state stream's datagrams over the poses they carried, and
            // everything a receiver got (calls, acknowledgements, pings too) over the same poses.
            // Not a number when the client processes could not tell the state stream's bytes apart.
            StateBytesPerPose = stateWire > 0 ? stateWire / (double)Math.Max(1, states) : double.NaN,
            AllBytesPerPose = down / (double)Math.Max(1, states),
            StatesExpected = statesExpected,
            States = states,
            CallsExpected = callsExpected,
            Calls = calls,
            AgeP50 = Percentile(ages, 0.5),
            AgeP99 = Percentile(ages, 0.99),
            RelayedShare = 100.0 * (after.Relayed - before.Relayed) / Math.Max(1, statesExpected),
            Load = load,
            CpuUsPerState = all * window * 1e6 / Math.Max(1, states),
        };
    }

    /// <summary>One line in the columns of <see cref="ServerScaleBench"/>'s header.</summary>
    public string Line() => FormattableString.Invariant(
        $"{Cpu,7:F0}% {Busiest,7:F0}% {"(" + BusiestThread + ")",-22} {AllocMBps,6:F2} MB/s ({LoopKBps:F1} KB/s loop)  {UpKBps,6:F2} KB/s {DownKBps,7:F2} KB/s {(double.IsNaN(StateBytesPerPose) ? "n/a" : StateBytesPerPose.ToString("F1", CultureInfo.InvariantCulture)),6} ({AllBytesPerPose:F1})  {LostText(StatesExpected, States),12} {LostText(CallsExpected, Calls),10}  load {Load:F1}; state age p50 {AgeP50} ms p99 {AgeP99} ms, server relayed {RelayedShare:F1}% of the expected states;")
        + FormattableString.Invariant($" after the first {WarmUpMs / 1000} s {SteadyAllocMBps:F2} MB/s ({SteadyLoopKBps:F1} KB/s loop), {BytesPerReceived:F1} B per message received; {Collections} collections, {PausedMs:F0} ms paused");

    /// <summary>Deliveries missing; more arriving than were sent would be a counting fault, so it shows.</summary>
    private static string LostText(long expected, long got) => got > expected
        ? FormattableString.Invariant($"{expected - got} (surplus)")
        : FormattableString.Invariant($"{expected - got} ({Lost(expected, got):F2}%)");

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

    /// <summary>Bytes the server process has allocated (all threads) and its room loop alone, states relayed, collections and time paused in them, messages received.</summary>
    private readonly record struct AllocReading(long All, long Loop, long Relayed, long Collections, double PauseMs, long Received);

    private static AllocReading Alloc(BenchChild server)
    {
        server.WriteLine("ALLOC");
        var f = server.ReadUntil("ALLOC ", 10_000).Split(' ');
        return new AllocReading(long.Parse(f[0], CultureInfo.InvariantCulture), long.Parse(f[1], CultureInfo.InvariantCulture), long.Parse(f[2], CultureInfo.InvariantCulture),
            long.Parse(f[3], CultureInfo.InvariantCulture), double.Parse(f[4], CultureInfo.InvariantCulture), long.Parse(f[5], CultureInfo.InvariantCulture));
    }

    /// <summary>The machine's load average over the last minute (Linux /proc), or not a number.</summary>
    private static double LoadAverage()
    {
        try
        {
            return double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            return double.NaN;
        }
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
