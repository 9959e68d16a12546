namespace Shooter.Engine;

/// <summary>One world's clock: game time, frame time, physics step time and frame count.</summary>
public sealed class WorldTime
{
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Game time in seconds: the sum of the frame times so far, this frame included.</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble { get; private set; }

    /// <summary>This frame's length; inside a physics step, the step length.</summary>
    public float DeltaTime => InPhysicsStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>This frame's length, also inside a physics step.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Length of one physics step (0.02 s: 50 steps per second).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Physics step must be a positive time.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Game time at the start of the current (or last) physics step.</summary>
    public float FixedTime => (float)FixedTimeAsDouble;

    public double FixedTimeAsDouble { get; private set; }

    /// <summary>Frames started so far; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long PhysicsStepCount { get; private set; }

    public bool InPhysicsStep { get; private set; }

    /// <summary>A longer frame is cut to this, so a stall never runs an avalanche of physics steps.</summary>
    public float MaxDeltaTime { get; set; } = 0.25f;

    internal void BeginFrame(float deltaTime)
    {
        float dt = MathF.Min(deltaTime, MaxDeltaTime);
        FrameDeltaTime = dt;
        TimeAsDouble += dt;
        FrameCount++;
    }

    internal void BeginPhysicsStep()
    {
        InPhysicsStep = true;
        PhysicsStepCount++;
        FixedTimeAsDouble = PhysicsStepCount * (double)_fixedDeltaTime;
    }

    internal void EndPhysicsStep() => InPhysicsStep = false;
}

/// <summary>The current world's clock, for code that is not a component.</summary>
public static class GameTime
{
    public static float Time => World.Current.Time.Time;
    public static float DeltaTime => World.Current.Time.DeltaTime;
    public static float FixedDeltaTime => World.Current.Time.FixedDeltaTime;
    public static int FrameCount => World.Current.Time.FrameCount;
}
