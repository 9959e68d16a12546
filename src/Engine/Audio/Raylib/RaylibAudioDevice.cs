using Raylib_cs;

namespace Shooter.Engine.Audio.Raylib;

/// <summary>
/// Raylib's audio. Each clip gets a few voices (the sound and aliases sharing its samples) so one-shots
/// overlap; when all are busy the oldest voice is restarted.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private const int VoicesPerClip = 8;

    private readonly List<Sound[]> _clips = [];
    private readonly List<int> _next = [];
    private bool _closed;

    private RaylibAudioDevice()
    {
    }

    /// <summary>
    /// Opens the default sound device; null when there is none. The native libraries' own lines about a
    /// missing device are kept out of the console: the caller logs one line of its own instead.
    /// </summary>
    public static RaylibAudioDevice? TryOpen()
    {
        if (SoundOutputProbe.Missing() is not null)
        {
            return null;
        }
        // Raylib's warning goes through its log level, ALSA's lines straight to the error output.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var ready = NativeErrorOutput.Muted(() =>
        {
            Raylib_cs.Raylib.InitAudioDevice();
            return (bool)Raylib_cs.Raylib.IsAudioDeviceReady();
        });
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return ready ? new RaylibAudioDevice() : null;
    }

    public bool IsSilent => false;

    public int Load(SoundClip clip)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        var bytes = Wav.Encode(clip);
        Wave wave;
        var type = ".wav\0"u8;
        fixed (byte* data = bytes)
        fixed (byte* fileType = type)
        {
            wave = Raylib_cs.Raylib.LoadWaveFromMemory((sbyte*)fileType, data, bytes.Length);
        }
        var voices = new Sound[VoicesPerClip];
        voices[0] = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        Raylib_cs.Raylib.UnloadWave(wave);
        for (var i = 1; i < VoicesPerClip; i++)
        {
            voices[i] = Raylib_cs.Raylib.LoadSoundAlias(voices[0]);
        }
        _clips.Add(voices);
        _next.Add(0);
        return _clips.Count - 1;
    }

    public int Play(int clip, float volume, float pan)
    {
        if (_closed || (uint)clip >= (uint)_clips.Count)
        {
            return -1;
        }
        var voices = _clips[clip];
        if (voices[0].FrameCount == 0)
        {
            return -1;
        }
        var slot = -1;
        for (var i = 0; i < VoicesPerClip; i++)
        {
            if (!Raylib_cs.Raylib.IsSoundPlaying(voices[i]))
            {
                slot = i;
                break;
            }
        }
        if (slot < 0)
        {
            slot = _next[clip];
            _next[clip] = (slot + 1) % VoicesPerClip;
        }
        var sound = voices[slot];
        Raylib_cs.Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib_cs.Raylib.SetSoundPan(sound, Math.Clamp(pan, 0f, 1f));
        Raylib_cs.Raylib.PlaySound(sound);
        return clip * VoicesPerClip + slot;
    }

    public void Set(int voice, float volume, float pan)
    {
        if (Voice(voice) is { } sound)
        {
            Raylib_cs.Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
            Raylib_cs.Raylib.SetSoundPan(sound, Math.Clamp(pan, 0f, 1f));
        }
    }

    public void Stop(int voice)
    {
        if (Voice(voice) is { } sound)
        {
            Raylib_cs.Raylib.StopSound(sound);
        }
    }

    public void Dispose()
    {
        // The world disposes its services, and the app its own handle: the second call does nothing.
        if (_closed)
        {
            return;
        }
        _closed = true;
        foreach (var voices in _clips)
        {
            for (var i = VoicesPerClip - 1; i >= 1; i--)
            {
                Raylib_cs.Raylib.UnloadSoundAlias(voices[i]);
            }
            Raylib_cs.Raylib.UnloadSound(voices[0]);
        }
        _clips.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    private Sound? Voice(int voice)
    {
        if (voice < 0 || _closed)
        {
            return null;
        }
        var clip = voice / VoicesPerClip;
        return clip < _clips.Count ? _clips[clip][voice % VoicesPerClip] : null;
    }
}
