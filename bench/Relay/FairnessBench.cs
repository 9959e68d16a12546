/*
 * Measures how much one busy room slows another room on the same server. Run hosts the server and
 * the bystanders in this process and starts a second process through FloodProcess, which drives it
 * with text commands. That process runs RunFloodProcess, which turns each command into a call on
 * Flood and prints a reply the parent waits for. Every phase therefore starts only after the
 * flooders have confirmed their state. Latency is taken from time stamps carried inside the
 * bystanders' pings, which works because sender and receivers share one process and one clock.
 */
using System.Diagnostics;
using LiteNetLib;
using LiteNetLib.Layers;
using Shooter.Net;
using Shooter.Net.Protocol;
using Shooter.Net.Server;
using Shooter.Net.Transport.Udp;

namespace Shooter.Bench.Relay;

// Fair rooms: a bystander room of 4 real clients pings itself (a call to the others every 2 ms)
// while a busy room of 40 raw peers on the same server sends calls as fast as its share of the
// room's deliveries allows (and, in a second phase, five times faster: over the share, struck and
// cut off as repeat offenders). The server runs its real limits. Rounds interleave idle and busy
// phases; the bystander's p99 latency per phase is printed with its median and spread over the
// rounds, with the ratio of each round's busy phase to its idle phase. The flooders run in a process
// of their own, so their work (and their garbage collections) does not land on the bystanders'
// process. Leaves out: the flooders' own receive cost (they drop what they get), and rounds of the
// five-times phase (it cuts the flooders off, so it runs once, at the end).
public static class FairnessBench
{
    private const int BusyPeers = 40;
    private const int BystanderPeers = 4;
    private const int Rounds = 5;
    private const int PhaseMs = 1500;
    private const int PingIntervalUs = 2000;

    public static void Run()
    {
        Console.WriteLine($"fairness: a bystander room of {BystanderPeers} while a room of {BusyPeers} sends at its share of deliveries, same server, UDP loopback");
        var options = new ServerOptions { Log = new ErrorsOnlyLog() };
        using var host = ServerHost.StartLocal(0, options);
        // One call from a flooder is delivered to the 39 others, so the room's limit is divided by
        // the peers and again by the receivers per call. A limit of 156,000 deliveries per second
        // would give 156,000 / 40 / 39 = 100 calls per second each.
        double share = (double)options.RoomDeliveriesPerSecond / BusyPeers / (BusyPeers - 1);
        var bystanders = new Bystanders(host.Port);
        // Being declared after the host, the flood process is disposed before it, so the flooders
        // quit while the server is still up.
        using var flood = new FloodProcess(host.Port, BusyPeers);
        var idle = new List<double>();
        var busy = new List<double>();
        int connectedAtStart = flood.Connected;
        for (int round = 0; round < Rounds; round++)
        {
            // Idle and busy values are added in pairs, so index i in both lists belongs to the
            // same round; the ratio printed below depends on that.
            idle.Add(bystanders.MeasureP99(PhaseMs));
            // Five percent under the share keeps the flooders inside the limit, so pacing jitter
            // is less likely to get them rejected.
            flood.Start(share * 0.95);
            busy.Add(bystanders.MeasureP99(PhaseMs));
            flood.Stop();
        }
        // Taken before the overload phase, as the baseline from which the number of cut-off
        // flooders is counted.
        int connectedBefore = flood.Connected;
        Console.WriteLine($"  flooders connected: {connectedAtStart} at the start, {connectedBefore} after the rounds at their share; server rejected {host.Server.RejectedMessages} messages");
        flood.Start(share * 5);
        double over = bystanders.MeasureP99(PhaseMs * 2);
        flood.Stop();
        Console.WriteLine($"  busy room: {BusyPeers} peers at {share * 0.95:F0} calls/s each ({share * 0.95 * BusyPeers * (BusyPeers - 1):N0} deliveries/s), {Rounds} rounds of {PhaseMs} ms");
        Console.WriteLine($"  bystander p99 idle {Figure.Of(idle).Text("F3", "ms")}, busy {Figure.Of(busy).Text("F3", "ms")} (goal <= 5 ms), ratio busy / idle {Figure.Ratio(busy, idle).Text("F2")}");
        Console.WriteLine($"  busy room at 5x its share: bystander p99 {over:F3} ms (one phase: the cut-off flooders do not come back); {connectedBefore - flood.Connected} of {connectedBefore} flooders cut off");
        bystanders.Dispose();
    }

