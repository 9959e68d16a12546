using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Shooter.Engine.Physics;

/// <summary>
/// How deep an upright capsule sits in a convex shape, for the character mover's push-out. A capsule is its
/// segment grown by the radius, so while the segment stays outside the shape the depth is the radius less
/// the segment's distance (GJK): exact, and without EPA. EPA answers only when the segment itself is inside.
/// Why not always EPA: its set-up allocates while Jitter's code runs unoptimised (tier 0, a loaded machine),
/// and a character brushing against another player's hit boxes asks this every frame.
/// </summary>
internal static class CapsulePenetration
{
    /// <summary>
    /// Same answer as Jitter's MPR/EPA test with the capsule as shape A: the deepest point of the capsule
    /// inside <paramref name="shape"/>, the unit normal from the capsule toward the shape and the depth.
    /// </summary>
    public static bool Find<TShape>(float radius, float halfLength, in JVector center, in TShape shape,
        in JQuaternion orientation, in JVector position, out JVector pointA, out JVector normal, out float depth)
        where TShape : ISupportMappable
    {
        var segment = new Segment(halfLength);
        var identity = JQuaternion.Identity;
        if (NarrowPhase.Distance(segment, shape, identity, orientation, center, position,
                out var onSegment, out _, out normal, out var distance))
        {
            depth = radius - distance;
            pointA = onSegment + normal * radius;
            return depth > 0;
        }
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        return NarrowPhase.MprEpa(capsule, shape, identity, orientation, center, position, out pointA, out _, out normal, out depth);
    }

    /// <summary>The capsule's core: a segment along Y.</summary>
    private readonly struct Segment(float halfLength) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result) =>
            result = new JVector(0, direction.Y >= 0 ? halfLength : -halfLength, 0);

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
