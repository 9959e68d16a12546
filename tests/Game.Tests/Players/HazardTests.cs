/*
 * Runs each scenario in a fresh in-process match of three peers and checks what all of them end up
 * seeing. A test moves one player or presses one of its keys, waits with RunUntil until the effect
 * has reached the peers it concerns, then usually runs on a little so that a wrong second effect
 * would have time to appear. Results are read from each peer's log, player list and world, since
 * every peer keeps its own copy. World objects are reached through Do on the peer that owns that
 * world.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Input;
using Shooter.Game.Match;
using Shooter.Game.Player;
using Shooter.Game.UI;
using Shooter.Testing.Match;
using static Shooter.Game.Content.Players.PlayerBuilder;

namespace Shooter.Game.Tests.Players;

// The Dockyard's volumes and the suicide key, over three peers: every one acts on the owner's
// peer, goes through the one damage call with the player as its own attacker, and is seen by all.
public sealed class HazardTests
{
    /// <summary>
    /// Counts matching lines in one peer's own log, so comparing with 1 catches a repeated
    /// announcement as well as a missing one. The match is on part of the message, so text after
    /// the given line is ignored.
    /// </summary>
    private static int FeedLines(MatchPeer p, string line) =>
        p.Log.Lines.Count(l => l.Message.Contains("Feed: " + line, StringComparison.Ordinal));

    /// <summary>
    /// Returns the peers in name order, Ann at index 0, all spawned. The caller keeps ownership of
    /// the harness and must dispose it after its last use of the peers.
    /// </summary>
    private static MatchPeer[] Start(MatchHarness h)
    {
        var peers = h.StartMatch(["Ann", "Bob", "Cid"]);
        h.SpawnAll(peers);
        // Past the arming of the weapons, so nothing else is still settling.
        h.RunFor(0.5f);
        return peers;
    }

    // Puts the player's feet at a point (the mover follows its transform).
    private static void StandAt(MatchPeer p, Vector3 feet) => p.StandAt(feet);

    private static Vector3 Where(MatchPeer p, string name) => p.Do(() => p.World.Find(name)!.Transform.Position);

    /// <summary>
    /// The first value is the entity name to walk to, the second the label expected in the feed:
    /// OilFire must give "Ann [HurtTrigger] Ann".
    /// </summary>
    [Theory]
    [InlineData("OilFire", "HurtTrigger")]
    [InlineData("QuayMine", "Mine")]
    public void WalkingIntoAKillingVolumeCostsADeathAndCreditsNobody(string volume, string source)
    {
        using var h = new MatchHarness();
        var peers = Start(h);
        var ann = peers[0];
        var at = Where(ann, volume);
        StandAt(ann, new Vector3(at.X, 0.1f, at.Z));
        h.RunUntil(() => peers.All(p => FeedLines(p, $"Ann [{source}] Ann") == 1), $"Ann killed by {source} on every peer");
        // The wait above ends at the first line; this extra half second lets a second death show
        // up in the counts below.
        h.RunFor(0.5f);
        Assert.All(peers, p => Assert.Equal(1, FeedLines(p, $"Ann [{source}] Ann")));
        Assert.All(peers, p => Assert.All(p.Client.Players, x => Assert.Equal(0, x.GetKills())));
        Assert.Equal(1, ann.Client.Local.GetDeaths());
        if (source == "Mine")
            Assert.All(peers, p => Assert.NotNull(p.Do(() => p.World.Find(Shooter.Game.Content.Weapons.EffectTemplates.Explosion))));
    }

    [Fact]
    public void WaterMarksThePlayerWadingWhileInside()
    {
        using var h = new MatchHarness();
        var ann = Start(h)[0];
        var movement = ann.PlayerCopy(ann)!.GetComponent<PlayerParts>()!.Movement!;
        var pool = Where(ann, "FloodedQuay");
        StandAt(ann, new Vector3(pool.X, 0.1f, pool.Z));
        h.RunUntil(() => movement.InWater, "wading in the flooded quay");
        // Same x, 6 m further along z, which takes her out of the volume.
        StandAt(ann, new Vector3(pool.X, 0.1f, pool.Z + 6f));
        h.RunUntil(() => !movement.InWater, "out of the water");
        Assert.True(ann.GameManager.IsAlive);
    }

    [Fact]
    public void TheSuicideKeyKillsOnceAndNothingMoreWhileDead()
    {
        using var h = new MatchHarness();
        var peers = Start(h);
        var ann = peers[0];
        ann.Test.Input.Tap(Key.P);
        h.RunUntil(() => peers.All(p => FeedLines(p, "Ann [World] Ann") == 1), "the suicide on every peer");
        // Pressed only after the death is announced everywhere, so this tap reaches a player who
        // is already dead.
        ann.Test.Input.Tap(Key.P);
        h.RunFor(0.5f);
        Assert.All(peers, p => Assert.Equal(1, FeedLines(p, "Ann [World] Ann")));
        Assert.Equal(1, ann.Client.Local.GetDeaths());
        Assert.All(peers, p => Assert.All(p.Client.Players, x => Assert.Equal(0, x.GetKills())));
    }

    [Fact]
    public void AUseTriggerWorksOnceForEveryoneAndScoresItsUser()
    {
        using var h = new MatchHarness();
        var peers = Start(h);
        var (ann, bob) = (peers[0], peers[1]);
        var radio = Where(ann, "OfficeRadio");
        StandAt(ann, new Vector3(radio.X, 0.1f, radio.Z));
        var useText = ann.Do(() => InGameUI.instance!.PlayerUseText!);
        h.RunUntil(() => useText.Text == "Press F to play the radio", "the hint while standing at the radio");

        ann.Test.Input.Tap(Key.F);
        h.RunUntil(() => peers.All(p => p.Log.Contains(LogLevel.Info, "Now playing: ")), "the clip announced on every peer");
        // Players are matched by actor number because each peer holds its own player objects.
        h.RunUntil(() => peers.All(p => p.Client.Players.First(x => x.Actor == ann.Client.Local.Actor).GetPlayerScore() == 5), "Ann's score everywhere");
        Assert.All(peers, p => Assert.True(p.Do(() => p.World.Find("OfficeRadio")!.GetComponent<Trigger>()!.Triggered)));
        h.Step(2);
        Assert.Equal("", useText.Text);

        // Used is used, for its user and for everyone else.
        ann.Test.Input.Tap(Key.F);
        var bobAt = Where(bob, "OfficeRadio");
        // The 0.3 m offset keeps Bob off the exact spot where Ann still stands.
        StandAt(bob, new Vector3(bobAt.X + 0.3f, 0.1f, bobAt.Z));
        h.RunFor(0.3f);
        bob.Test.Input.Tap(Key.F);
        h.RunFor(0.5f);
        // A second successful use by Ann would have raised her 5 points further.
        Assert.Equal(5, ann.Client.Local.GetPlayerScore());
        Assert.Equal(0, bob.Client.Local.GetPlayerScore());
        // The colour tags are part of the logged message, so the searched text must include them.
        Assert.All(peers, p => Assert.Equal(1, FeedLines(p, "<color=green>Now playing: </color>HarbourWind")));
    }
}