    /// <summary>A small room of real clients measuring its own call latency.</summary>
    private sealed class Bystanders : IDisposable
    {
        private readonly NetClient[] _clients = new NetClient[BystanderPeers];
        private readonly NetViewCore[] _views = new NetViewCore[BystanderPeers];
        /// <summary>
        /// Null outside a measurement, which makes the ping handlers discard whatever arrives then.
        /// </summary>
        private List<int>? _samples;

        public Bystanders(int port)
        {
            for (int i = 0; i < _clients.Length; i++)
            {
                _clients[i] = new NetClient(new UdpClientTransport("127.0.0.1", port), new NetClientOptions { Log = new ErrorsOnlyLog() });
                _views[i] = _clients[i].NewView();
                _clients[i].RegisterSceneView(_views[i], 1);
                // The argument is the sender's clock reading, so the difference is the one-way
                // time through the server in microseconds. One ping gives a sample at each of the
                // three receivers.
                _views[i].Target = new HandlerTable().On<int>("Ping", sent => _samples?.Add(RelayBench.NowUs - sent));
                _clients[i].Connect("bystander");
            }
            // The steps must run in this order: all clients reach the lobby, the first creates the
            // room, and only when it is inside do the others join by name. The last wait also
            // checks the player count, so no ping goes to a half-filled room.
            Wait(() => _clients.All(c => c.InLobby));
            _clients[0].CreateRoom("quiet");
            Wait(() => _clients[0].InRoom);
            foreach (var c in _clients.Skip(1))
            {
                c.JoinRoom("quiet");
            }
            Wait(() => _clients.All(c => c.InRoom && c.Players.Count == BystanderPeers));
        }

        /// <summary>
        /// Returns milliseconds, or NaN when no ping arrived. A 1500 ms phase with a ping every 2
        /// ms sends about 750 pings, which at three receivers each makes about 2,250 samples, so
        /// roughly the 22 slowest lie above the p99.
        /// </summary>
        public double MeasureP99(int ms)
        {
            var samples = new List<int>();
            _samples = samples;
            var watch = Stopwatch.StartNew();
            int next = RelayBench.NowUs;
            int sender = 0;
            while (watch.ElapsedMilliseconds < ms)
            {
                if (RelayBench.NowUs >= next)
                {
                    // The schedule advances by a fixed step instead of restarting from now, so a
                    // late pass is caught up by one ping on each following pass. The ping itself
                    // carries the real send time, not the scheduled one.
                    next += PingIntervalUs;
                    _views[sender].Call("Ping", CallTarget.Others, RelayBench.NowUs);
                    sender = (sender + 1) % BystanderPeers;
                }
                Pump();
            }
            // Pings sent near the end are still under way; without these 200 ms the slowest of
            // them would be missing from the percentile.
            var drain = Stopwatch.StartNew();
            while (drain.ElapsedMilliseconds < 200)
            {
                Pump();
            }
            _samples = null;
            return Percentiles.Of(samples).P99;
        }

        private void Pump()
        {
            foreach (var c in _clients)
            {
                c.Update();
            }
        }

        /// <summary>
        /// The clients only advance when Update is called, so the wait has to pump them itself or
        /// the condition would not come true.
        /// </summary>
        private void Wait(Func<bool> done)
        {
            var watch = Stopwatch.StartNew();
            while (!done())
            {
                if (watch.ElapsedMilliseconds > 10_000)
                {
                    throw new TimeoutException("The bystander room could not be set up.");
                }
                Pump();
                Thread.Sleep(1);
            }
        }

        public void Dispose()
        {
            foreach (var c in _clients)
            {
                c.Dispose();
            }
        }
    }

