using System.Numerics;
using Shooter.Net;
using Shooter.Net.Server;
using Shooter.Net.Transport;
using Shooter.Net.Transport.InMemory;

namespace Shooter.Bench.Relay;

// Bytes allocated on the hot paths, counted on the thread that runs them:
// - the server: a room of 16 over a transport that hands the server prebuilt messages and drops
//   what it sends (so only the room server's own work is counted): per relayed state, per relayed call;
// - the client: receiving calls, through a typed handler (values read where they lie) against the
//   same calls through a handler that takes boxed values (the baseline, measured in the same run).
// The server's goal is no allocation at all, so it has no baseline to be a ratio of. Each figure is
// the median over rounds (the client's interleave typed and boxed) with the spread: an allocation of
// the path shows in every round, a one-off (a pool growing) in one.
// Leaves out: LiteNetLib's own allocations (see server-scale for the whole process).
public static class AllocBench
{
    public static void Run()
    {
        Console.WriteLine("alloc: bytes allocated per message on the server's relay path and the client's receive path");
        ServerPath();
        ClientPath();
    }

    private static void ServerPath()
    {
        var clock = new ManualClock(1000);
        var network = new InMemoryNetwork();
        var transport = new Dropping(network.CreateServerTransport());
        var server = new RoomServer(transport, new ServerOptions { Clock = clock, Log = new ErrorsOnlyLog() });
        var clients = new List<NetClient>();
        var transports = new List<InMemoryClientTransport>();
        for (int i = 0; i < 16; i++)
        {
            var t = network.CreateClientTransport();
            var c = new NetClient(t, new NetClientOptions { Clock = clock, Log = new ErrorsOnlyLog(), SendRate = 20 });
            c.EntityFactory = new OneView(c);
            c.Connect("alloc");
            clients.Add(c);
            transports.Add(t);
        }
        void Step()
        {
            clock.Advance(50);
            server.Update();
            foreach (var c in clients)
            {
                c.Update();
            }
        }
        for (int i = 0; i < 5; i++) Step();
        clients[0].CreateRoom("a");
        for (int i = 0; i < 3; i++) Step();
        foreach (var c in clients.Skip(1)) c.JoinRoom("a");
        for (int i = 0; i < 5; i++) Step();
        var views = clients.Select(c => c.Create("P", Vector3.Zero, Quaternion.Identity).Views[0]).ToList();
        foreach (var v in views) v.Stream = new Pose();
        foreach (var v in views) v.Call("Ping", CallTarget.Others, 1);
        for (int i = 0; i < 20; i++) Step();

        // From here the server's sends are dropped, not copied: only the room server's work is counted.
        transport.Drop = true;
        // A round is one second: twenty ticks of a state from each peer, one call from each.
        const int RoundCount = 10, TicksPerRound = 20;
        var perMessage = new List<double>();
        for (int round = 0; round < RoundCount; round++)
        {
            long bytes = 0;
            for (int tick = 0; tick < TicksPerRound; tick++)
            {
                clock.Advance(50);
                foreach (var c in clients) c.Update();
                if (tick == 0) foreach (var v in views) v.Call("Ping", CallTarget.Others, round);
                foreach (var c in clients) c.Flush();
                long mark = GC.GetAllocatedBytesForCurrentThread();
                server.Update();
                bytes += GC.GetAllocatedBytesForCurrentThread() - mark;
            }
            perMessage.Add(bytes / (double)(TicksPerRound * 16));
        }
        Console.WriteLine($"  server relay path: {Figure.Of(perMessage).Text("F1", "bytes per relayed message")} over {RoundCount} rounds (16 peers: a state each per tick, a call each per second; {transport.Sent:N0} bytes handed to the transport) (goal: none)");
        foreach (var c in clients) c.Dispose();
        server.Dispose();
    }

