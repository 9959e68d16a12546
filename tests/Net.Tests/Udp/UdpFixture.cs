using System.Diagnostics;
using Shooter.Net.Server;
using Shooter.Net.Transport.Udp;

namespace Shooter.Net.Tests.Udp;

/// <summary>A real room server on a free loopback port and clients pumped on the test thread with bounded waits.</summary>
internal sealed class UdpFixture : IDisposable
{
    public const int WaitMs = 5000;

    private readonly List<NetClient> _clients = [];

    public UdpFixture(int maxPeers = NetLimits.MaxPeersPerServer, int maxPerAddress = NetLimits.MaxConnectionsPerAddress, int sockets = 1)
    {
        Host = ServerHost.StartLocal(0, new ServerOptions
        {
            Log = ServerLog, RandomSeed = 3, MaxPeers = maxPeers, MaxConnectionsPerAddress = maxPerAddress, Sockets = sockets,
        });
    }

    public CapturingNetLog ServerLog { get; } = new();
    public ServerHost Host { get; }
    public IReadOnlyList<NetClient> Clients => _clients;

    public NetClient AddClient(string nickname, string version = "1.0", bool connect = true)
    {
        var client = new NetClient(new UdpClientTransport("127.0.0.1", Host.Port), new NetClientOptions { Log = new CapturingNetLog() });
        client.Nickname = nickname;
        _clients.Add(client);
        if (connect)
        {
            client.Connect(version);
        }
        return client;
    }

    /// <summary>Updates every client until <paramref name="done"/> holds; fails after <see cref="WaitMs"/>.</summary>
    public void PumpUntil(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.ElapsedMilliseconds > WaitMs)
            {
                Assert.Fail($"Timed out waiting for {what}.");
            }
            foreach (var c in _clients)
            {
                c.Update();
            }
            Thread.Sleep(1);
        }
    }

    /// <summary>Updates every client for a while (to show that something does not happen).</summary>
    public void PumpFor(int ms)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < ms)
        {
            foreach (var c in _clients)
            {
                c.Update();
            }
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        foreach (var c in _clients)
        {
            c.Dispose();
        }
        Host.Dispose();
    }
}
