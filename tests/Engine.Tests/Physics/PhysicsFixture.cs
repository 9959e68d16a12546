/*
 * Owns one PhysicsWorld and builds bodies with a single shape each, so that tests can set up a
 * scene in a few lines. Static and Dynamic do the building, and StaticBox and Floor are shorthands
 * over Static. Tests then advance the world through Step and must dispose the fixture, which
 * disposes the world.
 */
using System.Numerics;
using Shooter.Engine.Physics;

namespace Shooter.Engine.Tests.Physics;

/// <summary>A physics world with helpers to place static and moving colliders, for tests below the component layer.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsWorld World { get; } = new();

    public PhysicsShape StaticBox(Vector3 center, Vector3 size, int layer = PhysicsLayers.Default, Quaternion? rotation = null, string? name = null) =>
        Static(ShapeDesc.Box(Vector3.Zero, size), center, rotation, layer, name ?? "box");

    public PhysicsShape Static(ShapeDesc desc, Vector3 position, Quaternion? rotation = null, int layer = PhysicsLayers.Default, string? name = null, bool trigger = false)
    {
        var body = World.CreateBody(BodyMotion.Static, name);
        body.SetPose(position, rotation ?? Quaternion.Identity);
        // The name goes to both body and shape, and tests read it back as Owner in events. Layer
        // and trigger flag are set before the shape joins its body.
        var shape = World.CreateShape(desc, name);
        shape.Layer = layer;
        shape.IsTrigger = trigger;
        body.AddShape(shape);
        return shape;
    }

    public PhysicsShape Dynamic(ShapeDesc desc, Vector3 position, float mass = 1f, string? name = null, bool kinematic = false)
    {
        var body = World.CreateBody(kinematic ? BodyMotion.Kinematic : BodyMotion.Dynamic, name);
        body.SetPose(position, Quaternion.Identity);
        body.Mass = mass;
        var shape = World.CreateShape(desc, name);
        body.AddShape(shape);
        return shape;
    }

    /// <summary>A floor whose top face is at y = 0.</summary>
    public PhysicsShape Floor(float size = 100f) => StaticBox(new Vector3(0, -0.5f, 0), new Vector3(size, 1, size), PhysicsLayers.Ground, name: "floor");

    /// <summary>
    /// Advances by whole fixed steps, so a count of 0 does nothing.
    /// </summary>
    public void Step(int count = 1)
    {
        for (var i = 0; i < count; i++) World.Step(World.FixedDeltaTime);
    }

    public void Dispose() => World.Dispose();

    public static Quaternion TiltAboutX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
}
