/*
 * Plays whole matches on networked peers and checks how a match moves on to the next map.
 * LoadNextMap runs on every peer and resets the match there, but only the host picks the rotation
 * entry and loads it; the others follow. A change is recognised by a new StartTime, since the
 * scene name may stay the same. The last two tests cover a host that leaves while the end screen's
 * wait is running.
 */
using Shooter.Game.Match;
using Shooter.Net;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Match;

public sealed class MapRotationTests
{
    [Fact]
    public void TheHostWalksTheRotationAndEveryPeerFollowsWithTheSameGameType()
    {
        using var h = new MatchHarness();
        var (host, guest) = Two(h);
        var rotation = host.GameManager.ServerRotation;
        Assert.Equal(["Dockyard", "Courtyard", "Dunes"], rotation);

        var visited = new List<string>();
        // Four changes over three entries, so the last one shows the wrap from the end back to
        // entry 0.
        for (int i = 0; i < 4; i++)
        {
            // InMatch is still true from the old match just after the call, so the wait below also
            // needs a start time that differs from this one.
            int before = host.GameManager.StartTime;
            host.Do(() => host.GameManager.GameManagerNetView!.Call("LoadNextMap", CallTarget.All, "TestMap"));
            h.RunUntil(() => host.InMatch && guest.InMatch && guest.GameManager.StartTime != before
                && guest.World.Scenes.Active.Name == host.World.Scenes.Active.Name, $"map change {i}");
            visited.Add(host.World.Scenes.Active.Name);
            // The shown map (server information, server list, late joiners) is the one being played.
            foreach (var peer in new[] { host, guest })
            {
                Assert.Equal(host.World.Scenes.Active.Name, peer.GameManager.CurrentMap?.MapName);
                Assert.Equal(host.World.Scenes.Active.Name, peer.Client.Room?.Properties.GetString(MatchProps.Map));
            }
            Assert.True(guest.GameManager.MatchActive);
            // LoadNextMap switches the game type's behaviour off and sets MapChanged, so both must
            // be back to normal once the new match runs.
            Assert.True(guest.GameManager.GameTypeList[1].GameTypeBehaviour!.Enabled);
            Assert.False(guest.GameManager.MapChanged);
        }
        // From a fresh manager the first change goes to entry 0, whatever map is being played.
        Assert.Equal(["Dockyard", "Courtyard", "Dunes", "Dockyard"], visited);
    }

    [Fact]
    public void LoadNextMapOnAPeerThatIsNotTheHostResetsButLoadsNothing()
    {
        using var h = new MatchHarness();
        var (host, guest) = Two(h);
        guest.Do(() =>
        {
            guest.Client.Local.SetKills(3);
            guest.Client.Local.SetDeaths(2);
            guest.Client.Local.SetPlayerScore(5);
            Team.red.SetTeamScore(4);
            Team.blue.SetTeamScore(2);
            // Called directly and not over the network, so only the guest runs it and the host has
            // no part in it.
            guest.GameManager.LoadNextMap("TestMap");
        });
        // A few frames in which a wrongly started load would show up.
        h.Step(3);

        Assert.Equal("Dockyard", guest.World.Scenes.Active.Name);
        Assert.False(guest.World.Scenes.IsLoadPending);
        // Stays set here because no new map arrives; after a completed change it is false again.
        Assert.True(guest.GameManager.MapChanged);
        Assert.False(guest.GameManager.GameTypeList[1].GameTypeBehaviour!.Enabled);
        guest.Do(() =>
        {
            Assert.Equal((0, 0, 0), (guest.Client.Local.GetKills(), guest.Client.Local.GetDeaths(), guest.Client.Local.GetPlayerScore()));
            Assert.Equal((0, 0), (Team.red.GetTeamScore(), Team.blue.GetTeamScore()));
        });
        Assert.Equal("Dockyard", host.World.Scenes.Active.Name);
    }

    [Fact]
    public void WithOneRotationEntryEveryChangeReloadsIt()
    {
        using var h = new MatchHarness();
        var (host, _) = Two(h);
        // Set on the host alone, since the host's list decides the map. With one entry the step to
        // the next index comes back to 0 each time.
        host.Do(() => host.GameManager.ServerRotation = ["Dunes"]);
        for (int i = 0; i < 2; i++)
        {
            int before = host.GameManager.StartTime;
            host.Do(() => host.GameManager.GameManagerNetView!.Call("LoadNextMap", CallTarget.All, "TestMap"));
            // The second round goes from Dunes to Dunes, so only the start time can tell that a
            // reload took place.
            h.RunUntil(() => host.InMatch && host.GameManager.StartTime != before, $"reload {i}");
            Assert.Equal("Dunes", host.World.Scenes.Active.Name);
        }
    }

    [Fact]
    public void WhenTheHostLeavesDuringTheEndScreenTheNewHostMovesEveryoneOn()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["host", "b", "c"]);
        var (host, b, c) = (peers[0], peers[1], peers[2]);
        // Buffered and sent to all, so each peer has the end reason and shows the end screen
        // before the host goes.
        host.Do(() => host.GameManager.GameManagerNetView!.Call("EndGame", CallTarget.AllBuffered, "Red team wins!"));
        h.Step(3);
        Assert.All(peers, p => Assert.Equal("Red team wins!", p.GameManager.EndGameReason));

        host.Do(() => host.Client.LeaveRoom());
        h.RunUntil(() => b.Client.IsHost, "b becomes host");
        // Read from b but compared with c's value below, which relies on peers of one match
        // sharing the same start time.
        int changed = b.GameManager.StartTime;
        // The old host is gone, so the map change has to come from b. The limit of 17 seconds,
        // turned into frames, must outlast what is left of the end-screen wait.
        h.RunUntil(() => b.InMatch && c.InMatch && b.GameManager.MatchActive && c.GameManager.StartTime != changed,
            "next match under the new host", maxFrames: h.Worlds.FramesFor(17f));
        Assert.Equal(b.World.Scenes.Active.Name, c.World.Scenes.Active.Name);
    }

    [Fact]
    public void AHostThatLeavesDuringTheEndScreenDoesNotCutItsNextRoomsMatchShort()
    {
        using var h = new MatchHarness();
        var host = h.StartMatch(["host"])[0];
        host.Do(() => host.GameManager.GameManagerNetView!.Call("EndGame", CallTarget.AllBuffered, "Time limit Reached!"));
        h.Step(3);
        host.Do(() => Shooter.Game.UI.InGameUI.instance!.LeaveGame());
        host.CreateRoom("Room:2");
        h.RunUntil(() => host.InMatch && host.GameManager.MatchActive, "the second room's match");
        // If the wait begun in the first room survived leaving it, it would end this match and
        // load another, which would change MatchActive or this start time.
        int start = host.GameManager.StartTime;

        // Well past the first room's end-screen wait: the second match goes on undisturbed.
        h.RunFor(host.GameManager.EndGameTime + 2f);
        Assert.Equal("Room:2", host.Client.Room?.Name);
        Assert.True(host.GameManager.MatchActive);
        Assert.Equal(start, host.GameManager.StartTime);
    }

    /// <summary>
    /// The first name given to StartMatch becomes the host, so the order of the two names matters.
    /// The harness stays with the caller, who disposes it.
    /// </summary>
    private static (MatchPeer Host, MatchPeer Guest) Two(MatchHarness h)
    {
        var p = h.StartMatch(["host", "guest"]);
        return (p[0], p[1]);
    }
}
