/*
 * Fills the concrete pool to its limit by spawning impacts in order, lets them age until the first
 * mark fades, then spawns one more. The result must be the first impact itself, moved and
 * restored, with the live count unchanged. A metal spawn then shows that kinds are counted apart.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Game.Content.Weapons;
using Shooter.Game.Weapons;
using Shooter.Testing;

namespace Shooter.Game.Tests.Weapons;

public sealed class ImpactBudgetTests
{
    [Fact]
    public void PastTheLimitTheOldestImpactOfItsKindIsMovedToTheNewHitAndShownAgainInFull()
    {
        using var h = new WorldHarness();
        var peer = h.AddWorld("impacts");
        peer.Do(() => WeaponTemplates.Register(peer.World));
        var made = peer.Do(() => Enumerable.Range(0, ImpactBudget.MaxPerSurface)
            .Select(i => ImpactBudget.Spawn(peer.World, EffectTemplates.Concrete, new Vector3(i, 0, 0), Quaternion.Identity, null)!).ToList());
        // Let the first mark start to fade.
        h.RunFor(9f);
        // Fetched before the reuse, so the later alpha check reads the same visual that was seen
        // fading.
        var mark = made[0].Transform.Find("Mark")!.Entity.GetComponent<MeshVisual>()!;
        Assert.True(mark.Material.Color.a < 0.85f);

        var reused = peer.Do(() => ImpactBudget.Spawn(peer.World, EffectTemplates.Concrete, new Vector3(0, 5, 0), Quaternion.Identity, null)!);
        Assert.Same(made[0], reused);
        Assert.Equal(new Vector3(0, 5, 0), reused.Transform.Position);
        Assert.Equal(0.9f, mark.Material.Color.a, 3);
        Assert.True(mark.Enabled);
        Assert.Equal(ImpactBudget.MaxPerSurface, ImpactBudget.LiveCount(peer.World, EffectTemplates.Concrete));
        // Another kind has its own pool.
        peer.Do(() => ImpactBudget.Spawn(peer.World, EffectTemplates.Metal, Vector3.Zero, Quaternion.Identity, null));
        Assert.Equal(1, ImpactBudget.LiveCount(peer.World, EffectTemplates.Metal));
        // A reused impact lives its full time again from the new hit.
        h.RunFor(9f);
        // By now 18 s have passed since this impact was first spawned, but only 9 s since its
        // reuse.
        Assert.False(reused.IsDestroyed);
    }
}
