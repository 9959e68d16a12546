/*
 * Checks the retry delays and the wording of connection failures on their own, and below them the
 * whole main menu going offline and coming back. ReconnectSchedule and Describe need no world. The
 * menu test runs a real client and later a real server over an in-memory network, with time moved
 * on only by the harness.
 */
using Shooter.Game.UI;
using Shooter.Net;
using Shooter.Engine;

using static Shooter.Game.UI.ConnectionProblem;

namespace Shooter.Game.Tests.UI;

public class ConnectionRecoveryTests
{
    [Fact]
    public void Retries_wait_one_second_then_double_up_to_fifteen_and_start_over_after_a_success()
    {
        var schedule = new ReconnectSchedule();
        // ToArray runs the query once, so the schedule is asked eight times in order. After 8 the
        // next doubling would be 16, which the limit cuts to 15.
        var delays = Enumerable.Range(0, 8).Select(_ => schedule.NextDelay()).ToArray();
        Assert.Equal([1f, 2f, 4f, 8f, 15f, 15f, 15f, 15f], delays);
        schedule.Reset();
        Assert.Equal(1f, schedule.NextDelay());
        // Hours of failures never overflow the delay.
        for (var i = 0; i < 10_000; i++)
        {
            schedule.NextDelay();
        }
        Assert.Equal(15f, schedule.NextDelay());
    }

    /// <summary>
    /// The rows differ by one input at a time where it matters. A failed connect names the host
    /// only when the lookup said NotFound, a timeout reads differently once there had been a
    /// connection, and a refusal text is shown as it came unless it is empty, when a general
    /// sentence takes its place.
    /// </summary>
    [Theory]
    [InlineData(DisconnectCause.ConnectFailed, HostLookup.NotFound, null, false, "Host not found: nosuchhost")]
    [InlineData(DisconnectCause.ConnectFailed, HostLookup.Unknown, null, false, "No answer from nosuchhost:1.")]
    [InlineData(DisconnectCause.ConnectFailed, HostLookup.Found, null, false, "No answer from nosuchhost:1.")]
    [InlineData(DisconnectCause.Timeout, HostLookup.Found, null, false, "No answer from nosuchhost:1.")]
    [InlineData(DisconnectCause.Timeout, HostLookup.Found, null, true, "The server at nosuchhost:1 stopped answering.")]
    [InlineData(DisconnectCause.Refused, HostLookup.Found, "Too many connections from your address to this server.", false, "Too many connections from your address to this server.")]
    [InlineData(DisconnectCause.Refused, HostLookup.Found, "", false, "The server at nosuchhost:1 refused the connection.")]
    [InlineData(DisconnectCause.ServerClosedConnection, HostLookup.Found, null, true, "The server at nosuchhost:1 closed the connection.")]
    [InlineData(DisconnectCause.NetworkError, HostLookup.Found, null, true, "Network error while talking to nosuchhost:1.")]
    public void The_reason_is_told_in_plain_words(DisconnectCause cause, HostLookup lookup, string? refusal, bool wasConnected, string expected) =>
        Assert.Equal(expected, Describe(cause, "nosuchhost:1", "nosuchhost", lookup, refusal, wasConnected));

    /// <summary>
    /// Passes the message of a real ConnectionRefusal through Describe. Only a part of each
    /// sentence is compared, so the words around it may change.
    /// </summary>
    [Theory]
    [InlineData(RefusalReason.WrongVersion, "another version of the game")]
    [InlineData(RefusalReason.ServerFull, "The server is full")]
    [InlineData(RefusalReason.TooManyFromAddress, "Too many connections from your address")]
    public void A_refusal_shows_the_room_services_words(RefusalReason reason, string expected) =>
        Assert.Contains(expected, Describe(DisconnectCause.Refused, "h:1", "h", HostLookup.Found, ConnectionRefusal.For(reason).Message, false));
}

