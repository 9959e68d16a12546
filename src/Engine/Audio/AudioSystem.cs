/*
 * Plays clips through an audio device and keeps a list of voices for one world. Of creates the
 * system on first use and stores it as a world service; the constructor hooks Update into the
 * Render phase. A voice's end is worked out from world time, not asked of the device, and Expire
 * drops or restarts voices past that time before they are counted, queried or mixed. Mix turns
 * source, channel, master and listener settings into the volume and pan sent when a voice starts
 * and again on each update.
 */
using System.Numerics;
using Shooter.Engine.Rendering;

namespace Shooter.Engine.Audio;

/// <summary>
/// One world's sound: the device (silent unless the app set one), the voices playing, and their
/// volume and pan against the listener, updated after animation each frame.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>
    /// A struct, so reading one from the list gives a copy; a change must be written back to its
    /// index or it is lost.
    /// </summary>
    private struct Voice
    {
        public SoundSource? Source;
        public SoundClip Clip;
        public int Handle;
        public double EndsAt;
        public float VolumeScale;
        public bool Main;
        /// <summary>
        /// Last known place of the source. It stops changing once the source is destroyed, so the
        /// rest of the sound is heard from there.
        /// </summary>
        public Vector3 Position;
    }

    private readonly World _world;
    private readonly IAudioDevice _device;
    /// <summary>
    /// Keyed by clip object, not content: two clips with the same samples are loaded separately.
    /// Entries stay for the life of the system.
    /// </summary>
    private readonly Dictionary<SoundClip, int> _loaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = new(32);

    private AudioSystem(World world, IAudioDevice device)
    {
        _world = world;
        _device = device;
        world.AddFrameHook(FramePhase.Render, _ => Update());
    }

    /// <summary>The world's sound, created on first use with the device set as the world's <see cref="IAudioDevice"/> service.</summary>
    public static AudioSystem Of(World world)
    {
        var system = world.GetService<AudioSystem>();
        if (system is null)
        {
            // The device is read only here, so it must be set as a service before the first call
            // for this world; one set later is not picked up.
            system = new AudioSystem(world, world.GetService<IAudioDevice>() ?? new SilentAudioDevice());
            world.SetService(system);
        }
        return system;
    }

    public bool IsSilent => _device.IsSilent;

    private float _masterVolume = 1f;
    /// <summary>
    /// Indexed by the numeric value of SoundChannel, so another channel needs another entry here.
    /// </summary>
    private readonly float[] _channelVolume = [1f, 1f];

    /// <summary>Scales every voice (0 to 1); playing voices follow at the next mix.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        // NaN or an infinity gives full volume, since clamping would let NaN through into each
        // mix.
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public float ChannelVolume(SoundChannel channel) => _channelVolume[(int)channel];

    /// <summary>Scales the voices of one channel (0 to 1); flat sounds with no source are effects.</summary>
    public void SetChannelVolume(SoundChannel channel, float volume) =>
        _channelVolume[(int)channel] = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;

    /// <summary>Voices playing now (main clips and one-shots).</summary>
    public int PlayingVoices
    {
        get
        {
            // Not a plain read: it can remove finished voices and restart looping ones.
            Expire();
            return _voices.Count;
        }
    }

    /// <summary>A flat sound with no source (interface clicks).</summary>
    public void PlayOneShot(SoundClip clip, float volume = 1f) => PlayVoice(null, clip, volume, main: false);

    internal void PlayMain(SoundSource source, SoundClip clip)
    {
        // Keeps one main clip per source; its one-shots play on. This comes before the empty-clip
        // check in PlayVoice, so an empty clip still silences the old one.
        StopMain(source);
        PlayVoice(source, clip, 1f, main: true);
    }

    internal void PlayVoice(SoundSource? source, SoundClip clip, float volumeScale, bool main)
    {
        if (clip.Samples.Length == 0)
        {
            return;
        }
        var voice = new Voice
        {
            Source = source,
            Clip = clip,
            EndsAt = _world.Time.TimeAsDouble + clip.Length,
            VolumeScale = volumeScale,
            Main = main,
            Position = source?.Transform.Position ?? Vector3.Zero,
        };
        // Mixed before playing so the sound starts at its proper level and pan, without waiting
        // for the next update.
        var (volume, pan) = Mix(voice);
        voice.Handle = _device.Play(ClipHandle(clip), volume, pan);
        _voices.Add(voice);
    }

    internal bool IsMainPlaying(SoundSource source)
    {
        Expire();
        foreach (var voice in _voices)
        {
            if (voice.Main && ReferenceEquals(voice.Source, source))
            {
                return true;
            }
        }
        return false;
    }

    internal void StopMain(SoundSource source) => StopWhere(source, mainOnly: true);

    internal void StopAll(SoundSource source) => StopWhere(source, mainOnly: false);

    private void Update()
    {
        Expire();
        for (var i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (voice.Source is { IsDestroyed: false } source)
            {
                voice.Position = source.Transform.Position;
                _voices[i] = voice;
            }
            var (volume, pan) = Mix(voice);
            _device.Set(voice.Handle, volume, pan);
        }
    }

    // Ends finished voices; a looping main clip starts over.
    private void Expire()
    {
        var now = _world.Time.TimeAsDouble;
        // Runs backwards so that RemoveAt doesn't shift voices still to be visited.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            if (voice.EndsAt > now)
            {
                continue;
            }
            if (voice.Main && voice.Source is { Loop: true, IsActiveAndEnabled: true })
            {
                // Counts from now, not from the old end: a 1 second clip due at 10.00 but noticed
                // at 10.02 next ends at 11.02. A loop whose source is disabled is not restarted
                // and its voice is removed below.
                voice.EndsAt = now + voice.Clip.Length;
                var (volume, pan) = Mix(voice);
                voice.Handle = _device.Play(ClipHandle(voice.Clip), volume, pan);
                _voices[i] = voice;
                continue;
            }
            _voices.RemoveAt(i);
        }
    }

    private void StopWhere(SoundSource source, bool mainOnly)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            if (ReferenceEquals(voice.Source, source) && (voice.Main || !mainOnly))
            {
                _device.Stop(voice.Handle);
                _voices.RemoveAt(i);
            }
        }
    }

    private (float Volume, float Pan) Mix(in Voice voice)
    {
        var source = voice.Source;
        if (source is null)
        {
            return (Math.Clamp(voice.VolumeScale, 0f, 1f) * _masterVolume * _channelVolume[(int)SoundChannel.Effects], 0.5f);
        }
        // Source volume and scale are clamped together before the other factors: 0.8 times a scale
        // of 2 becomes 1, and a master of 0.5 then gives 0.5.
        var volume = Math.Clamp(source.Volume * voice.VolumeScale, 0f, 1f) * _masterVolume * _channelVolume[(int)source.Channel];
        var blend = Math.Clamp(source.SpatialBlend, 0f, 1f);
        var listener = RenderScene.Of(_world).MainCamera;
        // With no spatial blend, or no main camera to act as listener, the sound is centred and
        // distance is ignored.
        if (blend <= 0f || listener is null)
        {
            return (volume, 0.5f);
        }
        var offset = voice.Position - listener.Transform.Position;
        var distance = offset.Length();
        var gain = Attenuation.Gain(source.RollOff, distance, source.MinDistance, source.MaxDistance, source.CustomRollOff);
        // Direction along the listener's right axis, 1 for fully right. Very close to the listener
        // it is 0, which avoids dividing by almost nothing.
        var side = distance > 1e-4f ? Vector3.Dot(offset / distance, listener.Transform.Right) : 0f;
        // Blend fades between flat and positional sound. With volume 1, blend 0.5, gain 0.2 and
        // side 1, the result is volume 0.6 and pan 0.7. Pan stays within 0.1 to 0.9, so neither
        // ear goes fully quiet.
        return (volume * (1f - blend + blend * gain), 0.5f + 0.4f * side * blend);
    }

    private int ClipHandle(SoundClip clip)
    {
        if (!_loaded.TryGetValue(clip, out var handle))
        {
            // Loaded on first play and reused afterwards, including by loop restarts.
            handle = _device.Load(clip);
            _loaded[clip] = handle;
        }
        return handle;
    }
}
