using System.Numerics;

namespace Shooter.Engine.Physics;

internal enum PhysicsEventKind
{
    TriggerEnter,
    TriggerExit,
    CollisionEnter,
}

/// <summary>
/// One notification gathered during a step. Triggers: <see cref="A"/> is the trigger, <see cref="B"/> the
/// other collider. Collisions: <see cref="Point"/> is the first contact point and <see cref="Normal"/> points
/// from B's surface toward A.
/// </summary>
internal readonly record struct PhysicsEvent(PhysicsEventKind Kind, PhysicsShape A, PhysicsShape B, Vector3 Point, Vector3 Normal);
