namespace Shooter.Engine.Audio;

/// <summary>
/// Plays clips from its entity's position. <see cref="Play"/> runs the main clip (looping if asked);
/// <see cref="PlayOneShot"/> starts extra voices that overlap. With a spatial blend above 0 the volume
/// falls with distance from the listener (the rendering camera) and pans toward the sound's side.
/// Whether a clip is playing follows game time, so it is the same with or without a sound device.
/// </summary>
public sealed class SoundSource : Component
{
    public SoundClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }

    /// <summary>Which volume setting the source follows besides the master volume.</summary>
    public SoundChannel Channel { get; set; } = SoundChannel.Effects;

    /// <summary>0 is flat (interface, own gun), 1 is fully positioned in the world.</summary>
    public float SpatialBlend { get; set; }
    public RollOff RollOff { get; set; } = RollOff.Logarithmic;

    /// <summary>Gain over distance ÷ <see cref="MaxDistance"/> for <see cref="Audio.RollOff.Custom"/>.</summary>
    public Func<float, float>? CustomRollOff { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 100f;

    public bool IsPlaying => AudioSystem.Of(World).IsMainPlaying(this);

    public void Play()
    {
        if (Clip is not null && IsActiveAndEnabled)
        {
            AudioSystem.Of(World).PlayMain(this, Clip);
        }
    }

    public void Stop() => AudioSystem.Of(World).StopMain(this);

    /// <summary>Plays a clip once on top of whatever this source plays.</summary>
    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip is not null && IsActiveAndEnabled)
        {
            AudioSystem.Of(World).PlayVoice(this, clip, volumeScale, main: false);
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => AudioSystem.Of(World).StopAll(this);
}
