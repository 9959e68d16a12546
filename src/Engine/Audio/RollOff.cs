namespace Shooter.Engine.Audio;

/// <summary>How a spatial sound fades with distance from the listener.</summary>
public enum RollOff
{
    /// <summary>Inverse distance past the minimum distance, the way sound fades in the open; silent past the maximum.</summary>
    Logarithmic,

    /// <summary>Full volume at the minimum distance, straight down to silence at the maximum.</summary>
    Linear,

    /// <summary>The source's own curve over distance ÷ maximum distance (0..1).</summary>
    Custom,
}

/// <summary>The distance gain of the roll-off modes.</summary>
public static class Attenuation
{
    public static float Gain(RollOff mode, float distance, float minDistance, float maxDistance, Func<float, float>? curve)
    {
        minDistance = MathF.Max(0.01f, minDistance);
        maxDistance = MathF.Max(minDistance + 0.01f, maxDistance);
        if (distance >= maxDistance)
        {
            return mode == RollOff.Custom && curve is not null ? Math.Clamp(curve(1f), 0f, 1f) : 0f;
        }
        return mode switch
        {
            RollOff.Linear => 1f - Math.Clamp((distance - minDistance) / (maxDistance - minDistance), 0f, 1f),
            RollOff.Custom when curve is not null => Math.Clamp(curve(distance / maxDistance), 0f, 1f),
            // Inverse distance, eased to zero over the last tenth so the edge is not a step.
            _ => MathF.Min(1f, minDistance / MathF.Max(distance, minDistance))
                 * Math.Clamp((maxDistance - distance) / (0.1f * maxDistance), 0f, 1f),
        };
    }
}
