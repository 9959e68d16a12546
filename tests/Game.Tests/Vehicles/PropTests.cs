/*
 * Exercises one breakable crate in a simulated multi-peer match, from creation through damage to
 * removal. Each test starts a match with the host as the first peer, lets it settle for 0.3
 * seconds and picks out the crate by its position. Damage then arrives either as a network call
 * sent from one peer's copy or as a direct call on a single copy. Afterwards the tests compare
 * health, the broken flag and the break effects peer by peer, because each peer keeps its own
 * tally.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Content.Props;
using Shooter.Game.Network;
using Shooter.Game.WorldObjects;
using Shooter.Net;
using Shooter.Testing.Match;
using static Shooter.Game.Tests.Vehicles.TestMatch;

namespace Shooter.Game.Tests.Vehicles;

// Breakable props across three peers: every peer lowers its own copy's health from the same calls,
// breaks once with its effects, and the host removes the prop everywhere.
public sealed class PropTests
{
    private static readonly Vector3 InitPoint = new(-7, 1, 0);

    /// <summary>
    /// Single throws when no prop, or more than one, stands within a centimetre of the point. Call
    /// this only while the crate exists; after a break the tests search PropsOf instead.
    /// </summary>
    private static DestroyableObject InitProp(MatchPeer peer) =>
        PropsOf(peer).Single(p => Vector3.Distance(p.Transform.Position, InitPoint) < 0.01f);

    /// <summary>
    /// Counts breaks, not bursts: several bursts under one effect entity collapse into one through
    /// Distinct, and a burst without a parent is ignored.
    /// </summary>
    private static int Effects(MatchPeer peer) => peer.Do(() => peer.World.FindComponents<Engine.Rendering.ParticleBurst>()
        .Select(b => b.Transform.Parent?.Entity).Where(e => e?.Name == PropTemplates.CrateBreak).Distinct().Count());

    /// <summary>
    /// The call goes to All and is not buffered, so a peer that joins later never receives it. The
    /// three steps give it time to reach the other peers.
    /// </summary>
    private static void Hit(MatchHarness h, MatchPeer shooter, int damage)
    {
        var prop = InitProp(shooter);
        shooter.Do(() => prop.GetComponent<NetView>()!.Call("ApplyDamage", CallTarget.All, damage));
        h.Step(3);
    }

    [Fact]
    public void OnlyTheHostCreatesTheProps()
    {
        using var h = new MatchHarness();
        var peers = Start(h, ["Host", "Guest", "Third"]);
        h.RunFor(0.3f);
        var host = peers[0];
        var created = host.Do(() => DestroyAbleObjectManager.instance!).CurrentDestroyAbleObjects;
        // The one every test match gets, at (-7, 1, 0), then the map's own.
        Assert.Equal(1 + Shooter.Game.Content.Maps.MapCatalogue.Get("Dunes").Props.Count, created.Count);
        Assert.Equal(InitPoint, created[0].Transform.Position);
        Assert.Equal(PropTemplates.Crate, created[0].Name);
        foreach (var p in peers.Skip(1))
        {
            // Guests hold copies of the props, but their manager's list stays empty; only the
            // host's list is filled.
            Assert.Empty(p.Do(() => DestroyAbleObjectManager.instance!).CurrentDestroyAbleObjects);
            Assert.Equal(created.Count, PropsOf(p).Length);
        }
        Assert.All(PropsOf(peers[1]), p => Assert.True(p.GetComponent<NetView>()!.IsRoomOwned));
    }

    [Theory]
    // damage per hit -> health after each hit on every peer; the last hit breaks the prop
    [InlineData(35, new[] { 65f, 30f, 0f })]
    [InlineData(25, new[] { 75f, 50f, 25f, 0f, 0f })]
    public void TheHealthTableHoldsOnEveryPeerAndTheBreakingHitRemovesThePropEverywhere(int damage, float[] healthAfter)
    {
        using var h = new MatchHarness();
        var peers = Start(h, ["Host", "Guest", "Third"]);
        h.RunFor(0.3f);
        var shooter = peers[1];
        // Stops one short of the table because the last hit removes the crate and InitProp would
        // then throw. With 35 the health goes 100, 65, 30, and the third hit would reach -5; with
        // 25 the fourth hit leaves exactly 0 and the fifth breaks it.
        for (int i = 0; i < healthAfter.Length - 1; i++)
        {
            Hit(h, shooter, damage);
            Assert.All(peers, p => Assert.Equal(healthAfter[i], InitProp(p).health));
            Assert.All(peers, p => Assert.False(InitProp(p).IsBroken));
        }
        // A prop at exactly 0 stands; only going below breaks it.
        Hit(h, shooter, damage);
        // Further steps let the host's removal reach the guests after the damage has.
        h.Step(3);
        Assert.All(peers, p => Assert.DoesNotContain(PropsOf(p), x => Vector3.Distance(x.Transform.Position, InitPoint) < 0.01f));
        Assert.All(peers, p => Assert.Equal(1, Effects(p)));
    }

    [Fact]
    public void AHitThatArrivesAfterTheBreakDoesNotBreakThePropASecondTime()
    {
        using var h = new MatchHarness();
        var peers = Start(h, ["Host", "Guest", "Third"]);
        h.RunFor(0.3f);
        var third = peers[2];
        var prop = InitProp(third);
        // On a peer other than the host the prop stays until the host's removal arrives: two hits
        // reach it before that.
        third.Do(() =>
        {
            // Called directly on this copy, so no other peer takes damage. 150 from 100 passes
            // below zero and breaks it, yet health reads 0 afterwards, not -50.
            prop.ApplyDamage(150);
            prop.ApplyDamage(40);
        });
        Assert.True(prop.IsBroken);
        Assert.Equal(0, prop.health);
        Assert.Equal(1, Effects(third));
        Assert.Single(third.Log.Lines, l => l.Message.Contains("Crate broke at"));
        Assert.Equal(1, third.Do(() => third.World.FindComponents<Engine.Audio.SoundSource>().Count(x => x.Entity.Name == PropTemplates.AudioCarrier)));
    }

    [Fact]
    public void ALateJoinerStartsFromFullHealthAndSeesThePropVanishWithoutEffects()
    {
        using var h = new MatchHarness();
        var peers = Start(h, ["Host", "Guest"]);
        h.RunFor(0.3f);
        // Sent before the late peer joins: 100 - 70 leaves 30 on the first two peers, while the
        // newcomer starts at 100.
        Hit(h, peers[1], 70);
        var late = h.AddPeer("Late", "Late");
        late.JoinRoom("Room:1");
        h.RunUntil(() => late.InMatch, "the late joiner in the match");
        h.RunFor(0.3f);
        Assert.Equal(30, InitProp(peers[0]).health);
        Assert.Equal(100, InitProp(late).health);
        // The host's copy breaks; the late joiner's copy (65 left) vanishes with the host's removal.
        Hit(h, peers[1], 35);
        h.Step(3);
        Assert.DoesNotContain(PropsOf(late), x => Vector3.Distance(x.Transform.Position, InitPoint) < 0.01f);
        // No effects here, since this copy never went below zero itself; the host's did, at 30 -
        // 35.
        Assert.Equal(0, Effects(late));
        Assert.Equal(1, Effects(peers[0]));
    }

    [Theory]
    [InlineData("Rocket")]
    [InlineData(Shooter.Game.Content.Vehicles.VehicleTemplates.Shell)]
    public void AnExplosionAtThePropLeavesItsHealthAlone(string projectile)
    {
        using var h = new MatchHarness();
        var peers = Start(h, ["Host", "Guest", "Third"]);
        h.RunFor(0.3f);
        var shooter = peers[1];
        // Fired straight down onto the crate from two metres above it.
        shooter.Do(() => Networking.Create(projectile, InitPoint + new Vector3(0, 2.2f, 0), Rotations.Euler(90, 0, 0)));
        h.RunFor(1f);
        // Proves the projectile really went off on every peer; without this, untouched health
        // would show nothing.
        Assert.All(peers, p => Assert.Contains(p.Log.Lines, l => l.Message.Contains("Explosion of")));
        Assert.All(peers, p => Assert.Equal(100, InitProp(p).health));
        Assert.All(peers, p => Assert.False(InitProp(p).IsBroken));
    }

    [Fact]
    public void NegativeDamageFromAPeerIsDroppedWithALogLine()
    {
        using var h = new MatchHarness();
        var peers = Start(h, ["Host", "Guest"]);
        h.RunFor(0.3f);
        // Registered before the hit, on both peers, because each one receives the call and logs
        // its own refusal.
        foreach (var p in peers) p.Test.ExpectLog(LogLevel.Warning, "damage is never negative");
        Hit(h, peers[1], -500);
        Assert.All(peers, p => Assert.Equal(100, InitProp(p).health));
    }
}
