namespace Shooter.Game.UI;

/// <summary>
/// How long the menu waits before connecting again: 1 s after the first failure, doubling after
/// each further one, never more than 15 s, and back to 1 s once a connection has worked.
/// </summary>
public sealed class ReconnectSchedule
{
    public const float FirstDelay = 1f;
    public const float LongestDelay = 15f;

    private int _failures;

    /// <summary>Failed attempts since the last success.</summary>
    public int Failures => _failures;

    /// <summary>The wait before the next attempt, counting one more failure.</summary>
    public float NextDelay()
    {
        var delay = FirstDelay * MathF.Pow(2, Math.Min(_failures, 8));
        _failures++;
        return MathF.Min(delay, LongestDelay);
    }

    public void Reset() => _failures = 0;
}
