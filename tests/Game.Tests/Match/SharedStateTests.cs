/*
 * Checks the values that peers share during a match: kills, deaths, scores, teams, and the roster
 * lists built from the teams. The tests take three peers from Three, write on one of them, step a
 * few frames and read the result on the others. A player is looked up on the reading peer with
 * FindPlayer and the actor number, because a peer works with its own view of the others. Team
 * score calls name no peer, so they have to run inside Do, which decides whose room they act on.
 */
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Game.Match;
using Shooter.Net;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Match;

public sealed class SharedStateTests
{
    [Fact]
    public void NothingWrittenReadsAsZeroAndNone()
    {
        using var h = new MatchHarness();
        var (a, _, _) = Three(h);
        // Nobody has scored or picked a side yet, so the getters must cope with values that are
        // absent.
        a.Do(() =>
        {
            var me = a.Client.Local;
            Assert.Equal(0, me.GetKills());
            Assert.Equal(0, me.GetDeaths());
            Assert.Equal(0, me.GetPlayerScore());
            Assert.Equal(Team.none, me.GetPlayerTeam());
            Assert.Equal(0, Team.red.GetTeamScore());
            Assert.Equal(0, Team.blue.GetTeamScore());
            Assert.Equal(0, VehicleExtensions.GetCurrentVehicleAmount());
        });
    }

    [Fact]
    public void AddsReadBackAtOnceAndReachEveryPeer()
    {
        using var h = new MatchHarness();
        var (a, b, c) = Three(h);
        var bOnA = a.Client.FindPlayer(b.Client.Local.Actor)!;
        a.Do(() =>
        {
            // The victim's peer credits another peer's kill.
            bOnA.AddKill(1);
            // The second add must build on the first before any frame has run: 1 + 2 reads back as
            // 3. Working from the last confirmed value would give 2.
            bOnA.AddKill(2);
            a.Client.Local.AddDeath(1);
            a.Client.Local.AddPlayerScore(5);
            Team.red.AddTeamScore(1);
            Assert.Equal(3, bOnA.GetKills());
        });
        h.Step(3);
        // Team scores are added in the room service's order: they read back once it has confirmed.
        a.Do(() => Assert.Equal(1, Team.red.GetTeamScore()));
        foreach (var peer in new[] { b, c })
            peer.Do(() =>
            {
                var aHere = peer.Client.FindPlayer(a.Client.Local.Actor)!;
                var bHere = peer.Client.FindPlayer(b.Client.Local.Actor)!;
                Assert.Equal(3, bHere.GetKills());
                Assert.Equal(1, aHere.GetDeaths());
                Assert.Equal(5, aHere.GetPlayerScore());
                Assert.Equal(1, Team.red.GetTeamScore());
            });
    }

    [Fact]
    public void TheNoneTeamHasNoScoreAndIsColouredLikeRed()
    {
        using var h = new MatchHarness();
        var (a, b, _) = Three(h);
        a.Do(() =>
        {
            // Both calls must do nothing. Had they been stored, the score would read 10.
            Team.none.SetTeamScore(5);
            Team.none.AddTeamScore(5);
            Assert.Equal(0, Team.none.GetTeamScore());
            // Reading 0 is not enough, since a value could be stored and then ignored; no room
            // property for this team may exist at all.
            Assert.DoesNotContain(a.Client.Room!.Properties.Keys, k => k.Contains("none"));
        });
        Assert.Equal(new Color(1, 0, 0, 1), Team.none.GetTeamColor());
        Assert.Equal(Team.red.GetTeamColor(), Team.none.GetTeamColor());
        Assert.Equal(new Color(0, 0, 1, 1), Team.blue.GetTeamColor());
        _ = b;
    }

