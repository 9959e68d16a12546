using System.Numerics;

namespace Shooter.Engine;

/// <summary>
/// Whether a value from outside (a peer's state or call) or from our own simulation (which can blow up
/// to infinities) can be used: finite, within its bounds, a rotation that can be normalised. One place,
/// so every stream and call means the same by a usable value. The <c>OrLast</c> forms are for writers:
/// a value that is not finite is replaced by the last one that was, which they remember.
/// </summary>
public static class Usable
{
    /// <summary>Every axis finite.</summary>
    public static bool Vector(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Every axis finite, and the vector no longer than <paramref name="maxLength"/>.</summary>
    public static bool Vector(Vector3 v, float maxLength) => Vector(v) && v.Length() <= maxLength;

    /// <summary>Every axis finite and strictly inside ±<paramref name="limit"/>.</summary>
    public static bool Position(Vector3 p, float limit) =>
        Vector(p) && MathF.Abs(p.X) < limit && MathF.Abs(p.Y) < limit && MathF.Abs(p.Z) < limit;

    /// <summary>Every component finite and the quaternion long enough to normalise into a rotation.</summary>
    public static bool Rotation(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-6f;

    /// <summary><paramref name="value"/> when finite, else 0.</summary>
    public static float OrZero(float value) => float.IsFinite(value) ? value : 0f;

    /// <summary><paramref name="value"/> when finite (and now remembered in <paramref name="last"/>), else <paramref name="last"/>.</summary>
    public static float OrLast(ref float last, float value) => float.IsFinite(value) ? last = value : last;

    /// <summary><paramref name="value"/> when every axis is finite (and now remembered in <paramref name="last"/>), else <paramref name="last"/>.</summary>
    public static Vector3 OrLast(ref Vector3 last, Vector3 value) => Vector(value) ? last = value : last;

    /// <summary><paramref name="value"/> when it is a usable rotation (and now remembered in <paramref name="last"/>), else <paramref name="last"/>.</summary>
    public static Quaternion OrLast(ref Quaternion last, Quaternion value) => Rotation(value) ? last = value : last;
}
