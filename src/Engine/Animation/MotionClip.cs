using System.Numerics;

namespace Shooter.Engine;

/// <summary>What a clip does at its end.</summary>
public enum ClipWrap
{
    /// <summary>Stops at the end (and rewinds).</summary>
    Once,
    Loop,
    PingPong,
    /// <summary>Holds the last pose and keeps playing.</summary>
    ClampForever,
}

/// <summary>A local pose a procedural clip produces for its target.</summary>
public readonly record struct ClipPose(Vector3 Position, Quaternion Rotation)
{
    public static readonly ClipPose Identity = new(Vector3.Zero, Quaternion.Identity);
}

/// <summary>
/// A named clip with a length. A clip may drive its player's target transform procedurally:
/// <see cref="Sample"/> maps the clip's time to a local pose.
/// </summary>
public sealed class MotionClip
{
    public MotionClip(string name, float length, ClipWrap wrap = ClipWrap.Once, Func<float, ClipPose>? sample = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length >= 0)) throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip \"{name}\" needs a non-negative length.");
        Name = name;
        Length = length;
        Wrap = wrap;
        Sample = sample;
    }

    public string Name { get; }
    public float Length { get; }
    public ClipWrap Wrap { get; }

    /// <summary>Local pose at a time in [0, Length]; null when the clip only marks time.</summary>
    public Func<float, ClipPose>? Sample { get; }
}

/// <summary>The play state of one clip in a <see cref="ClipPlayer"/>.</summary>
public sealed class ClipState
{
    internal ClipState(MotionClip clip) => Clip = clip;

    public MotionClip Clip { get; }
    public string Name => Clip.Name;
    public float Length => Clip.Length;

    /// <summary>Time in seconds since the clip started (not wrapped).</summary>
    public float Time { get; set; }

    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0;
        set => Time = value * Length;
    }

    public float Speed { get; set; } = 1f;

    /// <summary>Blend weight, 0-1.</summary>
    public float Weight { get; set; }

    public bool IsPlaying { get; internal set; }

    internal float FadeTarget;
    internal float FadeRate;

    /// <summary>Time within the clip after wrapping.</summary>
    public float WrappedTime => Clip.Wrap switch
    {
        ClipWrap.Loop => Mathx.Repeat(Time, Length),
        ClipWrap.PingPong => Mathx.PingPong(Time, Length),
        _ => Math.Clamp(Time, 0, Length),
    };
}
