using System.Numerics;

namespace Shooter.Net;

/// <summary>
/// Compact forms of poses for the state stream. Positions: 1 mm steps within ±<see cref="PositionRange"/>
/// metres per axis (21 bits each, 8 bytes for the three); a position outside clamps to the edge,
/// never wraps. Rotations: smallest three (the largest component's index and the other three at 10
/// bits each, 4 bytes; about 0.15° off at worst). Ranged values: 16 bits between a minimum and a
/// maximum both ends agree on. Values that are not finite are refused (our own fault: throws).
/// </summary>
public static class Quantize
{
    public const int PositionBits = 21;
    private const long PositionCodes = 1L << PositionBits;
    private const float Millimetres = 1000f;

    /// <summary>Half the span of each axis in metres: codes 0 .. 2^21 - 1 cover -range .. range - 1 mm.</summary>
    public const float PositionRange = PositionCodes / 2 / Millimetres;

    private const int RotationBits = 10;
    private const int RotationMax = (1 << RotationBits) - 1;
    private const float RotationSpan = 0.70710678f;

    /// <summary>Largest sum of squares of the three sent components of a normalised rotation (the largest one is at least 1/2), with rounding room.</summary>
    private const float MaxSmallestThree = 0.76f;

    public static ulong PackPosition(Vector3 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            throw new ArgumentException($"Position {p} is not finite and cannot be streamed.");
        }
        return (ulong)Axis(p.X) | ((ulong)Axis(p.Y) << PositionBits) | ((ulong)Axis(p.Z) << (2 * PositionBits));
    }

    // In double: a float near the edge has only about 0.06 mm of its own precision to spare.
    private static long Axis(float v) => (long)Math.Clamp(Math.Round(((double)v + PositionRange) * Millimetres), 0, PositionCodes - 1);

    /// <summary>False when the code has bits no position uses (the top bit).</summary>
    public static bool TryUnpackPosition(ulong code, out Vector3 p)
    {
        const ulong mask = PositionCodes - 1;
        p = new Vector3(Coordinate(code & mask), Coordinate((code >> PositionBits) & mask), Coordinate((code >> (2 * PositionBits)) & mask));
        return code >> (3 * PositionBits) == 0;
    }

    private static float Coordinate(ulong c) => (float)(c / (double)Millimetres - PositionRange);

    public static uint PackRotation(Quaternion q)
    {
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W) || q.LengthSquared() < 1e-12f)
        {
            throw new ArgumentException($"Rotation {q} is not a usable rotation and cannot be streamed.");
        }
        q = Quaternion.Normalize(q);
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        int largest = 0;
        for (int i = 1; i < 4; i++)
        {
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest]))
            {
                largest = i;
            }
        }
        float sign = c[largest] < 0 ? -1f : 1f;
        uint code = (uint)largest;
        int shift = 2;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest)
            {
                continue;
            }
            float v = Math.Clamp(c[i] * sign / RotationSpan, -1f, 1f);
            code |= (uint)MathF.Round((v + 1f) * 0.5f * RotationMax) << shift;
            shift += RotationBits;
        }
        return code;
    }

    /// <summary>False when the three sent components cannot come from a normalised rotation.</summary>
    public static bool TryUnpackRotation(uint code, out Quaternion q)
    {
        int largest = (int)(code & 3);
        Span<float> c = stackalloc float[4];
        float sum = 0;
        int shift = 2;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest)
            {
                continue;
            }
            float v = ((code >> shift) & RotationMax) / (float)RotationMax * 2f - 1f;
            c[i] = v * RotationSpan;
            sum += c[i] * c[i];
            shift += RotationBits;
        }
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        q = Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
        return sum <= MaxSmallestThree;
    }

    public static ushort PackRanged(float value, float min, float max)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentException($"Value {value} is not finite and cannot be streamed.");
        }
        CheckRange(min, max);
        float t = (Math.Clamp(value, min, max) - min) / (max - min);
        return (ushort)MathF.Round(t * ushort.MaxValue);
    }

    public static float UnpackRanged(ushort code, float min, float max) => min + code / (float)ushort.MaxValue * (max - min);

    private static void CheckRange(float min, float max)
    {
        if (!(max > min) || !float.IsFinite(min) || !float.IsFinite(max))
        {
            throw new ArgumentException($"A ranged value needs a finite minimum below its maximum; got {min} .. {max}.");
        }
    }
}
