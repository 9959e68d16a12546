using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Engine.Rendering;
using Shooter.Game.Player;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Players;

// An enemy's name tag is drawn only while the enemy's head is in sight of the viewer's camera, so a
// name never shows who waits behind a wall; a team mate's tag shows through walls. All on the open
// south yard of the Dockyard, Ann looking south-west at the others, blockers put up on Ann's peer only.
public sealed class NameTagSightTests
{
    private static readonly Vector3 AnnFeet = new(-6f, 0.05f, -19.5f);
    // Ann's enemy (blue), her team mate (red) beside him, and a player without a team (as in deathmatch).
    private static readonly Vector3 BobFeet = new(-9f, 0.05f, -25f);
    private static readonly Vector3 CidFeet = new(-8f, 0.05f, -25.5f);
    private static readonly Vector3 DanFeet = new(-3f, 0.05f, -25f);

    private static MatchPeer[] Start(MatchHarness h)
    {
        var peers = h.StartMatch(["Ann", "Bob", "Cid", "Dan"]);
        var sides = new[] { "red", "blue", "red", "none" };
        var feet = new[] { AnnFeet, BobFeet, CidFeet, DanFeet };
        for (int i = 0; i < peers.Length; i++)
        {
            var (p, side) = (peers[i], sides[i]);
            p.Do(() => p.GameManager.SpawnPlayer(side));
        }
        h.RunUntil(() => peers.All(on => peers.All(whose => on.StatsOf(whose)?.PlayerNameText?.PlainText == whose.Client.Local.Nickname)),
            "every tag written everywhere");
        for (int i = 0; i < peers.Length; i++) peers[i].StandAt(feet[i]);
        var ann = peers[0];
        h.RunUntil(() => peers.Skip(1).Select((w, i) => Flat(ann.PlayerCopy(w)!.Transform.Position, feet[i + 1]) < 0.3f).All(x => x),
            "the others where Ann sees them");
        h.Step(2);
        return peers;
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(a with { Y = 0 }, b with { Y = 0 });

    // The names on Ann's screen as her renderer gathers them now.
    private static string[] Drawn(MatchPeer on)
    {
        var frame = new RenderFrame();
        on.Do(() => RenderScene.Of(on.World).Build(frame));
        return frame.Labels.Select(l => l.Text).Order().ToArray();
    }

    // A box standing across the line from Ann to Bob and Cid (not to Dan), 3 m in front of Ann.
    private static Entity PutUpBlocker(MatchPeer on, int layer, bool trigger = false) => on.Do(() =>
    {
        var blocker = Entity.Create("SightBlocker");
        blocker.Layer = layer;
        blocker.Transform.Position = new Vector3(-7.3f, 1.5f, -22.5f);
        blocker.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(2f, 3f, 0.3f);
            b.IsTrigger = trigger;
        });
        return blocker;
    });

    [Fact]
    public void InTheOpenEveryoneIsNamed()
    {
        using var h = new MatchHarness();
        var peers = Start(h);
        Assert.Equal(["Bob", "Cid", "Dan"], Drawn(peers[0]));
    }

    [Theory]
    [InlineData("a wall", PhysicsLayers.Default, false, new[] { "Cid", "Dan" })]
    [InlineData("the ground", PhysicsLayers.Ground, false, new[] { "Cid", "Dan" })]
    [InlineData("a prop", PhysicsLayers.Prop, false, new[] { "Cid", "Dan" })]
    [InlineData("water", PhysicsLayers.Water, false, new[] { "Bob", "Cid", "Dan" })]
    [InlineData("a trigger", PhysicsLayers.Default, true, new[] { "Bob", "Cid", "Dan" })]
    public void WhatStandsInTheWayHidesTheEnemyButNeverTheTeamMate(string what, int layer, bool trigger, string[] named)
    {
        using var h = new MatchHarness();
        var peers = Start(h);
        PutUpBlocker(peers[0], layer, trigger);
        h.Step();
        Assert.True(named.SequenceEqual(Drawn(peers[0])), $"behind {what} Ann sees {string.Join(", ", Drawn(peers[0]))}, not {string.Join(", ", named)}");
    }

    [Fact]
    public void AnEnemySteppingOutOfCoverIsNamedInTheFrameHeShows()
    {
        using var h = new MatchHarness();
        var peers = Start(h);
        var (ann, bob) = (peers[0], peers[1]);
        PutUpBlocker(ann, PhysicsLayers.Default);
        h.Step();
        Assert.DoesNotContain("Bob", Drawn(ann));
        // Bob steps sideways out from behind the wall, a little at a time.
        var eye = ann.Do(() => RenderScene.Of(ann.World).MainCamera!.Transform.Position);
        var copy = ann.StatsOf(bob)!.PlayerNameText!;
        bool InSight() => ann.Do(() => NameTagSight.InSight(ann.World, eye, copy.Head!.Position));
        for (float x = BobFeet.X; x > BobFeet.X - 6f && !InSight(); x -= 0.25f)
        {
            bob.StandAt(BobFeet with { X = x });
            h.Step();
            // Hidden only while the wall is in the way, named the moment it is not.
            Assert.Equal(InSight(), Drawn(ann).Contains("Bob"));
        }
        Assert.True(InSight(), "Bob never came out from behind the wall");
        Assert.Contains("Bob", Drawn(ann));
        // Back behind it: hidden again at once.
        bob.StandAt(BobFeet);
        h.RunUntil(() => !InSight(), "Bob back in cover");
        Assert.DoesNotContain("Bob", Drawn(ann));
    }

    [Fact]
    public void APlayerInBetweenDoesNotHideTheOneBehindHim()
    {
        using var h = new MatchHarness();
        var peers = Start(h);
        var (ann, cid, dan) = (peers[0], peers[2], peers[3]);
        // Cid stands halfway on the line from Ann's eye to Dan's head.
        var eye = ann.Do(() => RenderScene.Of(ann.World).MainCamera!.Transform.Position);
        var head = ann.Do(() => ann.StatsOf(dan)!.PlayerNameText!.Head!.Position);
        var middle = Vector3.Lerp(eye, head, 0.5f) with { Y = AnnFeet.Y };
        cid.StandAt(middle);
        h.RunUntil(() => Flat(ann.PlayerCopy(cid)!.Transform.Position, middle) < 0.1f, "Cid in between on Ann's peer");
        h.Step(2);
        float distance = Vector3.Distance(eye, head);
        var hit = ann.Do(() => Physics.Raycast(eye, Vector3.Normalize(head - eye), out var first, distance, PhysicsLayers.AllMask) ? first.Distance : distance);
        Assert.True(hit < distance * 0.6f, $"the fixture does not put Cid's body on the line to Dan (first hit at {hit} of {distance} m)");
        Assert.Contains("Dan", Drawn(ann));
    }
}