    /// <summary>The flooders in their own process (`fairness-flood PORT COUNT`), told when to start and stop.</summary>
    private sealed class FloodProcess : IDisposable
    {
        private readonly BenchChild _child;

        public FloodProcess(int port, int count)
        {
            // READY is printed only after the Flood constructor has connected all peers and sent
            // their room messages, hence the long timeout.
            _child = BenchChild.Start($"fairness-flood {port} {count}");
            _child.ReadUntil("READY", 60_000);
        }

        public int Connected
        {
            get
            {
                // Each read of this property is a round trip to the child, so callers keep the
                // value in a local when they need it twice.
                _child.WriteLine("COUNT");
                return int.Parse(_child.ReadUntil("COUNT ", 10_000), System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        public void Start(double perSecondEach)
        {
            // The child parses with the invariant culture; a decimal comma from the local culture
            // would change the rate.
            _child.WriteLine(FormattableString.Invariant($"START {perSecondEach}"));
            _child.ReadUntil("STARTED", 10_000);
        }

        public void Stop()
        {
            _child.WriteLine("STOP");
            _child.ReadUntil("STOPPED", 10_000);
            // Lets the server's share buckets refill, so every busy phase starts alike.
            Thread.Sleep(2200);
        }

        public void Dispose()
        {
            // QUIT has to come first, because disposing the child waits up to ten seconds for it
            // to exit before killing it.
            _child.WriteLine("QUIT");
            _child.Dispose();
        }
    }

    /// <summary>The flooders' process: reads START rate, STOP, COUNT and QUIT from its input.</summary>
    public static int RunFloodProcess(string[] args)
    {
        // args[0] is the command word that selected this mode; the port and the count follow it.
        using var flood = new Flood(int.Parse(args[1]), int.Parse(args[2]));
        Console.WriteLine("READY");
        // ReadLine returns null when the parent closes the pipe or dies, so the flooders do not
        // outlive it waiting for QUIT.
        while (Console.ReadLine() is { } line)
        {
            var parts = line.Trim().Split(' ');
            switch (parts[0])
            {
                case "START":
                    flood.Start(double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
                    Console.WriteLine("STARTED");
                    break;
                case "STOP":
                    flood.Stop();
                    Console.WriteLine("STOPPED");
                    break;
                case "COUNT":
                    Console.WriteLine($"COUNT {flood.Connected}");
                    break;
                case "QUIT":
                    return 0;
            }
            Console.Out.Flush();
        }
        return 0;
    }

    /// <summary>Raw peers in one room sending prebuilt calls at a paced rate from their own thread.</summary>
    private sealed class Flood : IDisposable
    {
        private readonly NetManager[] _managers;
        private readonly NetPeer[] _peers;
        private readonly byte[] _call;
        private Thread? _thread;
        /// <summary>
        /// Written by the command thread and read by the flood thread, so it is volatile; the rate
        /// needs no such care because it is set before the thread starts.
        /// </summary>
        private volatile bool _running;
        private double _perSecond;

        public Flood(int port, int count)
        {
            _managers = new NetManager[count];
            _peers = new NetPeer[count];
            for (int i = 0; i < count; i++)
            {
                var listener = new EventBasedNetListener();
                listener.NetworkReceiveEvent += (_, reader, _, _) => reader.Recycle();
                // The checksum layer has to match the one the server runs, or the two ends would
                // not accept each other's packets.
                _managers[i] = new NetManager(listener, new Crc32cLayer()) { ChannelsCount = 2, AutoRecycle = true };
                _managers[i].Start();
                _peers[i] = _managers[i].Connect("127.0.0.1", port, ProtocolInfo.ConnectionKey);
            }
            // No polling is needed here: the managers are not in manual mode, so their own threads
            // complete the connections.
            WaitAll(() => _peers.All(p => p.ConnectionState == ConnectionState.Connected));
            for (int i = 0; i < count; i++)
            {
                Send(i, Message(MessageType.Hello, w =>
                {
                    w.WriteUShort(ProtocolInfo.Version);
                    w.WriteString("flood");
                    w.WriteString($"F{i}");
                    w.WriteLong(0);
                }));
                // Both messages use the same ordered channel, so Hello is handled before the room
                // request. Peer 0 creates the room and gets a 50 ms head start, since the others
                // join it by name.
                Send(i, i == 0
                    ? Message(MessageType.CreateRoom, w => { w.WriteString("busy"); w.WriteByte(64); w.WriteBool(true); w.WriteBool(true); w.WriteUShort(0); w.WriteByte(0); w.WriteUShort(0); })
                    : Message(MessageType.JoinRoom, w => { w.WriteString("busy"); w.WriteUShort(0); }));
                Thread.Sleep(i == 0 ? 50 : 2);
            }
            // The replies are not read, so a fixed pause stands in for a check that the joins have
            // been handled.
            Thread.Sleep(300);
            // By name: the room numbers it on the first call and relays every call with the number.
            _call = Message(MessageType.Call, w =>
            {
                // The call is encoded once and the same bytes are sent by every peer, which keeps
                // serialization out of the send loop.
                w.WriteVarUInt(1);
                w.WriteByte((byte)CallTarget.Others);
                w.WriteVarUInt(0);
                w.WriteString("Flood");
                w.WriteByte(1);
                w.WriteByte((byte)ValueTag.Int);
                w.WriteInt(7);
            });
        }

        public int Connected => _peers.Count(p => p.ConnectionState == ConnectionState.Connected);

        private static byte[] Message(MessageType type, Action<WireWriter> body)
        {
            var w = new WireWriter();
            w.WriteType(type);
            body(w);
            return w.ToArray();
        }

        private void Send(int i, byte[] data)
        {
            _peers[i].Send(data, 0, DeliveryMethod.ReliableOrdered);
            // Wakes the manager's thread so the message leaves now instead of at its next update
            // interval.
            _managers[i].TriggerUpdate();
        }

        public void Start(double perSecondEach)
        {
            _perSecond = perSecondEach;
            _running = true;
            // Each start gets a new thread, and with it a new clock and count, so no backlog
            // carries over from the pause. As a background thread it does not keep the process
            // alive.
            _thread = new Thread(Loop) { IsBackground = true, Name = "flood" };
            _thread.Start();
        }

        public void Stop()
        {
            _running = false;
            // Joining guarantees that no further call is queued once STOPPED is printed.
            _thread?.Join();
        }

        private void Loop()
        {
            var watch = Stopwatch.StartNew();
            double sent = 0;
            while (_running)
            {
                double due = watch.Elapsed.TotalSeconds * _perSecond;
                // The cast drops the fraction, which stays in due - sent for later passes. At 100
                // calls per second, 15 ms gives 1.5 due and sends 1; at 35 ms 3.5 are due, 2.5 are
                // open and 2 go out. A late pass thus sends a small burst and the average rate
                // holds.
                int n = (int)(due - sent);
                if (n > 0)
                {
                    sent += n;
                    for (int i = 0; i < _peers.Length; i++)
                    {
                        // Cut-off peers are skipped and not reconnected; the count is per peer, so
                        // the remaining ones keep their rate and the room's total falls.
                        if (_peers[i].ConnectionState != ConnectionState.Connected)
                        {
                            continue;
                        }
                        for (int k = 0; k < n; k++)
                        {
                            _peers[i].Send(_call, 0, DeliveryMethod.ReliableOrdered);
                        }
                        _managers[i].TriggerUpdate();
                    }
                }
                foreach (var m in _managers)
                {
                    m.PollEvents();
                }
                Thread.Sleep(1);
            }
        }

        private void WaitAll(Func<bool> done)
        {
            var watch = Stopwatch.StartNew();
            while (!done())
            {
                if (watch.ElapsedMilliseconds > 10_000)
                {
                    throw new TimeoutException("The flooders could not connect.");
                }
                Thread.Sleep(5);
            }
        }

        public void Dispose()
        {
            foreach (var m in _managers)
            {
                m.Stop();
            }
        }
    }
}
