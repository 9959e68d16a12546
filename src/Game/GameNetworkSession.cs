using System.Net;
using Shooter.Engine;
using Shooter.Game.Network;
using Shooter.Net;
using Shooter.Net.Server;
using Shooter.Net.Transport.Udp;

namespace Shooter.Game;

// The world's connection to a room server: the one given on the command line, or one embedded in
// this process on the default port. A second game on the same machine finds that port taken and
// joins the first one's embedded server instead, so two windows meet without any setup.
public static class GameNetworkSession
{
    public const int DefaultPort = 7777;
    public const string LoopbackHost = "127.0.0.1";

    public static void Attach(World world, GameOptions options)
    {
        if (Networking.ClientOf(world) is not null) return;
        string host = options.ServerHost ?? LoopbackHost;
        int port = options.ServerHost is null ? options.ListenPort ?? DefaultPort : options.ServerPort;
        if (options.ServerHost is null) StartEmbeddedServer(world, options.ListenPort is null ? IPAddress.Loopback : IPAddress.Any, port);
        var client = new NetClient(new UdpClientTransport(host, port));
        NetworkBridge.Attach(world, client);
        world.SetService(new RoomServerAddress(host, port));
        world.Log.Info($"Room server {host}:{port}");
    }

    private static void StartEmbeddedServer(World world, IPAddress bind, int port)
    {
        if (UdpPortCheck.Problem(bind, port) is { } taken)
        {
            // The usual case of a second window: another game on this machine serves the port.
            world.Log.Info($"Embedded room server not started: {taken}; joining the room server on port {port}.");
            return;
        }
        try
        {
            var server = ServerHost.Start(bind, port);
            // Lives as long as the world: the keeper closes it when the app quits or the world ends.
            var keeper = world.CreateEntity("EmbeddedServer");
            keeper.SurviveSceneLoads();
            keeper.AddComponent<EmbeddedServerKeeper>(k => k.Server = server);
            world.Log.Info($"Embedded room server on {bind}:{port}");
        }
        catch (Exception e) when (e is InvalidOperationException or System.Net.Sockets.SocketException)
        {
            // Another game on this machine serves the port already; use its server.
            world.Log.Info($"Embedded room server not started ({e.Message}); joining the one on port {port}.");
        }
    }

    private sealed class EmbeddedServerKeeper : Component
    {
        public ServerHost? Server;
        private float _sinceCount;

        private Action<RoomServer>? _count;

        protected override void OnCreate()
        {
            var status = new EmbeddedServerStatus();
            World.SetService(status);
            _count = s => status.ConnectedPeers = s.PeerCount;
        }

        // The server's own loop counts its peers; the frame reads the last count, never the server.
        protected override void OnUpdate()
        {
            _sinceCount += Time.DeltaTime;
            if (_sinceCount < 0.5f || Server is not { } server || _count is null) return;
            _sinceCount = 0;
            server.Invoke(_count);
        }

        protected override void OnAppQuit() => Close();

        protected override void OnDestroy() => Close();

        private void Close()
        {
            Server?.Dispose();
            Server = null;
        }
    }
}

/// <summary>The room server this world connects to, for messages that name it.</summary>
public sealed record RoomServerAddress(string Host, int Port)
{
    public override string ToString() => $"{Host}:{Port.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
}

/// <summary>What the game knows of the room server it hosts itself (only set while it hosts one).</summary>
public sealed class EmbeddedServerStatus
{
    private volatile int _connectedPeers;

    /// <summary>Peers connected to the embedded server, this game's own connection included (counted twice a second).</summary>
    public int ConnectedPeers
    {
        get => _connectedPeers;
        set => _connectedPeers = value;
    }
}