    [Fact]
    public void SetPlayerTeamSendsOnlyChangesAndNothingWhileDisconnected()
    {
        using var h = new MatchHarness();
        var (a, b, _) = Three(h);
        int changesOnB = 0;
        var aOnB = b.Client.FindPlayer(a.Client.Local.Actor)!;
        b.Client.AddListener(new PlayerChanges((p, changed) =>
        {
            // Other property changes, and those of other players, are filtered out, so the count
            // covers only team changes made by a.
            if (p == aOnB && changed.ContainsKey(MatchProps.PlayerTeamProp)) changesOnB++;
        }));
        a.Do(() => a.Client.Local.SetPlayerTeam(Team.red));
        h.Step(3);
        // Writes the same team again. If it were sent, b would count 2 changes instead of 1.
        a.Do(() => a.Client.Local.SetPlayerTeam(Team.red));
        h.Step(3);
        Assert.Equal(1, changesOnB);
        Assert.Equal(Team.red, aOnB.GetPlayerTeam());

        var lonely = h.AddPeer("offline", "Zed");
        lonely.Test.ExpectLog(LogLevel.Warning, "not connected and ready");
        lonely.Do(() =>
        {
            // Disconnecting comes first, so the write is refused with the announced warning. The
            // team then still reads as none, which shows that the value was not kept locally
            // either.
            lonely.Client.Disconnect();
            lonely.Client.Local.SetPlayerTeam(Team.blue);
            Assert.Equal(Team.none, lonely.Client.Local.GetPlayerTeam());
        });
    }

    [Fact]
    public void TeamRosterListsFollowTeamsInRoomOrderAndEmptyOnLeaving()
    {
        using var h = new MatchHarness();
        var (a, b, c) = Three(h);
        // Everyone starts without a team: the none list holds the room in join order.
        foreach (var peer in new[] { a, b, c })
            Assert.Equal(["a", "b", "c"], Names(peer, Team.none));

        // The third peer goes red before the first one does, yet the list must read a, c: the
        // order follows the room, not the moment of the team change.
        c.Do(() => c.Client.Local.SetPlayerTeam(Team.red));
        a.Do(() => a.Client.Local.SetPlayerTeam(Team.red));
        b.Do(() => b.Client.Local.SetPlayerTeam(Team.blue));
        h.Step(4);
        foreach (var peer in new[] { a, b, c })
        {
            Assert.Equal(["a", "c"], Names(peer, Team.red));
            Assert.Equal(["b"], Names(peer, Team.blue));
            Assert.Empty(Names(peer, Team.none));
        }

        // The blue team's only member leaves, so its list must become empty on a while the red
        // list stays as it was.
        b.Do(() => b.Client.LeaveRoom());
        h.Step(4);
        Assert.Equal(["a", "c"], Names(a, Team.red));
        Assert.Empty(Names(a, Team.blue));
        // The leaver's lists are fresh and empty.
        Assert.All([Team.none, Team.red, Team.blue], t => Assert.Empty(Names(b, t)));
    }

    /// <summary>
    /// Relies on StartMatch returning the peers in the order of the names given, so that a, b and c
    /// match their nicknames.
    /// </summary>
    private static (MatchPeer, MatchPeer, MatchPeer) Three(MatchHarness h)
    {
        var p = h.StartMatch(["a", "b", "c"]);
        return (p[0], p[1], p[2]);
    }

    /// <summary>
    /// The roster instance belongs to the peer that Do runs for, and ToArray finishes the query
    /// before Do returns. Without a roster the result is an empty array, the same as for a team
    /// with no members.
    /// </summary>
    private static string[] Names(MatchPeer peer, Team team) =>
        peer.Do(() => TeamRoster.instance?.PlayersByTeam[team].Select(p => p.Nickname).ToArray() ?? []);

    /// <summary>
    /// Passes the notification on to a delegate, so that a test can count changes in a local
    /// variable without a listener class of its own.
    /// </summary>
    private sealed class PlayerChanges(Action<NetPlayer, PropertyTable> onChange) : INetListener
    {
        public void OnPlayerPropertiesChanged(NetPlayer player, PropertyTable changed) => onChange(player, changed);
    }
}
