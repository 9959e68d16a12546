namespace Shooter.Engine.Audio;

/// <summary>Where sounds are played: the sound card, or nothing at all.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when nothing is heard (no sound device, or muted).</summary>
    bool IsSilent { get; }

    /// <summary>Prepares a clip once; later plays use the returned handle.</summary>
    int Load(SoundClip clip);

    /// <summary>Starts one voice of a loaded clip; returns its handle, or -1 when none plays.</summary>
    int Play(int clip, float volume, float pan);

    /// <summary>Volume 0..1 and pan 0 (left) .. 1 (right) of a playing voice.</summary>
    void Set(int voice, float volume, float pan);

    void Stop(int voice);
}

/// <summary>The device when no sound can be made: plays nothing, never fails.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int _clips;

    public bool IsSilent => true;

    public int Load(SoundClip clip) => _clips++;

    public int Play(int clip, float volume, float pan) => -1;

    public void Set(int voice, float volume, float pan)
    {
    }

    public void Stop(int voice)
    {
    }

    public void Dispose()
    {
    }
}
