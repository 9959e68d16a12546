using System.Diagnostics;
using System.Numerics;
using Shooter.Net;
using Shooter.Net.Transport.Udp;

namespace Shooter.Bench.Relay;

// The client side of `server-scale`: many peers in one process on one thread, LiteNetLib in
// manual mode (no library threads). Whole rooms live in one process, so the process can count what
// its rooms should have received. Every peer owns one view streaming a moving pose (compact
// position and rotation, 20 a second) and sends one reliable call to the others every second.
// Prints READY when every room is full and every peer sees every other's view, starts on GO,
// and prints one RESULT line after the load and a drain.
internal static class ScaleClientProcess
{
    private sealed class Peer(NetClient client, UdpClientTransport transport)
    {
        public NetClient Client { get; } = client;
        public UdpClientTransport Transport { get; } = transport;
        public PoseStream? Stream;
        public NetViewCore? View;
        public long CallsReceived;
        public long StatesReceived;
    }

    private sealed class PoseStream(Peer peer, float phase) : IStateStream
    {
        public long Writes;
        private float _t = phase;

        public void WriteState(StateWriter writer)
        {
            Writes++;
            _t += 0.05f;
            writer.WritePose(new Vector3(MathF.Sin(_t) * 20, 1.5f, MathF.Cos(_t) * 20), Quaternion.CreateFromYawPitchRoll(_t, 0, 0));
        }

        public void ReadState(StateReader reader)
        {
            reader.ReadPose();
            if (!reader.Failed)
            {
                peer.StatesReceived++;
                // From the owner's send tick to this read, on the shared clock (sync error included).
                int age = unchecked(peer.Client.ServerTime - reader.SentAt);
                Ages[Math.Clamp(age, 0, Ages.Length - 1)]++;
            }
        }
    }

    private sealed class Factory(Peer peer) : INetEntityFactory
    {
        public IReadOnlyList<NetViewCore>? Build(NetCreation creation)
        {
            var view = peer.Client.NewView();
            view.Target = new HandlerTable().On<int>("Ping", _ => peer.CallsReceived++);
            if (creation.CreatorActor != peer.Client.Local.Actor)
            {
                view.Stream = new PoseStream(peer, 0);
            }
            return [view];
        }

        public void Destroy(NetCreation creation) { }
    }

    /// <summary>States read, by their age in milliseconds (the last bucket holds everything older).</summary>
    internal static readonly long[] Ages = new long[1000];

    /// <summary>Every peer updates once per frame of about this long, as a game at 120 frames a second would.</summary>
    private const int FrameMs = 8;

