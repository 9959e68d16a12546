using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Player;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Players;

// The road of one death over three peers: the damage call on every copy, death decided once on the
// victim's own peer, the kill report, crediting, the feed line everywhere and the respawn.
public sealed class DeathRoadTests
{
    private sealed class Counter
    {
        public int Count;
        public void Hear() => Count++;
    }

    private static int FeedLines(MatchPeer p, string line) =>
        p.Log.Lines.Count(l => l.Message.Contains("Feed: " + line, StringComparison.Ordinal));

    [Fact]
    public void AKillIsDecidedOnceOnTheVictimsPeerCreditedAndAnnouncedEverywhereThenTheVictimRespawns()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"]);
        var (ann, bob, cid) = (peers[0], peers[1], peers[2]);
        h.SpawnAll(peers);
        var killerEvents = peers.Select(p =>
        {
            var c = new Counter();
            p.Do(() => EventManager.StartListening("OnPlayerKilled", c.Hear));
            return c;
        }).ToArray();
        var firstAnn = ann.PlayerCopy(ann);

        // 25 x 1.5 = 37.5 rounds to the even 38 on every copy.
        bob.SendDamage(ann, 25, "AK", 1.5f);
        h.RunUntil(() => peers.All(p => p.StatsOf(ann)!.PlayerHealth == 62), "every copy of Ann at 62");
        Assert.True(ann.GameManager.IsAlive);

        // 35 x 1.5 = 52.5 rounds to 52; then 20 more kills, and the hits that follow change nothing.
        bob.SendDamage(ann, 35, "AK", 1.5f);
        bob.SendDamage(ann, 20, "AK");
        bob.SendDamage(ann, 50, "AK");
        cid.SendDamage(ann, 50, "Pistol");
        h.RunUntil(() => peers.All(p => FeedLines(p, "Bob [AK] Ann") == 1), "the feed line on all three");
        h.RunFor(0.5f);

        Assert.All(peers, p => Assert.False(p.StatsOf(ann)!.isAlive));
        Assert.Equal(0, ann.StatsOf(ann)!.PlayerHealth);
        Assert.False(ann.GameManager.IsAlive);
        Assert.All(peers, p => Assert.Equal(1, FeedLines(p, "Bob [AK] Ann")));
        Assert.DoesNotContain(peers, p => p.Log.Lines.Any(l => l.Message.Contains("[Pistol]", StringComparison.Ordinal)));
        // Only the killer's peer raises its kill event.
        Assert.Equal([0, 1, 0], killerEvents.Select(c => c.Count));
        // Credited once, seen by everyone; kills give no score.
        Assert.All(peers, p =>
        {
            var bobSeen = p.Client.Players.First(x => x.Actor == bob.Client.Local.Actor);
            var annSeen = p.Client.Players.First(x => x.Actor == ann.Client.Local.Actor);
            Assert.Equal(1, bobSeen.GetKills());
            Assert.Equal(1, annSeen.GetDeaths());
            Assert.Equal(0, annSeen.GetKills());
            Assert.Equal(0, bobSeen.GetPlayerScore());
        });
        // The dead player's own copy has stopped moving and falls on every peer.
        Assert.False(firstAnn!.GetComponent<PlayerParts>()!.Movement!.Enabled);
        Assert.All(peers, p => Assert.True(p.Log.Contains(LogLevel.Info, "Avatar of Ann falls")));

