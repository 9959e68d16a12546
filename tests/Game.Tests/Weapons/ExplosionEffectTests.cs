using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.Rendering;
using Shooter.Game.Content.Weapons;
using Shooter.Game.Weapons;
using Shooter.Testing;

namespace Shooter.Game.Tests.Weapons;

// Explosion effects are kept by ImpactBudget: one whose time is over waits dormant and the next blast
// shows it again, so it has to look, sound and last exactly like a freshly made one.
public sealed class ExplosionEffectTests
{
    // What a player sees and hears of an explosion at one moment, relative to where it was asked for.
    private sealed record Look(bool Shown, bool AtItsPlace, string Bursts, bool Flash, float FlashAlpha,
        bool Scorch, float ScorchAlpha, bool ScorchAtItsPlace, int Voices);

    // Ages at which an explosion is looked at: just made, only smoke left, scorch fading, gone dormant.
    private static readonly float[] Ages = [1f / 60f, 1f, 3f, 4.2f];

    private static Look LookAt(TestWorld peer, Entity explosion, Vector3 at, Quaternion rotation) => peer.Do(() =>
    {
        var root = explosion.Transform;
        var flash = root.Find("Flash")!.Entity.GetComponent<MeshVisual>()!;
        var scorch = root.Find("Scorch")!.Entity.GetComponent<MeshVisual>()!;
        var bursts = string.Join(" ", new[] { "Fire", "Smoke", "Sparks" }.Select(n =>
            $"{n}:{(root.Find(n)!.Entity.GetComponent<ParticleBurst>()!.IsPlaying ? "on" : "off")}"));
        var scorchAt = at + Vector3.Transform(new Vector3(0, 0, 0.01f), rotation);
        return new Look(explosion.ActiveSelf,
            Vector3.Distance(root.Position, at) < 1e-4f && MathF.Abs(Quaternion.Dot(root.Rotation, rotation)) > 0.9999f,
            bursts, flash.Enabled, MathF.Round(flash.Material.Color.a, 3),
            // A fresh effect starts its timers at its first frame, a reused one at once: a frame's
            // worth of fading (0.01) apart, so the scorch is compared in steps of 0.05.
            scorch.Enabled, MathF.Round(scorch.Material.Color.a * 20f) / 20f,
            Vector3.Distance(scorch.Transform.Position, scorchAt) < 1e-3f, AudioSystem.Of(peer.World).PlayingVoices);
    });

    private static List<Look> Life(WorldHarness h, TestWorld peer, Entity explosion, Vector3 at, Quaternion rotation)
    {
        var looks = new List<Look>();
        float age = 0f;
        foreach (var next in Ages)
        {
            h.RunFor(next - age);
            age = next;
            looks.Add(LookAt(peer, explosion, at, rotation));
        }
        return looks;
    }

    private static (WorldHarness, TestWorld) World()
    {
        var h = new WorldHarness();
        var peer = h.AddWorld("blasts");
        peer.Do(() => WeaponTemplates.Register(peer.World));
        h.Step();
        return (h, peer);
    }

    private static Entity Blast(TestWorld peer, Vector3 at, Quaternion rotation) =>
        peer.Do(() => ImpactBudget.Spawn(peer.World, EffectTemplates.Explosion, at, rotation, null)!);

