using System.Numerics;
using Shooter.Engine.Rendering;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Players;

// A name tag hangs at standing height over its player; once the player is down the tag would float
// over the body lying below it, so a dead player's tag is not drawn on any peer, and the next life's
// tag is.
public sealed class NameTagDeathTests
{
    // The open south yard of the Dockyard, Ann looking at Bob and Cid.
    private static readonly Vector3 AnnFeet = new(-6f, 0.05f, -19.5f);
    private static readonly Vector3 BobFeet = new(-9f, 0.05f, -25f);
    private static readonly Vector3 CidFeet = new(-3f, 0.05f, -25f);

    private static string[] Drawn(MatchPeer on)
    {
        var frame = new RenderFrame();
        on.Do(() => RenderScene.Of(on.World).Build(frame));
        return frame.Labels.Select(l => l.Text).Order().ToArray();
    }

    private static void Place(MatchHarness h, MatchPeer[] peers, Vector3[] feet)
    {
        for (int i = 0; i < peers.Length; i++) peers[i].StandAt(feet[i]);
        h.RunUntil(() => peers.All(on => peers.Select((w, i) => on.PlayerCopy(w) is { } copy
                && Vector3.Distance(copy.Transform.Position with { Y = 0 }, feet[i] with { Y = 0 }) < 0.3f).All(x => x)),
            "everyone where the others see them");
        h.Step(2);
    }

    [Fact]
    public void A_dead_players_tag_is_not_drawn_and_the_next_lifes_is()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"]);
        var (ann, bob, cid) = (peers[0], peers[1], peers[2]);
        h.SpawnAll(peers);
        h.RunUntil(() => peers.All(on => peers.All(whose => on.StatsOf(whose)?.PlayerNameText?.PlainText == whose.Client.Local.Nickname)),
            "every tag written everywhere");
        var feet = new[] { AnnFeet, BobFeet, CidFeet };
        Place(h, peers, feet);
        Assert.Equal(["Bob", "Cid"], Drawn(ann));

        ann.SendDamage(bob, 999, "Pistol");
        h.RunUntil(() => ann.StatsOf(bob) is { isAlive: false } && cid.StatsOf(bob) is { isAlive: false }, "Bob down everywhere");
        h.Step(2);
        Assert.Equal(["Cid"], Drawn(ann));
        Assert.DoesNotContain("Bob", Drawn(cid));

        // Respawned (5 s later), back in the open: named again.
        h.RunUntil(() => ann.StatsOf(bob) is { isAlive: true } && bob.StatsOf(bob) is { isAlive: true }, "Bob's next life", maxFrames: 900);
        Place(h, peers, feet);
        Assert.Equal(["Bob", "Cid"], Drawn(ann));
    }
}
