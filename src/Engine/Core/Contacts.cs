using System.Numerics;

namespace Shooter.Engine;

/// <summary>What a collision-enter hook receives. The physics layer fills it.</summary>
public readonly struct CollisionInfo
{
    public CollisionInfo(Component collider, Component? rigidBody, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        RigidBody = rigidBody;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Component Collider { get; }

    /// <summary>The other collider's rigid body, if any.</summary>
    public Component? RigidBody { get; }

    /// <summary>The other side's entity (its rigid body's when it has one).</summary>
    public Entity Entity => (RigidBody ?? Collider).Entity;

    public Transform Transform => Entity.Transform;

    /// <summary>First contact point in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Contact normal in world space, pointing towards this entity.</summary>
    public Vector3 Normal { get; }

    public Vector3 RelativeVelocity { get; }
}

/// <summary>What a character-mover hit hook receives. The physics layer fills it.</summary>
public readonly struct MoverHit
{
    public MoverHit(Component mover, Component collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        Mover = mover;
        Collider = collider;
        Point = point;
        Normal = normal;
        MoveDirection = moveDirection;
        MoveLength = moveLength;
    }

    public Component Mover { get; }

    /// <summary>The collider that was hit.</summary>
    public Component Collider { get; }

    public Entity Entity => Collider.Entity;
    public Transform Transform => Collider.Transform;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 MoveDirection { get; }
    public float MoveLength { get; }
}
