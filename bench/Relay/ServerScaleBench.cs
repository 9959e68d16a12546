using System.Diagnostics;
using System.Numerics;
using Shooter.Net;
using Shooter.Net.Server;
using Shooter.Net.Transport.InMemory;

namespace Shooter.Bench.Relay;

// How many peers one room server holds on one core at 20 state ticks per second. Rooms of 16
// peers; every peer owns a player view that streams a position and a rotation each tick and sends
// one small call to the others per second. Only the server's own step is timed (the clients run in
// the same process over the in-memory transport). Prints the server's share of one core per room
// count, the peers it would hold at 100 %, and the bytes per peer per second each way.
public static class ServerScaleBench
{
    private const int PeersPerRoom = 16;
    private const int TickMs = 50;
    private const int MeasuredSeconds = 3;

    public static void Run()
    {
        Console.WriteLine($"server scale: rooms of {PeersPerRoom} peers, 20 state ticks/s (position + rotation per peer), one call per peer per second");
        foreach (int rooms in new[] { 1, 4, 16, 32 })
        {
            Measure(rooms);
        }
    }

    private static void Measure(int rooms)
    {
        var clock = new ManualClock(1000);
        var network = new InMemoryNetwork();
        var server = new RoomServer(network.CreateServerTransport(), new ServerOptions { Clock = clock, Log = new Quiet(), RandomSeed = 1 });
        var clients = new List<(NetClient Client, InMemoryClientTransport Transport)>();
        for (int i = 0; i < rooms * PeersPerRoom; i++)
        {
            var transport = network.CreateClientTransport();
            var client = new NetClient(transport, new NetClientOptions { Clock = clock, Log = new Quiet(), SendRate = 20 });
            client.EntityFactory = new OneViewFactory(client);
            client.Connect("bench");
            clients.Add((client, transport));
        }
        void Tick()
        {
            clock.Advance(TickMs);
            server.Update();
            foreach (var (c, _) in clients)
            {
                c.Update();
            }
        }
        for (int i = 0; i < 10; i++)
        {
            Tick();
        }
        for (int r = 0; r < rooms; r++)
        {
            clients[r * PeersPerRoom].Client.CreateRoom($"room {r}");
        }
        for (int i = 0; i < 5; i++)
        {
            Tick();
        }
        for (int i = 0; i < clients.Count; i++)
        {
            if (i % PeersPerRoom != 0)
            {
                clients[i].Client.JoinRoom($"room {i / PeersPerRoom}");
            }
        }
        for (int i = 0; i < 10; i++)
        {
            Tick();
        }
        var views = clients.Select(c => c.Client.Create("Player", Vector3.Zero, Quaternion.Identity).Views[0]).ToList();
        foreach (var v in views)
        {
            v.Stream = new PoseStream();
        }
        for (int i = 0; i < 20; i++)
        {
            Tick();
        }

        long sentBefore = clients.Sum(c => c.Transport.BytesSent);
        long receivedBefore = clients.Sum(c => c.Transport.BytesReceived);
        var serverTime = new Stopwatch();
        int ticks = MeasuredSeconds * 1000 / TickMs;
        for (int t = 0; t < ticks; t++)
        {
            clock.Advance(TickMs);
            if (t % (1000 / TickMs) == 0)
            {
                foreach (var v in views)
                {
                    v.Call("Ping", CallTarget.Others, t);
                }
            }
            serverTime.Start();
            server.Update();
            serverTime.Stop();
            foreach (var (c, _) in clients)
            {
                c.Update();
            }
        }
        double share = serverTime.Elapsed.TotalMilliseconds / (MeasuredSeconds * 1000.0);
        int peers = clients.Count;
        double upPerPeer = (clients.Sum(c => c.Transport.BytesSent) - sentBefore) / (double)peers / MeasuredSeconds;
        double downPerPeer = (clients.Sum(c => c.Transport.BytesReceived) - receivedBefore) / (double)peers / MeasuredSeconds;
        Console.WriteLine($"  {rooms,3} rooms, {peers,4} peers: server {share * 100,6:F2} % of one core -> about {peers / Math.Max(share, 1e-9),9:N0} peers at 100 %;"
            + $" per peer {upPerPeer,7:N0} B/s up, {downPerPeer,7:N0} B/s down");
        foreach (var (c, _) in clients)
        {
            c.Dispose();
        }
        server.Dispose();
    }

    private sealed class PoseStream : IStateStream
    {
        private float _t;

        public void WriteState(StateWriter writer)
        {
            _t += 0.05f;
            writer.Write(new Vector3(MathF.Sin(_t), 0, MathF.Cos(_t)));
            writer.Write(Quaternion.CreateFromYawPitchRoll(_t, 0, 0));
        }

        public void ReadState(StateReader reader)
        {
            reader.ReadVector3();
            reader.ReadQuaternion();
        }
    }

    private sealed class OneViewFactory(NetClient client) : INetEntityFactory
    {
        public IReadOnlyList<NetViewCore>? Build(NetCreation creation)
        {
            var view = client.NewView();
            view.Target = new HandlerTable().On<int>("Ping", _ => { });
            return [view];
        }

        public void Destroy(NetCreation creation)
        {
        }
    }

    private sealed class Quiet : INetLog
    {
        public void Info(string message) { }
        public void Warning(string message) { }
        public void Error(string message) => Console.Error.WriteLine(message);
    }
}
