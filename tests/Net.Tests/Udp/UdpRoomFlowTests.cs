/*
 * Takes ordinary clients through lobby, room and disconnect over loopback UDP, using the public
 * NetClient calls. Each test starts a fixture, pumps until its clients reach the needed state,
 * acts, then pumps until the effect shows on the other side. Results that arrive as events are
 * caught by small listeners, which must be added before the pump that delivers them.
 */
namespace Shooter.Net.Tests.Udp;

/// <summary>The main flows again, over real UDP on loopback.</summary>
public class UdpRoomFlowTests
{
    [Fact]
    public void CreateJoinPropertiesCallsAndLeaving()
    {
        using var f = new UdpFixture();
        var host = f.AddClient("Host");
        var joiner = f.AddClient("Joiner");
        f.PumpUntil(() => host.InLobby && joiner.InLobby, "both in the lobby");

        // LobbyKeys picks what the room list shows. StartTime is named here before it has a value,
        // so it appears in the list once set.
        host.CreateRoom("Udp", new RoomOptions { Properties = { ["gm"] = "DM" }, LobbyKeys = ["gm", "StartTime"] });
        f.PumpUntil(() => host.InRoom && joiner.RoomList.Count == 1, "room listed");
        Assert.Equal("DM", joiner.RoomList[0].Properties.GetString("gm"));

        host.Room!.SetProperty("StartTime", host.ServerTime);
        // Listed in the lobby, so the joiner's list shows when the server has it.
        f.PumpUntil(() => joiner.RoomList.Count == 1 && joiner.RoomList[0].Properties.ContainsKey("StartTime"), "the start time listed");
        joiner.JoinRoom("Udp");
        f.PumpUntil(() => joiner.InRoom && host.Players.Count == 2, "joined");
        // The joiner was not in the room when the property was set, so this checks that joining
        // brings the existing properties along.
        Assert.Equal(host.Room.Properties.GetInt("StartTime"), joiner.Room!.Properties.GetInt("StartTime"));

        var received = new List<string>();
        var hostView = host.NewView();
        host.RegisterSceneView(hostView, 1);
        var joinerView = joiner.NewView();
        joiner.RegisterSceneView(joinerView, 1);
        // The handler's parameter types must match the arguments of the call: a string, then a
        // player, which arrives as a NetPlayer whose nickname can be read.
        joinerView.Target = new HandlerTable().On<string, NetPlayer>("Chat", (text, from) => received.Add($"{from.Nickname}: {text}"));
        hostView.Call("Chat", CallTarget.Others, "hello", host.Local);
        f.PumpUntil(() => received.Count == 1, "the call");
        Assert.Equal("Host: hello", received[0]);

        joiner.Local.SetProperty("kills", 3);
        f.PumpUntil(() => host.FindPlayer(joiner.Local.Actor)?.Properties.GetInt("kills") == 3, "player property");

        // The room outlives its host: the remaining player takes over, while the one who left
        // returns to the lobby still connected.
        host.LeaveRoom();
        f.PumpUntil(() => joiner.IsHost && !host.InRoom && host.InLobby, "host change");
        Assert.Single(joiner.Players);
    }

    [Fact]
    public void ClocksAgreeAndJoinRandomFailsWithoutRooms()
    {
        using var f = new UdpFixture();
        var a = f.AddClient("A");
        var b = f.AddClient("B");
        f.PumpUntil(() => a.InLobby && b.InLobby, "lobby");
        // Each estimate is off by at most half its own round trip, which a busy machine stretches;
        // the exact agreement is shown on the stepped transport.
        // Both clocks and the server's count whole milliseconds, so each estimate may also be off by the
        // truncation; a thread switch between the two reads adds its own length.
        var between = System.Diagnostics.Stopwatch.StartNew();
        int timeA = a.ServerTime;
        int timeB = b.ServerTime;
        // Integer arithmetic: round trips of 2 and 3 ms with no time between the reads give 5 / 2
        // + 4 = 6 ms.
        int bound = (a.RoundTripMs + b.RoundTripMs) / 2 + 4 + (int)between.ElapsedMilliseconds;
        // The unchecked difference stays small even if one clock has wrapped past the int limit
        // and the other has not.
        Assert.InRange(Math.Abs(unchecked(timeA - timeB)), 0, bound);

        bool failed = false;
        a.AddListener(new FailFlag(() => failed = true));
        a.JoinRandomRoom();
        f.PumpUntil(() => failed, "random join failure");
    }

    [Fact]
    public void DifferentGameVersionsNeverSeeEachOthersRooms()
    {
        using var f = new UdpFixture();
        var old = f.AddClient("Old", version: "0.9");
        var current = f.AddClient("New", version: "1.0");
        f.PumpUntil(() => old.InLobby && current.InLobby, "lobby");
        current.CreateRoom("Only for 1.0");
        f.PumpUntil(() => current.InRoom, "created");
        // Absence cannot be waited for, so this allows 100 ms for a wrongly shared room to appear
        // in the list.
        f.PumpFor(100);
        Assert.Empty(old.RoomList);
        bool notFound = false;
        old.AddListener(new FailFlag(() => notFound = true));
        // Knowing the exact name must not help either: the join fails just as the listing stays
        // empty.
        old.JoinRoom("Only for 1.0");
        f.PumpUntil(() => notFound, "join refused");
    }

    [Fact]
    public void StoppingTheServerDisconnectsItsClients()
    {
        using var f = new UdpFixture();
        var a = f.AddClient("A");
        f.PumpUntil(() => a.InLobby, "lobby");
        var causes = new List<DisconnectCause>();
        a.AddListener(new DisconnectRecorder(causes));
        f.Host.Stop();
        f.PumpUntil(() => causes.Count > 0, "the disconnect");
        // The client must learn that the server closed the connection, as distinct from a failed
        // connect or a refusal.
        Assert.Equal(DisconnectCause.ServerClosedConnection, causes[0]);
        Assert.Equal(NetConnectionState.Disconnected, a.State);
    }

    [Fact]
    public void AnUnusableAddressEndsInAFailedConnectNotAnException()
    {
        using var f = new UdpFixture();
        // The bad address must not throw from the constructor, from Connect or from Update; it is
        // reported through the listener.
        var client = new NetClient(new Shooter.Net.Transport.Udp.UdpClientTransport("not an address", 1), new NetClientOptions { Log = new CapturingNetLog() });
        var causes = new List<DisconnectCause>();
        client.AddListener(new DisconnectRecorder(causes));
        client.Connect("1.0");
        client.Update();
        client.Update();
        client.Dispose();
        // One report in total, with Dispose adding no second one.
        Assert.Equal([DisconnectCause.ConnectFailed], causes);
    }

    private sealed class DisconnectRecorder(List<DisconnectCause> causes) : INetListener
    {
        public void OnDisconnected(DisconnectCause cause) => causes.Add(cause);
    }

    /// <summary>
    /// Both kinds of failed join set the same flag, so a test using it should have one join pending
    /// at a time.
    /// </summary>
    private sealed class FailFlag(Action set) : INetListener
    {
        public void OnJoinRandomFailed(RoomError error, string message) => set();
        public void OnJoinRoomFailed(RoomError error, string message) => set();
    }
}