    [Fact]
    public void AnExplosionReusedFromThePoolLooksSoundsAndLastsLikeAFreshOneAtItsNewPlace()
    {
        var (h, peer) = World();
        using var _ = h;
        var first = (At: new Vector3(10, 0, 0), Rotation: Rotations.Euler(-90, 0, 0));
        var second = (At: new Vector3(-20, 3, 7), Rotation: Rotations.Euler(0, 90, 0));

        var fresh = Blast(peer, first.At, first.Rotation);
        var freshLife = Life(h, peer, fresh, first.At, first.Rotation);
        Assert.Equal(
            [
                new Look(true, true, "Fire:on Smoke:on Sparks:on", true, 0.9f, true, 0.85f, true, 1),
                new Look(true, true, "Fire:off Smoke:on Sparks:off", false, 0f, true, 0.85f, true, 1),
            ],
            freshLife.Take(2));
        Assert.InRange(freshLife[2].ScorchAlpha, 0.05f, 0.8f);
        Assert.Equal(0, freshLife[2].Voices);
        Assert.False(freshLife[3].Shown);

        var reused = Blast(peer, second.At, second.Rotation);
        Assert.Same(fresh, reused);
        Assert.Equal(freshLife, Life(h, peer, reused, second.At, second.Rotation));
        // Nothing of the first blast stays at its old place.
        Assert.DoesNotContain(peer.Do(() => peer.World.FindComponents<MeshVisual>()),
            v => v.Entity.Name == "Scorch" && v.IsActiveAndEnabled && Vector3.Distance(v.Transform.Position, first.At) < 3f);
    }

    [Fact]
    public void RocketsExplodingTogetherGetAnEffectEachAndALaterOneReusesADormantEffect()
    {
        var (h, peer) = World();
        using var _ = h;
        ProjectileBehaviour Rocket(Vector3 at) => peer.Do(() =>
        {
            var e = Entity.Create("Rocket");
            e.Transform.Position = at;
            return e.AddComponent<ProjectileBehaviour>(b => { b.ProjectileExplosion = EffectTemplates.Explosion; b.ProjectileLifeTime = 0.1f; });
        });
        Entity[] Shown() => peer.Do(() => peer.World.FindComponents<HitParticleBehaviour>()
            .Where(b => b.Entity.Name == EffectTemplates.Explosion && b.Entity.ActiveSelf).Select(b => b.Entity).ToArray());

        Rocket(new Vector3(0, 1, 0));
        Rocket(new Vector3(1, 1, 0));
        h.RunFor(0.3f);
        var both = Shown();
        Assert.Equal(2, both.Length);
        Assert.Equal([0f, 1f], both.Select(e => e.Transform.Position.X).Order());
        Assert.Equal(2, ImpactBudget.LiveCount(peer.World, EffectTemplates.Explosion));

        h.RunFor(5f);
        Assert.Empty(Shown());
        Rocket(new Vector3(5, 1, 5));
        h.RunFor(0.3f);
        var later = Assert.Single(Shown());
        Assert.Contains(later, both);
        Assert.Equal(new Vector3(5, 1, 5), later.Transform.Position);
    }

    [Fact]
    public void PastTheCapTheOldestShownExplosionMovesToTheNewBlastAndNoMoreAreMade()
    {
        var (h, peer) = World();
        using var _ = h;
        var made = new List<Entity>();
        for (int i = 0; i < ImpactBudget.MaxPerSurface + 5; i++)
        {
            made.Add(Blast(peer, new Vector3(i, 0, 0), Quaternion.Identity));
            h.Step();
        }
        int Explosions() => peer.Do(() => peer.World.FindComponents<HitParticleBehaviour>(includeInactive: true)
            .Count(b => b.Entity.Name == EffectTemplates.Explosion));
        Assert.Equal(ImpactBudget.MaxPerSurface, Explosions());
        Assert.Equal(ImpactBudget.MaxPerSurface, ImpactBudget.LiveCount(peer.World, EffectTemplates.Explosion));
        // The five past the cap are the five oldest, shown again at the new blasts, with fresh fire.
        for (int i = 0; i < 5; i++)
        {
            Assert.Same(made[i], made[ImpactBudget.MaxPerSurface + i]);
            Assert.Equal(ImpactBudget.MaxPerSurface + i, made[i].Transform.Position.X);
        }
        Assert.True(peer.Do(() => made[0].Transform.Find("Fire")!.Entity.GetComponent<ParticleBurst>()!.IsPlaying));
        // And each lives its full time again from its new blast.
        h.RunFor(3.5f);
        Assert.True(made[4].ActiveSelf);
    }
}
