/*
 * Checks a server that opens several sockets on one port: peers in a room must hear each other
 * whichever socket serves them, and a second server must not slip onto the port. The first test
 * fills a room with nine clients and compares what each hears; the second starts two hosts
 * directly, without the fixture.
 */
using System.Net;
using Shooter.Net.Server;

namespace Shooter.Net.Tests.Udp;

/// <summary>A server whose port is shared by several sockets, as the stand-alone server runs on a machine with cores to spare.</summary>
public class UdpSharedPortTests
{
    [Fact]
    public void ARoomWhosePeersSitOnDifferentSocketsHearsEveryCall()
    {
        using var f = new UdpFixture(sockets: 3);
        // Sharing is expected on Linux; elsewhere the host falls back to one socket and the rest
        // of the test still runs.
        Assert.Equal(OperatingSystem.IsLinux() ? 3 : 1, f.Host.Sockets);
        var clients = Enumerable.Range(0, 9).Select(i => f.AddClient($"P{i}")).ToList();
        f.PumpUntil(() => clients.All(c => c.InLobby), "everyone in the lobby");
        clients[0].CreateRoom("Shared", new RoomOptions { MaxPlayers = 9 });
        f.PumpUntil(() => clients[0].InRoom, "the room");
        foreach (var c in clients.Skip(1))
        {
            c.JoinRoom("Shared");
        }
        f.PumpUntil(() => clients.All(c => c.InRoom && c.Players.Count == 9), "a full room");

        var heard = clients.Select(_ => new List<int>()).ToList();
        var views = new List<NetViewCore>();
        for (int i = 0; i < clients.Count; i++)
        {
            var view = clients[i].NewView();
            clients[i].RegisterSceneView(view, 1);
            var mine = heard[i];
            view.Target = new HandlerTable().On<int>("Hi", n => mine.Add(n));
            views.Add(view);
        }
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < views.Count; i++)
            {
                // Round 2 from sender 5 sends 205, and 205 % 100 gives the sender back.
                views[i].Call("Hi", CallTarget.Others, round * 100 + i);
            }
        }
        // Three rounds from the eight others make 24; a sender does not hear itself.
        f.PumpUntil(() => heard.All(h => h.Count == 3 * 8), "every call everywhere");
        for (int i = 0; i < clients.Count; i++)
        {
            // Each sender's calls in the order sent, whichever socket either end sits on.
            foreach (int sender in Enumerable.Range(0, 9).Where(s => s != i))
            {
                Assert.Equal([sender, 100 + sender, 200 + sender], heard[i].Where(n => n % 100 == sender));
            }
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void ASecondServerOnTheSamePortFailsInsteadOfTakingHalfThePeers(int secondSockets)
    {
        // Port 0 lets the system pick a free port, which first.Port then reports.
        using var first = ServerHost.StartLocal(0, new ServerOptions { Log = new CapturingNetLog(), Sockets = 3 });
        // Dispose runs just if the start wrongly succeeds, so a failing test does not leave a
        // second server running.
        var e = Assert.Throws<InvalidOperationException>(() =>
            ServerHost.Start(IPAddress.Loopback, first.Port, new ServerOptions { Log = new CapturingNetLog(), Sockets = secondSockets }).Dispose());
        Assert.Contains(first.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Message);
    }
}
