using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Audio;

namespace Shooter.Game.Content.Players;

// The player's generated clips, made once per process and shared by every player entity:
// footsteps, wading, landing and breathing sounds, and the camera's run and land motions.
public static class PlayerClips
{
    private static readonly Lazy<SoundClip[]> s_steps = new(() => [ClipSynth.Footstep()]);
    private static readonly Lazy<SoundClip> s_wade = new(ClipSynth.WaterStep);
    private static readonly Lazy<SoundClip> s_land = new(ClipSynth.LandingThud);
    private static readonly Lazy<SoundClip[]> s_breath = new(() => [ClipSynth.Breath()]);

    public static SoundClip[] Footsteps => s_steps.Value;
    public static SoundClip WaterWade => s_wade.Value;
    public static SoundClip Land => s_land.Value;
    public static SoundClip[] SprintBreaths => s_breath.Value;

    public const string CameraRunName = "CameraRun";
    public const string CameraLandName = "CameraLand";

    /// <summary>One running stride of the view: a bob down on each foot and a slight sway.</summary>
    public static MotionClip CameraRun() => new(CameraRunName, 0.66f, ClipWrap.Once, t =>
    {
        float u = t / 0.66f * MathF.Tau;
        float bob = -0.035f * MathF.Abs(MathF.Sin(u));
        float sway = 0.02f * MathF.Sin(u * 0.5f);
        return new ClipPose(new Vector3(sway, bob, 0), Rotations.Euler(0, 0, 0.8f * MathF.Sin(u * 0.5f)));
    });

    /// <summary>The view dips on landing and comes back up.</summary>
    public static MotionClip CameraLand() => new(CameraLandName, 0.35f, ClipWrap.Once, t =>
    {
        float u = Math.Clamp(t / 0.35f, 0f, 1f);
        float dip = -0.14f * MathF.Sin(u * MathF.PI) * (1f - u * 0.3f);
        return new ClipPose(new Vector3(0, dip, 0), Rotations.Euler(2.5f * MathF.Sin(u * MathF.PI), 0, 0));
    });
}
