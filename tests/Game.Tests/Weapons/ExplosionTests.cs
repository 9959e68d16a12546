using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Network;
using Shooter.Game.Player;
using Shooter.Game.Tests.Players;
using Shooter.Game.Weapons;
using Shooter.Testing;

namespace Shooter.Game.Tests.Weapons;

public sealed class ExplosionTests
{
    // Maximum damage, radius, distance from the centre, damage sent.
    [Theory]
    [InlineData(150, 4, 0, 150)]
    [InlineData(150, 4, 2, 75)]
    [InlineData(150, 4, 3.99, 0)]   // 0.375 rounds down
    [InlineData(5, 2, 1, 2)]        // 2.5: the tie goes to the even 2
    [InlineData(7, 2, 1, 4)]        // 3.5: to the even 4
    [InlineData(1, 2, 1, 0)]        // 0.5: to the even 0
    [InlineData(150, 4, 4, 0)]
    // Beyond the radius the blast does nothing; the absolute value would give 75 and 150 here.
    [InlineData(150, 4, 6, 0)]
    [InlineData(150, 4, 8, 0)]
    public void AreaDamageFallsOffToNothingAtTheRadiusAndNeverGrowsBeyondIt(float max, float radius, float distance, int expected) =>
        Assert.Equal(expected, ProjectileBehaviour.AreaDamage(max, radius, distance));

    [Fact]
    public void EverySplashHitBoxInTheSphereGetsItsOwnCallAndOnesWhoseCentreIsOutsideGetNothing()
    {
        using var h = new WorldHarness();
        var peer = h.AddWorld("blast");
        DamageRecorder recorder = null!;
        ProjectileBehaviour rocket = null!;
        peer.Do(() =>
        {
            var player = Entity.Create("Victim");
            player.AddComponent<NetView>();
            player.AddComponent<PlayerStats>();
            recorder = player.AddComponent<DamageRecorder>();
            // Upper and lower body 2 m and 3 m from the blast, and a big box whose centre is 6 m off
            // but which reaches into the sphere.
            foreach (var (name, at, size) in new[] { ("Upper", new Vector3(2, 0, 0), 0.5f), ("Lower", new Vector3(3, 0, 0), 0.5f), ("Far", new Vector3(6, 0, 0), 5f) })
            {
                var box = Entity.Create(name, player);
                box.Tag = ProjectileBehaviour.SplashHitboxTag;
                box.Layer = PhysicsLayers.PlayerHitbox;
                box.Transform.Position = at;
                box.AddComponent<BoxCollider>(c => { c.Size = new Vector3(size); c.IsTrigger = true; });
            }
            rocket = Entity.Create("Rocket").AddComponent<ProjectileBehaviour>(b => b.Enabled = false);
        });
        peer.Step();
        peer.Do(() => rocket.ProjectileAreaOfEffect());
        Assert.Equal([(75, "Explosion"), (38, "Explosion"), (0, "Explosion")], recorder.Calls.Select(c => (c.Damage, c.Source)).OrderByDescending(c => c.Damage));
        Assert.All(recorder.Calls, c => Assert.Equal((1f, false), (c.Modifier, c.SelfInflicted)));
    }
}
