using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Shooter.Engine.Physics;

/// <summary>
/// Jitter shapes that know which of our colliders they belong to, so query filters and contact
/// callbacks reach layer, trigger flag and owner without a lookup (Jitter keeps no such data on shapes).
/// </summary>
internal interface IOwnedShape
{
    PhysicsShape Owner { get; }
}

internal sealed class OwnedBox(PhysicsShape owner, JVector size) : BoxShape(size), IOwnedShape
{
    public PhysicsShape Owner { get; } = owner;
}

internal sealed class OwnedSphere(PhysicsShape owner, float radius) : SphereShape(radius), IOwnedShape
{
    public PhysicsShape Owner { get; } = owner;
}

internal sealed class OwnedCapsule(PhysicsShape owner, float radius, float length) : CapsuleShape(radius, length), IOwnedShape
{
    public PhysicsShape Owner { get; } = owner;
}

internal sealed class OwnedTransformed(PhysicsShape owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IOwnedShape
{
    public PhysicsShape Owner { get; } = owner;
}

internal sealed class OwnedTriangle(PhysicsShape owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IOwnedShape
{
    public PhysicsShape Owner { get; } = owner;
}
