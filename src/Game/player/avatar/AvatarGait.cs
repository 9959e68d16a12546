namespace Shooter.Game.Player;

// The walk and run cycle as plain numbers: how far each leg swings at a phase of the stride, from
// the movement parameters. Angles are degrees; a positive thigh swing moves the foot forward.
public static class AvatarGait
{
    public const float WalkStridesPerSecond = 0.9f;
    public const float RunStridesPerSecond = 1.35f;
    public const float WalkSwing = 30f;
    public const float RunSwing = 48f;

    // Speed of the stride, 0 (standing) to 1, from the movement inputs.
    public static float Speed(float vertical, float horizontal) =>
        Math.Clamp(MathF.Sqrt(vertical * vertical + horizontal * horizontal), 0f, 1f);

    public static float StridesPerSecond(bool sprinting) => sprinting ? RunStridesPerSecond : WalkStridesPerSecond;

    // Forward and sideways swing of one thigh at a phase (radians) with the given amplitude; the
    // other leg runs half a stride behind. Walking backwards swings the other way round.
    public static (float Forward, float Side) ThighSwing(float phase, float amplitude, float vertical, float horizontal)
    {
        float speed = Speed(vertical, horizontal);
        if (speed < 1e-4f) return (0f, 0f);
        float s = MathF.Sin(phase) * amplitude;
        return (s * vertical / speed, s * horizontal / speed * 0.6f);
    }

    // Knee bend: the leg folds while it swings forward through the air.
    public static float KneeBend(float phase, float amplitude) => MathF.Max(0f, MathF.Cos(phase)) * amplitude * 1.3f + amplitude * 0.15f;
}
