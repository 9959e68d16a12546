using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Engine.Rendering;
using Shooter.Game.Content.Weapons;
using Shooter.Game.Network;
using Shooter.Game.Weapons;

namespace Shooter.Game.Content.Vehicles;

// The main gun's shell: a heavy, fast projectile of the weapons' kind that bursts where it strikes
// (the splash hurts players only, like a rocket's).
internal static class ShellTemplate
{
    public const string Name = "ArmouredShell";
    public const float Mass = 12;
    public const float MuzzleSpeed = 90;
    public const bool Falls = true;
    public const float LifeTime = 4;

    public static Entity Build()
    {
        var root = Entity.Create(Name);
        root.Layer = PhysicsLayers.Projectile;
        var view = root.AddComponent<NetView>();
        var body = root.AddComponent<RigidBody>(rb =>
        {
            rb.Mass = Mass;
            rb.ContinuousCollision = true;
        });
        root.AddComponent<SphereCollider>(c => c.Radius = 0.12f);
        VehicleParts.Block(root, "Round", Vector3.Zero, new Vector3(0.14f, 0.5f, 0.14f), VehicleParts.Hex("#C8A24A"), Mesh.Capsule, Rotations.Euler(90, 0, 0));
        root.AddComponent<ProjectileBehaviour>(b =>
        {
            b.ProjectileName = "Main gun";
            // The launch is a force acting through one physics step.
            b.ProjectileSpeed = MuzzleSpeed * Mass / 0.02f;
            b.ProjectileLifeTime = LifeTime;
            b.ProjectileRigidbody = body;
            b.ProjectileNetView = view;
            b.ProjectileExplosion = EffectTemplates.Explosion;
            b.ExplosionRadius = 5;
            b.ExplosionMaxDamage = 140;
            b.ExplodeOnImpact = true;
            b.UseGravity = Falls;
        });
        return root;
    }
}
