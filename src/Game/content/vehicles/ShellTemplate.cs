using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Engine.Rendering;
using Shooter.Game.Network;
using Shooter.Game.Vehicles;

namespace Shooter.Game.Content.Vehicles;

// The main gun's shell: a fast, heavy round that bursts where it strikes.
internal static class ShellTemplate
{
    public const string Name = "ArmouredShell";

    public static Entity Build()
    {
        var root = Entity.Create(Name);
        root.Layer = PhysicsLayers.Projectile;
        root.AddComponent<NetView>();
        root.AddComponent<SphereCollider>(c => c.Radius = 0.12f);
        root.AddComponent<RigidBody>(rb =>
        {
            rb.Mass = 12;
            rb.ContinuousCollision = true;
        });
        VehicleParts.Block(root, "Round", Vector3.Zero, new Vector3(0.14f, 0.5f, 0.14f), VehicleParts.Hex("#C8A24A"), Mesh.Capsule, Rotations.Euler(90, 0, 0));
        root.AddComponent<ShellFlight>(s =>
        {
            s.Speed = 90;
            s.LifeTime = 4;
        });
        return root;
    }
}
