/*
 * Builds a repeatable physics load inside a world supplied by the caller and keeps it moving, so
 * that physics operations can be timed under a match-like crowd. The constructor places everything
 * once and keeps the parts that must move in lists, which Animate then walks. Animate only changes
 * transforms and wheel inputs and never steps the simulation, so PhysicsBench calls it before each
 * step and steps through Scene itself. Mover is created here but left for the caller to move.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;

namespace Shooter.Bench.Physics;

/// <summary>
/// What one peer's physics holds in a 16-player match: a map of about 300 static boxes, its own mover,
/// 15 remote avatars of 10 kinematic hit boxes each (moved every step, as animation does), 20 loose props
/// and 2 driven vehicles on ray wheels.
/// </summary>
internal sealed class MatchScene
{
    /// <summary>
    /// Counts the floor too, so the constructor's loop starts at 1 and adds 299 boxes.
    /// </summary>
    public const int MapBoxes = 300;
    public const int Avatars = 15;
    public const int HitBoxesPerAvatar = 10;
    public const int Props = 20;
    public const int Vehicles = 2;

    private readonly List<Entity> _avatars = new();
    /// <summary>
    /// Flat across avatars: limb l of avatar a sits at a * HitBoxesPerAvatar + l, so limb 3 of
    /// avatar 2 is entry 23.
    /// </summary>
    private readonly List<Entity> _limbs = new();
    private readonly List<WheelCollider> _wheels = new();
    /// <summary>
    /// Animate's only clock. Nothing resets it, so the motion carries on from one measurement to
    /// the next.
    /// </summary>
    private int _tick;

    public MatchScene(World world)
    {
        World = world;
        // The fixed seed gives the same layout on every run. All placements draw from this one
        // sequence, so adding, removing or reordering a draw shifts everything placed after it.
        var random = new Random(7);
        using (world.Enter())
        using (world.Construct())
        {
            var floor = Entity.Create("floor");
            floor.Layer = PhysicsLayers.Ground;
            // Half the floor's thickness below zero puts its top at y = 0, the level the other
            // heights here are measured from.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(200, 1, 200));
            for (var i = 1; i < MapBoxes; i++)
            {
                var box = Entity.Create($"box{i}");
                var size = new Vector3(1 + (float)random.NextDouble() * 4, 0.5f + (float)random.NextDouble() * 3, 1 + (float)random.NextDouble() * 4);
                box.Transform.Position = new Vector3(Spread(random, 90), size.Y / 2, Spread(random, 90));
                box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.PI);
                box.AddComponent<BoxCollider>(b => b.Size = size);
            }

            var player = Entity.Create("player");
            player.Tag = "Player";
            player.Layer = PhysicsLayers.Player;
            // Clear of the map: box centres stay within 90 and a 5 by 5 footprint reaches at most
            // about 3.54 further, to 93.54, while the capsule's near side is at 94.6.
            player.Transform.Position = new Vector3(0, 0.02f, -95);
            Mover = player.AddComponent<CharacterMover>(m =>
            {
                m.Height = 1.8f;
                m.Radius = 0.4f;
                // Half of Height, so the entity's position is at the capsule's feet.
                m.Center = new Vector3(0, 0.9f, 0);
                m.StepOffset = 0.4f;
            });

            for (var a = 0; a < Avatars; a++)
            {
                var avatar = Entity.Create($"avatar{a}");
                avatar.Transform.Position = new Vector3(Spread(random, 80), 0, Spread(random, 80));
                _avatars.Add(avatar);
                for (var l = 0; l < HitBoxesPerAvatar; l++)
                {
                    var limb = Entity.Create($"limb{l}", avatar);
                    limb.Tag = "PlayerHitbox";
                    limb.Layer = PhysicsLayers.PlayerHitbox;
                    // Three columns, climbing 0.16 per limb from 0.2 to 1.64; limb 4 lands at x =
                    // 0, y = 0.84.
                    limb.Transform.LocalPosition = new Vector3((l % 3 - 1) * 0.3f, 0.2f + l * 0.16f, 0);
                    limb.AddComponent<RigidBody>(rb => rb.IsKinematic = true);
                    if (l % 2 == 0) limb.AddComponent<CapsuleCollider>(c => { c.Radius = 0.1f; c.Height = 0.4f; });
                    else limb.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.25f, 0.25f, 0.25f));
                    _limbs.Add(limb);
                }
            }

            for (var p = 0; p < Props; p++)
            {
                var prop = Entity.Create($"prop{p}");
                prop.Tag = "DestroyableObject";
                prop.Layer = PhysicsLayers.Prop;
                // The lowest prop's underside starts at 3.6, above the tallest possible map box
                // (3.5), so props start clear of the map and fall onto it.
                prop.Transform.Position = new Vector3(Spread(random, 60), 4 + p * 0.5f, Spread(random, 60));
                prop.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.8f, 0.8f, 0.8f));
                prop.AddComponent<RigidBody>(rb => rb.Mass = 20);
            }

            for (var v = 0; v < Vehicles; v++)
            {
                var car = Entity.Create($"vehicle{v}");
                car.Tag = "Vehicle";
                car.Layer = PhysicsLayers.Vehicle;
                car.Transform.Position = new Vector3(-60 + v * 120, 1, 0);
                car.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.8f, 0.6f, 4f));
                car.AddComponent<RigidBody>(rb =>
                {
                    rb.Mass = 1500;
                    rb.CenterOfMass = new Vector3(0, -0.2f, 0);
                });
                var trigger = Entity.Create("enter", car);
                trigger.Tag = "VehicleTrigger";
                trigger.AddComponent<BoxCollider>(b => { b.Size = new Vector3(4, 2, 6); b.IsTrigger = true; });
                // The two mounts at positive z must stay first, because Animate picks the steered
                // wheels by their place in this order.
                foreach (var mount in new[] { new Vector3(-0.9f, -0.2f, 1.4f), new Vector3(0.9f, -0.2f, 1.4f), new Vector3(-0.9f, -0.2f, -1.4f), new Vector3(0.9f, -0.2f, -1.4f) })
                {
                    var wheel = Entity.Create("wheel", car);
                    wheel.Transform.LocalPosition = mount;
                    _wheels.Add(wheel.AddComponent<WheelCollider>());
                }
            }

            for (var t = 0; t < 6; t++)
            {
                var volume = Entity.Create($"volume{t}");
                volume.Tag = "UseTrigger";
                volume.Transform.Position = new Vector3(Spread(random, 80), 1, Spread(random, 80));
                volume.AddComponent<BoxCollider>(b => { b.Size = new Vector3(3, 2, 3); b.IsTrigger = true; });
            }
        }
        Scene = PhysicsScene.Of(world);
    }

    public World World { get; }
    public PhysicsScene Scene { get; }
    public CharacterMover Mover { get; }

    /// <summary>The remote players' avatar roots (their feet).</summary>
    public IReadOnlyList<Entity> AvatarRoots => _avatars;

    /// <summary>Moves the avatars and their limbs as animation and the network stream would, and drives the vehicles.</summary>
    public void Animate()
    {
        _tick++;
        var t = _tick * 0.02f;
        for (var a = 0; a < _avatars.Count; a++)
        {
            var tr = _avatars[a].Transform;
            // The heading turns 0.02 radians per call, so 0.05 steps trace a circle of radius 0.05
            // / 0.02 = 2.5, closing after about 314 calls. Avatars therefore stay near where they
            // were placed.
            tr.Position += new Vector3(MathF.Cos(t + a), 0, MathF.Sin(t + a)) * 0.05f;
        }
        for (var l = 0; l < _limbs.Count; l++)
        {
            var tr = _limbs[l].Transform;
            var p = tr.LocalPosition;
            // Z is set outright rather than added to, so the swing stays within 0.1 of the
            // avatar's centre plane and x and y keep their built values.
            tr.LocalPosition = new Vector3(p.X, p.Y, MathF.Sin(t * 6 + l) * 0.1f);
        }
        for (var w = 0; w < _wheels.Count; w++)
        {
            _wheels[w].MotorTorque = 1200;
            // Wheels are stored four to a vehicle, so remainders 0 and 1 are the positive-z pair:
            // wheel 5 gives 1 and steers, wheel 6 gives 2 and does not.
            if (w % 4 < 2) _wheels[w].SteerAngle = 15;
        }
    }

    /// <summary>A random coordinate between -half and half.</summary>
    internal static float Spread(Random random, float half) => ((float)random.NextDouble() * 2 - 1) * half;
}
