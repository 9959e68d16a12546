using System.Numerics;

namespace Shooter.Engine.Physics;

/// <summary>
/// What a ray cast found: the collider (a collider component or a character mover), where, its surface
/// normal, how far along the ray, and the rigid body the collider belongs to when it has one.
/// </summary>
public readonly struct RayHit
{
    internal RayHit(Component collider, RigidBody? rigidBody, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        RigidBody = rigidBody;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Component Collider { get; }

    public RigidBody? RigidBody { get; }

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public float Distance { get; }

    /// <summary>The rigid body's entity when the collider has one, else the collider's own entity.</summary>
    public Entity Entity => (RigidBody is not null ? (Component)RigidBody : Collider).Entity;

    /// <summary>The transform of <see cref="Entity"/>: what a hit "belongs to" (struck rigid bodies are pushed, props are damaged).</summary>
    public Transform Transform => Entity.Transform;

    public override string ToString() => $"hit {Collider.Entity.Name} at {Point} (distance {Distance:0.###})";
}