    private static void ClientPath()
    {
        using var service = new InMemoryRoomService();
        var sender = service.CreateClient(new ErrorsOnlyLog());
        var typed = service.CreateClient(new ErrorsOnlyLog());
        var boxed = service.CreateClient(new ErrorsOnlyLog());
        foreach (var c in new[] { sender, typed, boxed }) c.Connect("alloc");
        service.StepUntil(() => sender.InLobby && typed.InLobby && boxed.InLobby);
        sender.CreateRoom("c");
        service.StepUntil(() => sender.InRoom);
        typed.JoinRoom("c");
        boxed.JoinRoom("c");
        service.StepUntil(() => typed.InRoom && boxed.InRoom);
        var sendView = sender.NewView();
        sender.RegisterSceneView(sendView, 1);
        var typedView = typed.NewView();
        typed.RegisterSceneView(typedView, 1);
        var boxedView = boxed.NewView();
        boxed.RegisterSceneView(boxedView, 1);
        long sum = 0;
        int typedCalls = 0, boxedCalls = 0;
        typedView.Target = new HandlerTable().On<int, float, bool>("Hit", (a, b, c) => { sum += a + (int)b + (c ? 1 : 0); typedCalls++; });
        boxedView.Target = new BoxedTarget(v => { sum += (int)v[0]! + (int)(float)v[1]! + ((bool)v[2]! ? 1 : 0); boxedCalls++; });
        // Within the sender's message allowance: a second between rounds gives it back, so every call is delivered.
        const int Calls = 1_000, RoundCount = 10;
        // Warm up: handler numbers announced, paths compiled.
        sendView.Call("Hit", CallTarget.Others, 1, 2f, true);
        for (int i = 0; i < 5; i++) service.Step();
        var typedBytes = new List<double>();
        var boxedBytes = new List<double>();
        for (int round = 0; round < RoundCount; round++)
        {
            service.Clock.Advance(1000);
            typedCalls = boxedCalls = 0;
            for (int i = 0; i < Calls; i++) sendView.Call("Hit", CallTarget.Others, i, 0.5f, i % 2 == 0);
            service.Server.Update();
            typed.Poll();
            boxed.Poll();
            long t0 = GC.GetAllocatedBytesForCurrentThread();
            typed.Dispatch();
            long t1 = GC.GetAllocatedBytesForCurrentThread();
            boxed.Dispatch();
            long t2 = GC.GetAllocatedBytesForCurrentThread();
            // Per call handled: a call the server refused would otherwise count as one that allocated nothing.
            typedBytes.Add((double)(t1 - t0) / typedCalls);
            boxedBytes.Add((double)(t2 - t1) / boxedCalls);
        }
        Console.WriteLine($"  client receive path, a call with an int, a float and a bool, {RoundCount} rounds of {Calls:N0}: typed handler {Figure.Of(typedBytes).Text("F1", "bytes per call")},"
            + $" boxed baseline {Figure.Of(boxedBytes).Text("F1", "bytes per call")} (goal: none)");
        GC.KeepAlive(sum);
    }

    /// <summary>The in-memory transport for receiving; sends dropped once <see cref="Drop"/> is set.</summary>
    private sealed class Dropping(InMemoryServerTransport inner) : IServerTransport
    {
        public bool Drop;
        public long Sent;

        public void Poll(IServerTransportHandler handler) => inner.Poll(handler);

        public void Send(int connection, ReadOnlySpan<byte> data, Delivery delivery)
        {
            Sent += data.Length;
            if (!Drop)
            {
                inner.Send(connection, data, delivery);
            }
        }

        public void Disconnect(int connection) => inner.Disconnect(connection);
        public void Flush() => inner.Flush();
        public void Dispose() => inner.Dispose();
    }

    private sealed class BoxedTarget(Action<object?[]> run) : ICallTarget
    {
        public bool TryInvoke(string handler, object?[] args, out string? error)
        {
            error = null;
            run(args);
            return true;
        }
    }

    private sealed class Pose : IStateStream
    {
        private float _t;

        public void WriteState(StateWriter writer)
        {
            _t += 0.05f;
            writer.WritePose(new Vector3(_t, 1, 2), Quaternion.CreateFromYawPitchRoll(_t, 0, 0));
        }

        public void ReadState(StateReader reader) => reader.ReadPose();
    }

    private sealed class OneView(NetClient client) : INetEntityFactory
    {
        public IReadOnlyList<NetViewCore>? Build(NetCreation creation)
        {
            var view = client.NewView();
            view.Target = new HandlerTable().On<int>("Ping", _ => { });
            return [view];
        }

        public void Destroy(NetCreation creation) { }
    }
}
