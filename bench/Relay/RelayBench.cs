using System.Diagnostics;

namespace Shooter.Bench.Relay;

// Small reliable calls relayed through a room of 16 clients over UDP on loopback, against a bare
// LiteNetLib relay with the same fan-out (every message forwarded to the other 15 from its receive
// thread), a bare LiteNetLib echo (back to the sender only) and the bare relay with the CRC32C layer
// the room service runs on both ends (what the checksum alone costs), all four set up once and measured
// in interleaved rounds, the order rotating each round, so machine noise hits each alike.
// Each round: flat out (deliveries per second at the receivers), then under load: a steady offered
// load at half the bare relay's rate of that round, every delivery's latency recorded (many
// messages in flight). Prints per-round ratios with their median and spread, and the latency the
// room server adds under load at p50 and p99. Leaves out: real networks (loopback only); the
// clients run in this process.
public static class RelayBench
{
    public const int Clients = 16;
    private const int Rounds = 5;
    private const int FlatOutMs = 1500;
    private const int LoadedMs = 1500;
    private const int SendsPerClientPerLoop = 2;

    private static readonly Stopwatch s_clock = Stopwatch.StartNew();

    /// <summary>Microseconds since the bench started; the stamp every message carries.</summary>
    internal static int NowUs => (int)(s_clock.Elapsed.Ticks / 10);

    public static void Run()
    {
        Console.WriteLine($"relay: {Clients} clients over UDP loopback, small reliable messages to the other {Clients - 1}; {Rounds} interleaved rounds");
        using var bare = new BareRelay();
        using var echo = new BareRelay(echo: true);
        using var bareCrc = new BareRelay(crc: true);
        using var ours = new RoomRelay();
        IRelaySubject[] subjects = [bare, ours, echo, bareCrc];
        var rates = subjects.ToDictionary(s => s, _ => new List<double>());
        var p50 = subjects.ToDictionary(s => s, _ => new List<double>());
        var p99 = subjects.ToDictionary(s => s, _ => new List<double>());
        for (int round = 0; round < Rounds; round++)
        {
            for (int k = 0; k < subjects.Length; k++)
            {
                var s = subjects[(k + round) % subjects.Length];
                rates[s].Add(FlatOut(s));
            }
            double offered = rates[bare][^1] / 2 / (Clients - 1);
            for (int k = 0; k < subjects.Length; k++)
            {
                var s = subjects[(k + round) % subjects.Length];
                // The echo delivers once per message, the relays fifteen times: the same messages per second.
                var latency = Loaded(s, offered);
                p50[s].Add(latency.P50);
                p99[s].Add(latency.P99);
            }
        }
        foreach (var s in subjects)
        {
            Console.WriteLine($"  {s.Name,-31} flat out {Figure.Of(rates[s]).Text("N0", "deliveries/s")};"
                + $" under load p50 {Figure.Of(p50[s]).Text("F3", "ms")}, p99 {Figure.Of(p99[s]).Text("F3", "ms")}");
        }
        var ratios = rates[ours].Zip(rates[bare], (o, b) => o / b).ToList();
        Console.WriteLine($"  throughput ratio room server / bare relay: {Figure.Of(ratios).Text("F2")} (rounds: {string.Join(" ", ratios.Select(r => r.ToString("F2")))}) (goal >= 1.00)");
        Console.WriteLine($"  CRC32C's cost on the bare relay: throughput ratio {Figure.Ratio(rates[bareCrc], rates[bare]).Text("F2")}, added p99 under load {Figure.Difference(p99[bareCrc], p99[bare]).Text("F3", "ms")}");
        Console.WriteLine($"  added latency under load: p50 {Figure.Difference(p50[ours], p50[bare]).Text("F3", "ms")}, p99 {Figure.Difference(p99[ours], p99[bare]).Text("F3", "ms")} (goal p99 <= 1 ms)");
    }

    private static double FlatOut(IRelaySubject subject)
    {
        long start = subject.Delivered;
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < FlatOutMs)
        {
            for (int i = 0; i < Clients; i++)
            {
                for (int k = 0; k < SendsPerClientPerLoop; k++)
                {
                    subject.Send(i);
                }
            }
            subject.Pump();
        }
        double rate = (subject.Delivered - start) / watch.Elapsed.TotalSeconds;
        DrainUntilQuiet(subject);
        return rate;
    }

    /// <summary>Messages at <paramref name="perSecond"/> spread over the clients; every delivery's latency.</summary>
    private static Percentiles Loaded(IRelaySubject subject, double perSecond)
    {
        var samples = new List<int>(1 << 20);
        subject.Latencies = samples;
        var watch = Stopwatch.StartNew();
        double sent = 0;
        int next = 0;
        while (watch.ElapsedMilliseconds < LoadedMs)
        {
            double due = watch.Elapsed.TotalSeconds * perSecond;
            while (sent < due)
            {
                subject.Send(next);
                next = (next + 1) % Clients;
                sent++;
            }
            subject.Pump();
        }
        DrainUntilQuiet(subject);
        subject.Latencies = null;
        return Percentiles.Of(samples);
    }

    /// <summary>Pumps until nothing has arrived for a while: the flood leaves queues behind.</summary>
    private static void DrainUntilQuiet(IRelaySubject subject)
    {
        long last = -1;
        var quiet = Stopwatch.StartNew();
        var limit = Stopwatch.StartNew();
        while (quiet.ElapsedMilliseconds < 300 && limit.ElapsedMilliseconds < 20_000)
        {
            subject.Pump();
            if (subject.Delivered != last)
            {
                last = subject.Delivered;
                quiet.Restart();
            }
        }
    }
}

internal readonly record struct Percentiles(double P50, double P99)
{
    public static Percentiles Of(List<int> microseconds)
    {
        if (microseconds.Count == 0)
        {
            return new Percentiles(double.NaN, double.NaN);
        }
        microseconds.Sort();
        double At(double q) => microseconds[Math.Min(microseconds.Count - 1, (int)(q * microseconds.Count))] / 1000.0;
        return new Percentiles(At(0.50), At(0.99));
    }
}
