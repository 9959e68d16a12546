/*
 * Builds the weapon's motion clips as functions from time in seconds to a pose offset, with no
 * stored keyframes. Each moving clip turns time into a weight k and scales a fixed offset and
 * rotation by it, so the weight's curve alone decides the timing. Factories that take a name let
 * one motion serve several clip names, and the others use their constant.
 */
using System.Numerics;
using Shooter.Engine;

namespace Shooter.Game.Content.Weapons;

// The first-person weapon's clips, posed procedurally on the model (its rest pose is the identity):
// draw comes up from below, reload dips and rolls, fire kicks back, a knife stroke slashes across.
internal static class WeaponClips
{
    public const string Idle = "Idle";
    public const string Draw = "Draw";
    public const string Fire = "Fire";
    public const string FireSecondary = "FireSecondary";
    public const string FireEmpty = "FireEmpty";
    public const string Reload = "Reload";
    public const string ReloadSecondary = "ReloadSecondary";
    public const string Switch = "Switch";
    public const string SecondaryIdle = "SecondaryIdle";

    public static MotionClip IdleClip(string name) => new(name, 1f, ClipWrap.Loop, _ => ClipPose.Identity);

    public static MotionClip DrawClip(float length) => new(Draw, length, ClipWrap.Once, t =>
    {
        // Runs from 1 (lowered) to 0 (at rest); halfway k is 0.5 and the model is 0.09 down. The
        // floor on length avoids dividing by zero, as the weapon file may give a drawTime of 0.
        float k = Ease(1f - Math.Clamp(t / MathF.Max(length, 1e-3f), 0f, 1f));
        return new ClipPose(new Vector3(0, -0.18f * k, -0.05f * k), Rotations.Euler(35f * k, 0, 10f * k));
    });

    public static MotionClip ReloadClip(string name, float length) => new(name, length, ClipWrap.Once, t =>
    {
        // Down and rolled for the middle of the clip, eased in and out.
        float x = Math.Clamp(t / MathF.Max(length, 1e-3f), 0f, 1f);
        // Zero at both ends and 1 in the middle, so the clip starts and ends at the rest pose.
        float k = MathF.Sin(MathF.PI * x);
        // A brief rattle of at most 0.01: the sine's argument runs from 0 to 12 radians, nearly
        // two swings.
        float shake = x is > 0.45f and < 0.6f ? MathF.Sin((x - 0.45f) * 80f) * 0.01f : 0f;
        return new ClipPose(new Vector3(0.02f * k, -0.09f * k + shake, -0.02f * k), Rotations.Euler(18f * k, -10f * k, 30f * k));
    });

    public static MotionClip FireClip(string name, float kick) => new(name, 0.12f, ClipWrap.Once, t =>
    {
        // Rises over the first 0.01 s, then decays. The peak is exp(-1/3), about 0.72, so the
        // model moves back by roughly 72% of kick; at 0.12 s under 2% is left.
        float k = MathF.Exp(-t / 0.03f) * Math.Clamp(t / 0.01f, 0f, 1f);
        return new ClipPose(new Vector3(0, 0.004f * k, -kick * k), Rotations.Euler(-3f * k, 0, 0));
    });

    public static MotionClip KnifeClip(string name) => new(name, 0.35f, ClipWrap.Once, t =>
    {
        // Repeats the clip length given above, so change both together.
        float x = Math.Clamp(t / 0.35f, 0f, 1f);
        float k = MathF.Sin(MathF.PI * x);
        // Goes from -1 to 1, which carries the blade from +X to -X: about 0.042 at a quarter of
        // the clip and -0.042 at three quarters. The forward reach is greatest in between.
        float sweep = (x - 0.5f) * 2f;
        return new ClipPose(new Vector3(-0.12f * sweep * k, 0.03f * k, 0.12f * k), Rotations.Euler(20f * k, -50f * sweep * k, -40f * k));
    });

    public static MotionClip SwitchClip(float length) => new(Switch, length, ClipWrap.Once, t =>
    {
        float k = MathF.Sin(MathF.PI * Math.Clamp(t / MathF.Max(length, 1e-3f), 0f, 1f));
        return new ClipPose(new Vector3(0.01f * k, -0.02f * k, 0), Rotations.Euler(0, 0, -20f * k));
    });

    public static MotionClip EmptyClip() => new(FireEmpty, 0.1f, ClipWrap.Once, t => ClipPose.Identity);

    /// <summary>
    /// Smoothstep for x in 0 to 1, with zero slope at both ends.
    /// </summary>
    private static float Ease(float x) => x * x * (3f - 2f * x);
}
