using System.Diagnostics;

namespace Shooter.Bench.Relay;

// Small reliable calls relayed through a room of 16 clients over UDP on loopback, against a bare
// LiteNetLib relay (every message forwarded to the other 15 straight from the receive thread)
// measured in the same run. Throughput: each system flat out in turn, deliveries per second at the
// receivers, printed as a ratio (goal >= 0.7). Latency: both idle-to-light, samples interleaved
// one for one so machine noise hits both alike; the difference is what the room server adds
// (goal p99 <= 1 ms).
public static class RelayBench
{
    public const int Clients = 16;
    private const int ThroughputMs = 3000;
    private const int SendsPerClientPerLoop = 2;
    private const int LatencySamples = 3000;
    private const int LatencyIntervalUs = 300;

    private static readonly Stopwatch s_clock = Stopwatch.StartNew();

    /// <summary>Microseconds since the bench started; the stamp every message carries.</summary>
    internal static int NowUs => (int)(s_clock.Elapsed.Ticks / 10);

    public static void Run()
    {
        Console.WriteLine($"relay: {Clients} clients over UDP loopback, small reliable messages to the other {Clients - 1}");
        using var bare = new BareRelay();
        using var ours = new RoomRelay();
        double bareRate = Throughput(bare);
        double ourRate = Throughput(ours);
        var (bareLatency, ourLatency) = InterleavedLatency(bare, ours);
        Print(bare, bareRate, bareLatency);
        Print(ours, ourRate, ourLatency);
        Console.WriteLine($"  throughput ratio {ourRate / bareRate:F2} (goal >= 0.70)");
        Console.WriteLine($"  added latency p50 {ourLatency.P50 - bareLatency.P50:F3} ms, p99 {ourLatency.P99 - bareLatency.P99:F3} ms (goal p99 <= 1 ms)");
    }

    private static void Print(IRelaySubject subject, double rate, Percentiles latency) =>
        Console.WriteLine($"  {subject.Name,-22} {rate,12:N0} deliveries/s   latency p50 {latency.P50:F3} ms  p99 {latency.P99:F3} ms");

    private static double Throughput(IRelaySubject subject)
    {
        long start = subject.Delivered;
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < ThroughputMs)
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

    private static (Percentiles Bare, Percentiles Ours) InterleavedLatency(IRelaySubject bare, IRelaySubject ours)
    {
        var bareSamples = new List<int>(LatencySamples * (Clients - 1));
        var ourSamples = new List<int>(LatencySamples * (Clients - 1));
        bare.Latencies = bareSamples;
        ours.Latencies = ourSamples;
        for (int s = 0; s < LatencySamples; s++)
        {
            var subject = s % 2 == 0 ? bare : ours;
            subject.Send(s / 2 % Clients);
            int until = NowUs + LatencyIntervalUs;
            while (NowUs < until)
            {
                bare.Pump();
                ours.Pump();
            }
        }
        DrainUntilQuiet(bare);
        DrainUntilQuiet(ours);
        bare.Latencies = null;
        ours.Latencies = null;
        return (Percentiles.Of(bareSamples), Percentiles.Of(ourSamples));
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