/// <summary>The real main menu over an in-memory network whose server is down at first.</summary>
public class ConnectionRecoveryMenuTests
{
    [Fact]
    public void With_the_server_down_the_menu_says_why_retries_by_itself_and_gets_the_lobby_back()
    {
        var network = new Shooter.Net.Transport.InMemory.InMemoryNetwork();
        // Client and server share this clock, and it moves by one frame time per frame, so retry
        // waits and network timeouts keep step with the frames.
        var clock = new Shooter.Net.ManualClock(1000);
        Shooter.Net.Server.RoomServer? server = null;
        using var harness = new Shooter.Testing.WorldHarness();
        // The lambda captures the variable and not its value, so assigning server further down is
        // enough to have it updated from the next frame on. Until then the null check skips it.
        harness.BetweenFrames += () =>
        {
            clock.AdvanceSeconds(harness.FrameTime);
            server?.Update();
        };
        // The client, the address and the scenes are all registered during setup, because the menu
        // loaded next needs them.
        var peer = harness.AddWorld("p1", setup: world =>
        {
            var client = new NetClient(network.CreateClientTransport(), new NetClientOptions { Clock = clock, Log = new CapturingNetLog() });
            Shooter.Game.Network.NetworkBridge.Attach(world, client);
            world.SetService(new RoomServerAddress("10.1.2.3", 7777));
            Shooter.Game.Content.UI.MainMenuSceneBuilder.Register(world);
            foreach (var map in Shooter.Game.Content.Maps.MapCatalogue.MapNames) Shooter.Game.Content.Scenes.MatchSceneBuilder.Register(world, map);
        });
        peer.Do(() => peer.World.Scenes.Load(0));
        ConnectionRecovery recovery = null!;
        // The component comes with the menu scene, so it is looked up only after a few frames.
        harness.Step(3);
        peer.Do(() => recovery = peer.World.FindComponents<ConnectionRecovery>().Single());

        Assert.True(harness.RunUntil(() => recovery.IsOffline, 60));
        var card = peer.Do(() => peer.World.Find("OfflinePanel")!);
        Assert.True(card.ActiveInHierarchy);
        Assert.Equal("No answer from 10.1.2.3:7777.", recovery.ReasonText!.Text);
        // Only what needs the lobby is locked: Settings must stay usable while offline.
        Assert.False(recovery.LobbyButtons[0].Interactable);
        Assert.True(peer.World.Find("Settings")!.GetComponent<Shooter.Engine.UI.UiButton>()!.Interactable);

        // Two failed automatic attempts: 1 s, then 2 s.
        harness.RunFor(1.2f);
        // CurrentDelay is the wait now running. The first wait of 1 s is over after 1.2 s, its
        // attempt has failed and 2 s has begun; another 2.2 s ends that one and starts 4 s.
        Assert.Equal(2f, recovery.CurrentDelay);
        harness.RunFor(2.2f);
        Assert.Equal(4f, recovery.CurrentDelay);

        // The settings page takes the card's place and gives it back.
        peer.Do(() => peer.World.Find("Settings")!.GetComponent<Shooter.Engine.UI.UiButton>()!.Click());
        harness.Step(2);
        Assert.False(card.ActiveSelf);

        // The server starts on the same network and clock while the 4 s wait is running. No retry
        // is pressed, so the client has to find it by its own next attempt.
        server = new Shooter.Net.Server.RoomServer(network.CreateServerTransport(), new Shooter.Net.Server.ServerOptions
        {
            Clock = clock,
            Log = new CapturingNetLog(),
            RoomListIntervalMs = 0,
        });
        // The limit is 5 s turned into frames, enough for the rest of the 4 s wait and the joining
        // of the lobby.
        Assert.True(harness.RunUntil(() => NetworkedClient(peer).InLobby, (int)(5 / harness.FrameTime)));
        harness.Step(2);
        Assert.False(recovery.IsOffline);
        Assert.False(card.ActiveSelf);
        Assert.True(recovery.LobbyButtons[0].Interactable);
        Assert.True(peer.Log.Contains(LogLevel.Info, "Connection: back in the lobby of 10.1.2.3:7777."));
    }

    private static NetClient NetworkedClient(Shooter.Testing.TestWorld peer) => peer.World.RequireService<NetClient>();
}
