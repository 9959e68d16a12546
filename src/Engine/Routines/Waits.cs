namespace Shooter.Engine;

/// <summary>Yielded from a routine: resume in the first frame at or after this many seconds of game time.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Yielded from a routine: resume in the first frame in which the condition is true.</summary>
public sealed class WaitUntilTrue
{
    public WaitUntilTrue(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public Func<bool> Condition { get; }
}

/// <summary>Yielded from a routine: resume in the first frame in which the condition is false.</summary>
public sealed class WaitWhileTrue
{
    public WaitWhileTrue(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public Func<bool> Condition { get; }
}