        // RespawnDelay later Ann is back, new, at a deathmatch point, and the old body is gone everywhere.
        float delay = ann.GameManager.RespawnDelay;
        h.RunFor(delay - 1f);
        Assert.Same(firstAnn, ann.PlayerCopy(ann));
        h.RunUntil(() => peers.All(p => p.PlayerCopy(ann) is { } e && e != firstAnn && p.StatsOf(ann)!.isAlive), "Ann respawned everywhere", 200);
        Assert.True(firstAnn.IsDestroyed);
        var fresh = ann.StatsOf(ann)!;
        Assert.Equal(100, fresh.PlayerHealth);
        Assert.True(ann.GameManager.IsAlive);
        var feet = fresh.Transform.Position - new Vector3(0, Shooter.Game.Content.Players.PlayerBuilder.FeetToRoot, 0);
        Assert.Contains(ann.World.FindAllWithTag("DeathMatchSpawn"), s => Vector2.Distance(new(s.Transform.Position.X, s.Transform.Position.Z), new(feet.X, feet.Z)) < 0.5f);
    }

    [Fact]
    public void DamageFromAnAttackerWhoHasLeftStillKillsAndIsReportedAsSelfInflicted()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"]);
        var (ann, bob, cid) = (peers[0], peers[1], peers[2]);
        h.SpawnAll(peers);
        // Cid's hit leaves with Cid: the handle arrives empty at the others.
        var cidHandle = ann.Client.Players.First(p => p.Actor == cid.Client.Local.Actor);
        ann.Do(() => ann.PlayerCopy(ann)!.GetComponent<PlayerStats>()!.ApplyPlayerDamage(150, "Shotgun", null!, 1f, false));
        h.RunUntil(() => peers.Take(2).All(p => FeedLines(p, "Ann [Shotgun] Ann") == 1), "the death announced as Ann's own");
        Assert.False(ann.GameManager.IsAlive);
        Assert.Equal(1, ann.Client.Local.GetDeaths());
        Assert.Equal(0, cidHandle.GetKills());
        Assert.False(bob.StatsOf(ann)!.isAlive);
    }

    [Fact]
    public void FriendlyFireIsRefusedInATeamGameButSelfDamageAndRoadKillsApply()
    {
        using var h = new MatchHarness();
        // Sides decide friendly fire, whatever the game type: the players spawn on the red and blue sides.
        var peers = h.StartMatch(["Ann", "Bob", "Cid"]);
        var (ann, bob, cid) = (peers[0], peers[1], peers[2]);
        ann.Do(() => ann.GameManager.SpawnPlayer("red"));
        bob.Do(() => bob.GameManager.SpawnPlayer("red"));
        cid.Do(() => cid.GameManager.SpawnPlayer("blue"));
        var sides = new[] { Team.red, Team.red, Team.blue };
        h.RunUntil(() => peers.All(on => peers.Select((whose, i) => on.StatsOf(whose)?.PlayerTeam == sides[i]).All(x => x)), "teams known everywhere");

        bob.SendDamage(ann, 40, "AK");
        h.RunFor(0.3f);
        Assert.All(peers, p => Assert.Equal(100, p.StatsOf(ann)!.PlayerHealth));

        cid.SendDamage(ann, 30, "AK");
        ann.SendDamage(ann, 10, "Falling", selfInflicted: true);
        bob.SendDamage(ann, 20, "RoadKill");
        h.RunUntil(() => peers.All(p => p.StatsOf(ann)!.PlayerHealth == 40), "enemy, own and road-kill damage applied on every copy");

        // A team mate's road kill counts as his kill and scores for the team.
        var redScores = new Counter();
        ann.Do(() => EventManager.StartListening("AddRedTeamScore", redScores.Hear));
        bob.SendDamage(ann, 60, "RoadKill");
        h.RunUntil(() => peers.All(p => FeedLines(p, "Bob [RoadKill] Ann") == 1), "road kill announced");
        Assert.Equal(1, bob.Client.Local.GetKills());
        Assert.Equal(1, redScores.Count);
    }

    [Fact]
    public void ASeatedPlayersDeathIsStillDecidedByItsOwnPeerNotByTheHostHoldingItsView()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"]);
        var (ann, bob, cid) = (peers[0], peers[1], peers[2]);
        h.SpawnAll(peers);
        // A seat hands the player's view to the room, which the host (Ann) then controls.
        var bobsView = bob.PlayerCopy(bob)!.GetComponent<Shooter.Game.Network.NetView>()!;
        bob.Do(() => bobsView.TransferOwnership(0));
        h.RunUntil(() => peers.All(p => p.PlayerCopy(bob)!.GetComponent<Shooter.Game.Network.NetView>()!.IsRoomOwned), "Bob's view held by the room");
        Assert.True(ann.PlayerCopy(bob)!.GetComponent<Shooter.Game.Network.NetView>()!.IsMine);

        cid.SendDamage(bob, 150, "AK");
        h.RunUntil(() => peers.All(p => FeedLines(p, "Cid [AK] Bob") == 1), "the kill announced");
        h.RunFor(0.5f);
        Assert.All(peers, p => Assert.Equal(1, FeedLines(p, "Cid [AK] Bob")));
        Assert.False(bob.GameManager.IsAlive);
        Assert.True(ann.GameManager.IsAlive);
        Assert.Equal(1, bob.Client.Local.GetDeaths());
        Assert.Equal(0, ann.Client.Local.GetDeaths());
        Assert.Equal(1, cid.Client.Local.GetKills());
    }
}
