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
// receiver (the state stream's datagrams, n/a for the bare relay, whose states share datagrams with its calls; and in brackets all downward traffic over the poses), and deliveries lost (states are sequenced: a late one is dropped; calls are reliable).
// The baseline, in the same run: a bare LiteNetLib relay server process (BareRelayServer) doing the
// same fan-out for the same client processes, each of which holds a second set of peers for it.
// Both servers and all clients stay up; each round runs a window of the room server and one of the
// bare relay, which goes first alternating (the other set only keeps its connections), after one
// uncounted warm-up round.
// Leaves out: other machines; the client processes share this machine's cores with the server.
public static class ServerScaleBench
{
    private const int PeersPerProcess = 128;
    private const int Seconds = 4;
    private const int RoundCount = 5;

    private const string LeftOut =
        "  the bare relay leaves out: rooms (its rooms are fixed by the number each peer sends when connecting: no lobby, joining, leaving, properties or buffered calls for late joiners),"
        + " every check (ownership and rights, the state and call checks, rate limits and room shares, strikes, the per-address limit), the clock sync,"
        + " the call-name table (its call is a bare int) and the batching: each message goes to each receiver as it comes in, from the receive thread, pushed out at once"
        + " (no state hold; one message per pose per receiver, with a 2-byte sender number in front, which LiteNetLib merges with what else is queued for that receiver). Same on both: LiteNetLib with CRC32C, the room server's library settings"
        + " and sockets on the port, the 13-byte pose sequenced at 20/s on shared ticks, a reliable call a second, the client processes.";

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
        Console.WriteLine($"server scale: the UDP room server in its own process ({sockets} sockets on its port, states held up to {holdMs} ms) against a bare LiteNetLib relay process ({sockets} sockets),"
            + $" peers in processes of {PeersPerProcess} (one set per server), a pose at 20/s and a call/s per peer; {RoundCount} rounds of a {Seconds} s window each (which server goes first alternates), after a warm-up round");
        Console.WriteLine(LeftOut);
        foreach (var (peers, room) in configs)
        {
            try
            {
                Measure(peers, room, sockets, holdMs);
            }
            catch (Exception e) when (e is TimeoutException or InvalidOperationException or IOException)
            {
                Console.WriteLine($"  {peers,5} {room,4}  failed: {e.Message}");
            }
        }
    }

    private static void Measure(int peers, int roomSize, int sockets, int holdMs)
    {
        using var roomServer = BenchChild.Start($"scale-server {sockets} {holdMs}");
        using var bareServer = BenchChild.Start($"scale-bare-server {sockets}");
        int port = int.Parse(roomServer.ReadUntil("PORT ", 20_000), CultureInfo.InvariantCulture);
        int barePort = int.Parse(bareServer.ReadUntil("PORT ", 20_000), CultureInfo.InvariantCulture);
        var clients = new List<BenchChild>();
        try
        {
            for (int p = 0; p < peers / PeersPerProcess; p++)
            {
                clients.Add(BenchChild.Start($"scale-clients {port} {barePort} {PeersPerProcess} {roomSize} s{roomSize}p{p} {Seconds} {p * (PeersPerProcess / roomSize)}"));
            }
            foreach (var c in clients)
            {
                c.ReadUntil("READY", 300_000);
            }
            Console.WriteLine();
            Console.WriteLine($"  {peers} peers in rooms of {roomSize}, each window:");
            Console.WriteLine($"  {"round",-7} {"server",-5}  {"cpu all",8} {"busiest",8} {"(thread)",-22} {"alloc (room loop)",26}  {"up/peer",9} {"down/peer",10} {"B/pose/rcv (all)",17}  {"states lost",12} {"calls lost",10}");
            int windows = 0;
            ServerScaleWindow Window(BenchChild server, string go, string name)
            {
                var w = ServerScaleWindow.Measure(server, clients, go, peers, Seconds);
                int round = windows++ / 2;
                Console.WriteLine($"  {(round == 0 ? "warm-up" : round.ToString(CultureInfo.InvariantCulture)),-7} {name,-5}  {w.Line()}");
                return w;
            }
            var results = Rounds.Interleave(RoundCount, rotate: true,
                () => Window(roomServer, "GO room", "room"),
                () => Window(bareServer, "GO bare", "bare"));
            Report(results[0], results[1]);
        }
        finally
        {
            foreach (var c in clients)
            {
                c.WriteLine("QUIT");
            }
            foreach (var c in clients)
            {
                c.Dispose();
            }
            roomServer.WriteLine("QUIT");
            bareServer.WriteLine("QUIT");
        }
    }

    /// <summary>Median and spread of each figure over the counted rounds, and the room server's over the bare relay's, round by round.</summary>
    private static void Report(List<ServerScaleWindow> room, List<ServerScaleWindow> bare)
    {
        var load = Figure.Of(room.Concat(bare).Select(w => w.Load));
        Console.WriteLine($"  over {room.Count} rounds (median, spread lowest to highest round; ratio: room server / bare relay in the same round), load average (1 min) at the windows' starts {load.Text("F1")}:");
        void Row(string what, Func<ServerScaleWindow, double> figure, string format, string unit, bool ratio = true)
        {
            var r = room.Select(figure).ToList();
            var b = bare.Select(figure).ToList();
            string line = $"    {what,-30} room {Figure.Of(r).Text(format, unit),-34} bare {Figure.Of(b).Text(format, unit),-34}";
            Console.WriteLine(ratio ? line + $" ratio {Figure.Ratio(r, b).Text("F2")}" : line.TrimEnd());
        }
        Row("server CPU, all threads", w => w.Cpu, "F0", "%");
        Row("server CPU per state delivered", w => w.CpuUsPerState, "F2", "us");
        Row("busiest thread", w => w.Busiest, "F0", "%");
        Console.WriteLine($"    {"busiest thread was",-30} room {Threads(room),-34} bare {Threads(bare)}");
        Console.WriteLine($"    {"B/pose/rcv, state stream",-30} room {Figure.Of(room.Select(w => w.StateBytesPerPose)).Text("F1", "B"),-34} bare n/a (its states and calls share datagrams)");
        Row("B/pose/rcv, all traffic", w => w.AllBytesPerPose, "F1", "B");
        Row("down per peer", w => w.DownKBps, "F2", "KB/s");
        Row("up per peer", w => w.UpKBps, "F2", "KB/s");
        Row("state age p50", w => w.AgeP50, "F0", "ms");
        Row("state age p99", w => w.AgeP99, "F0", "ms");
        Row("states lost", w => w.StatesLostShare, "F2", "%", ratio: false);
        Row("calls lost", w => w.CallsLostShare, "F2", "%", ratio: false);
        Row("allocations, whole window", w => w.AllocMBps, "F2", "MB/s", ratio: false);
        Row($"allocations, after first {ServerScaleWindow.WarmUpMs / 1000} s", w => w.SteadyAllocMBps, "F2", "MB/s", ratio: false);
        Row("collections per window", w => w.Collections, "F0", "", ratio: false);
    }

    /// <summary>The busiest thread's name in each round, most frequent first.</summary>
    private static string Threads(List<ServerScaleWindow> windows) => string.Join(", ",
        windows.GroupBy(w => w.BusiestThread).OrderByDescending(g => g.Count()).Select(g => $"{g.Key} x{g.Count()}"));
}
