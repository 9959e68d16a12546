using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Shooter.Engine.Physics;

/// <summary>
/// How deep an upright capsule sits in a shape, for the character mover's push-out, without Jitter's EPA:
/// its set-up allocates while Jitter's code runs unoptimised (tier 0 on a loaded machine), and a character
/// standing in another player's hit boxes asks this every frame. A capsule is its core segment grown by the
/// radius, so: against spheres and capsules (hit boxes) the depth is the radii less the two segments'
/// distance; against other shapes it is the radius less the segment's GJK distance while the segment stays
/// outside, and for a box the segment's own separating-axis depth plus the radius when it is inside.
/// EPA is left only for a segment inside a mesh triangle or an offset shape.
/// </summary>
internal static class CapsulePenetration
{
    /// <summary>
    /// Same answer as Jitter's MPR/EPA test with the capsule as shape A: the deepest point of the capsule
    /// inside <paramref name="shape"/>, the unit normal from the capsule toward the shape and the depth.
    /// </summary>
    public static bool Find(float radius, float halfLength, in JVector center, RigidBodyShape shape,
        in JQuaternion orientation, in JVector position, out JVector pointA, out JVector normal, out float depth)
    {
        switch (shape)
        {
            case SphereShape sphere:
                return Rounded(radius, halfLength, center, sphere.Radius, 0f, orientation, position, out pointA, out normal, out depth);
            case CapsuleShape capsule:
                return Rounded(radius, halfLength, center, capsule.Radius, capsule.Length * 0.5f, orientation, position, out pointA, out normal, out depth);
        }
        var segment = new Segment(halfLength);
        var identity = JQuaternion.Identity;
        if (NarrowPhase.Distance(segment, shape, identity, orientation, center, position,
                out var onSegment, out _, out normal, out var distance))
        {
            depth = radius - distance;
            pointA = onSegment + normal * radius;
            return depth > 0;
        }
        if (shape is BoxShape box)
            return InBox(radius, halfLength, center, box.Size * 0.5f, orientation, position, out pointA, out normal, out depth);
        var whole = SupportPrimitives.CreateCapsule(radius, halfLength);
        return NarrowPhase.MprEpa(whole, shape, identity, orientation, center, position, out pointA, out _, out normal, out depth);
    }

    /// <summary>The capsule against a sphere (no length) or a capsule: both are segments grown by a radius.</summary>
    private static bool Rounded(float radius, float halfLength, Vector3 center, float otherRadius, float otherHalfLength,
        Quaternion orientation, Vector3 position, out JVector pointA, out JVector normal, out float depth)
    {
        var up = new Vector3(0, halfLength, 0);
        var axis = Vector3.Transform(Vector3.UnitY, orientation);
        ClosestPoints(center - up, center + up, position - axis * otherHalfLength, position + axis * otherHalfLength, out var onA, out var onB);
        var between = onB - onA;
        var distance = between.Length();
        depth = radius + otherRadius - distance;
        if (!(depth > 0))
        {
            pointA = normal = JVector.Zero;
            return false;
        }
        Vector3 n;
        if (distance > 1e-6f) n = between / distance;
        else
        {
            // The segments cross: across both of them is the shortest way out; parallel ones part sideways.
            n = Vector3.Cross(Vector3.UnitY, axis);
            if (n.LengthSquared() < 1e-8f) n = new Vector3(position.X - center.X, 0, position.Z - center.Z);
            if (n.LengthSquared() < 1e-12f) n = Vector3.UnitX;
            n = Vector3.Normalize(n);
            if (Vector3.Dot(n, position - center) < 0) n = -n;
        }
        normal = n;
        pointA = onA + n * radius;
        return true;
    }

    /// <summary>The capsule with its segment inside a box: the least overlap over the separating axes, plus the radius.</summary>
    private static bool InBox(float radius, float halfLength, Vector3 center, Vector3 half, Quaternion orientation, Vector3 position,
        out JVector pointA, out JVector normal, out float depth)
    {
        var inverse = Quaternion.Conjugate(orientation);
        var offset = Vector3.Transform(center - position, inverse);
        var axis = Vector3.Transform(Vector3.UnitY, inverse);
        float least = float.MaxValue;
        var outward = Vector3.UnitY;
        // The faces of the box, then the edges of the box against the segment.
        Axis(Vector3.UnitX, offset, axis, half, halfLength, ref least, ref outward);
        Axis(Vector3.UnitY, offset, axis, half, halfLength, ref least, ref outward);
        Axis(Vector3.UnitZ, offset, axis, half, halfLength, ref least, ref outward);
        Axis(Vector3.Cross(axis, Vector3.UnitX), offset, axis, half, halfLength, ref least, ref outward);
        Axis(Vector3.Cross(axis, Vector3.UnitY), offset, axis, half, halfLength, ref least, ref outward);
        Axis(Vector3.Cross(axis, Vector3.UnitZ), offset, axis, half, halfLength, ref least, ref outward);
        var n = -Vector3.Transform(outward, orientation);
        normal = n;
        depth = MathF.Max(least, 0f) + radius;
        var end = n.Y >= 0 ? halfLength : -halfLength;
        pointA = center + new Vector3(0, end, 0) + n * radius;
        return true;
    }

    // How far the segment and the box overlap along one axis (box frame); the least so far is kept, with the
    // direction from the box toward the segment.
    private static void Axis(Vector3 n, Vector3 offset, Vector3 axis, Vector3 half, float halfLength, ref float least, ref Vector3 outward)
    {
        var length = n.Length();
        if (length < 1e-4f) return;
        n /= length;
        var along = Vector3.Dot(offset, n);
        var overlap = half.X * MathF.Abs(n.X) + half.Y * MathF.Abs(n.Y) + half.Z * MathF.Abs(n.Z)
            + halfLength * MathF.Abs(Vector3.Dot(axis, n)) - MathF.Abs(along);
        if (overlap >= least) return;
        least = overlap;
        outward = along >= 0 ? n : -n;
    }

    /// <summary>The closest points of segments p0-p1 and q0-q1.</summary>
    private static void ClosestPoints(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out Vector3 onP, out Vector3 onQ)
    {
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float Tiny = 1e-12f;
        if (a <= Tiny && e <= Tiny) s = t = 0f;
        else if (a <= Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                s = denominator > Tiny ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        onP = p0 + d1 * s;
        onQ = q0 + d2 * t;
    }

    /// <summary>The capsule's core: a segment along Y.</summary>
    private readonly struct Segment(float halfLength) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result) =>
            result = new JVector(0, direction.Y >= 0 ? halfLength : -halfLength, 0);

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