    public static int Run(string[] args)
    {
        int port = int.Parse(args[1]);
        int count = int.Parse(args[2]);
        int roomSize = int.Parse(args[3]);
        string prefix = args[4];
        int seconds = int.Parse(args[5]);
        var peers = new List<Peer>();
        for (int i = 0; i < count; i++)
        {
            var transport = new UdpClientTransport("127.0.0.1", port, manualMode: true) { EnableStatistics = true };
            var client = new NetClient(transport, new NetClientOptions { Log = new ErrorsOnlyLog(), SendRate = 20 });
            var peer = new Peer(client, transport);
            client.EntityFactory = new Factory(peer);
            client.Nickname = $"{prefix}-{i}";
            peers.Add(peer);
        }
        // Connected a few at a time: thousands of handshakes at once only measure the handshake.
        for (int i = 0; i < peers.Count; i++)
        {
            peers[i].Client.Connect("scale");
            if (i % 16 == 15)
            {
                PumpFor(peers, 5);
            }
        }
        PumpUntil(peers, () => peers.All(p => p.Client.InLobby), "every peer in the lobby");
        int rooms = count / roomSize;
        for (int r = 0; r < rooms; r++)
        {
            peers[r * roomSize].Client.CreateRoom($"{prefix}-room{r}", new RoomOptions { MaxPlayers = (byte)roomSize });
        }
        PumpUntil(peers, () => Enumerable.Range(0, rooms).All(r => peers[r * roomSize].Client.InRoom), "the rooms");
        for (int i = 0; i < count; i++)
        {
            if (i % roomSize != 0)
            {
                peers[i].Client.JoinRoom($"{prefix}-room{i / roomSize}");
            }
        }
        PumpUntil(peers, () => peers.All(p => p.Client.InRoom && p.Client.Players.Count == roomSize), "full rooms");
        for (int i = 0; i < count; i++)
        {
            var p = peers[i];
            var creation = p.Client.Create("Player", Vector3.Zero, Quaternion.Identity);
            p.View = creation.Views[0];
            p.Stream = new PoseStream(p, i * 0.37f);
            p.View.Stream = p.Stream;
        }
        PumpUntil(peers, () => peers.All(p => p.Client.Creations.Count == roomSize), "every view everywhere");
        // Quiet until GO, so every state counted below was written inside the window.
        foreach (var p in peers)
        {
            p.Client.SendRate = 0;
        }
        PumpFor(peers, 500);
        Console.WriteLine("READY");
        Console.Out.Flush();
        Console.ReadLine();
        foreach (var p in peers)
        {
            p.Client.SendRate = 20;
        }

        Array.Clear(Ages);
        long writesBefore = peers.Sum(p => p.Stream!.Writes);
        long statesBefore = peers.Sum(p => p.StatesReceived);
        long callsBefore = peers.Sum(p => p.CallsReceived);
        var (upBefore, downBefore, statesWireBefore) = Wire(peers);
        long callsSent = 0;
        var watch = Stopwatch.StartNew();
        var nextCall = new long[count];
        for (int i = 0; i < count; i++)
        {
            nextCall[i] = i * 1000L / count;
        }
        while (watch.ElapsedMilliseconds < seconds * 1000L)
        {
            long now = watch.ElapsedMilliseconds;
            for (int i = 0; i < count; i++)
            {
                if (now >= nextCall[i])
                {
                    nextCall[i] += 1000;
                    peers[i].View!.Call("Ping", CallTarget.Others, i);
                    callsSent++;
                }
                peers[i].Client.Update();
            }
            Thread.Sleep(FrameMs);
        }
        double elapsed = watch.Elapsed.TotalSeconds;
        var (upAfter, downAfter, statesWireAfter) = Wire(peers);
        long writes = peers.Sum(p => p.Stream!.Writes) - writesBefore;
        foreach (var p in peers)
        {
            p.Client.SendRate = 0;
        }
        // Whatever is still on its way counts once it lands: late is not lost (a sequenced state
        // that arrives after a newer one is dropped, and that is counted as lost).
        PumpFor(peers, 2000);
        long statesAtEnd = peers.Sum(p => p.StatesReceived) - statesBefore;
        long calls = peers.Sum(p => p.CallsReceived) - callsBefore;
        Console.WriteLine(FormattableString.Invariant(
            $"RESULT {count} {writes * (roomSize - 1)} {statesAtEnd} {callsSent * (roomSize - 1)} {calls} {upAfter - upBefore} {downAfter - downBefore} {elapsed:F3} {statesWireAfter - statesWireBefore} {string.Join(',', Ages)}"));
        Console.Out.Flush();
        foreach (var p in peers)
        {
            p.Client.Dispose();
        }
        return 0;
    }

    /// <summary>
    /// Bytes each way on the wire: the library's counts plus 28 bytes of IP and UDP header per
    /// datagram; and the state stream's share of the way down (its messages plus, per datagram,
    /// IP and UDP, the library's 4-byte header and the 4-byte checksum).
    /// </summary>
    private static (long Up, long Down, long States) Wire(List<Peer> peers)
    {
        long up = 0, down = 0, states = 0;
        foreach (var p in peers)
        {
            var s = p.Transport.Statistics;
            up += s.BytesSent + 28 * s.PacketsSent;
            down += s.BytesReceived + 28 * s.PacketsReceived;
            states += p.Transport.SequencedBytesReceived + 36 * p.Transport.SequencedReceived;
        }
        return (up, down, states);
    }

    private static void PumpFor(List<Peer> peers, int ms)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < ms)
        {
            foreach (var p in peers)
            {
                p.Client.Update();
            }
            Thread.Sleep(FrameMs);
        }
    }

    private static void PumpUntil(List<Peer> peers, Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.ElapsedMilliseconds > 240_000)
            {
                Console.Error.WriteLine($"Timed out waiting for {what}.");
                Environment.Exit(3);
            }
            foreach (var p in peers)
            {
                p.Client.Update();
            }
            Thread.Sleep(FrameMs);
        }
    }
}
