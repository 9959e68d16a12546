using Shooter.Engine;

namespace Shooter.Game.Player;

// Freezes a model in one frame of a clip: on request, the clip is made current, set to the given
// time, sampled once, and the clip that was playing before is put back.
public sealed class Poser : Component
{
    public ClipPlayer? animationComponent;
    public MotionClip? clip;
    public float poseTime;
    public bool pose;

    protected override void OnUpdate()
    {
        if (!pose) return;
        pose = false;
        var player = animationComponent;
        if (player is null || clip is null) return;
        ClipState? previous = null;
        foreach (var state in player.States)
        {
            if (state.IsPlaying)
            {
                previous = state;
                break;
            }
        }
        if (!player.HasClip(clip.Name)) player.AddClip(clip);
        player.Play(clip.Name);
        player.SetTime(clip.Name, poseTime);
        player.Sample();
        player.Stop(clip.Name);
        if (previous is not null && previous.Name != clip.Name)
        {
            float time = previous.Time;
            player.Play(previous.Name);
            player.SetTime(previous.Name, time);
        }
    }
}
