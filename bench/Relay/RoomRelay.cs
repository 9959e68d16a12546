/*
 * Puts the project's own room server behind IRelaySubject, so RelayBench can drive it like the
 * bare relays. The constructor starts a local server and brings all clients into one room before
 * it returns. After that, Send stamps a call with the bench clock, and each receiving handler
 * counts it and records its age. Pump has to be called regularly, since it is what advances the
 * clients.
 */
using System.Diagnostics;
using Shooter.Net;
using Shooter.Net.Server;
using Shooter.Net.Transport.Udp;

namespace Shooter.Bench.Relay;

// Our room server with 16 clients in one room; each message is a call with one int to the others.
internal sealed class RoomRelay : IRelaySubject
{
    private readonly ServerHost _host;
    private readonly NetClient[] _clients = new NetClient[RelayBench.Clients];
    private readonly NetViewCore[] _views = new NetViewCore[RelayBench.Clients];

    public RoomRelay()
    {
        // The per-peer rate limits sit far above what a game peer sends; a bench peer sends flat out.
        _host = ServerHost.StartLocal(0, new ServerOptions
        {
            Log = new ErrorsOnlyLog(),
            MessagesPerSecond = 1_000_000,
            BytesPerSecond = 100_000_000,
            RoomDeliveriesPerSecond = 100_000_000,
        });
        for (int i = 0; i < _clients.Length; i++)
        {
            _clients[i] = new NetClient(new UdpClientTransport("127.0.0.1", _host.Port), new NetClientOptions { Log = new ErrorsOnlyLog() });
            _views[i] = _clients[i].NewView();
            _clients[i].RegisterSceneView(_views[i], 1);
            _views[i].Target = new HandlerTable().On<int>("Ping", sentUs =>
            {
                Delivered++;
                // Latencies is null in the flat-out phase, so deliveries are then only counted.
                Latencies?.Add(RelayBench.NowUs - sentUs);
            });
            _clients[i].Connect("bench");
        }
        // The room must exist before the others can join it by name.
        WaitFor(() => _clients.All(c => c.InLobby));
        _clients[0].CreateRoom("bench");
        WaitFor(() => _clients[0].InRoom);
        for (int i = 1; i < _clients.Length; i++)
        {
            _clients[i].JoinRoom("bench");
        }
        // Waiting until every client lists all 16 players makes each later Send worth 15
        // deliveries from the first message on.
        WaitFor(() => _clients.All(c => c.InRoom && c.Players.Count == RelayBench.Clients));
    }

    public string Name => "room server";
    public long Delivered { get; private set; }
    public List<int>? Latencies { get; set; }

    public void Send(int sender) => _views[sender].Call("Ping", CallTarget.Others, RelayBench.NowUs);

    public void Pump()
    {
        foreach (var c in _clients)
        {
            c.Update();
        }
    }

    private void WaitFor(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.ElapsedMilliseconds > 10_000)
            {
                throw new TimeoutException("The relay bench could not set up its room.");
            }
            // Without pumping here the clients would make no progress and the wait would run into
            // its timeout.
            Pump();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        // Clients go first, while the server they are connected to is still running.
        foreach (var c in _clients)
        {
            c.Dispose();
        }
        _host.Dispose();
    }
}
