namespace Shooter.Engine.Audio;

/// <summary>Opens the sound device, falling back to silence (logged once) when none opens.</summary>
public static class AudioDevices
{
    /// <summary>
    /// Tries <paramref name="open"/>; a null result or an exception gives the silent device. Sound is a
    /// nicety: its absence never stops the game.
    /// </summary>
    public static IAudioDevice Open(Func<IAudioDevice?> open, Action<string> log)
    {
        try
        {
            if (open() is { } device)
            {
                return device;
            }
            log("audio: no sound device opened; the game runs silent");
        }
        catch (Exception e)
        {
            log($"audio: opening the sound device failed ({e.Message}); the game runs silent");
        }
        return new SilentAudioDevice();
    }

    /// <summary>The silent device asked for on purpose, said once so a quiet game is not a mystery.</summary>
    public static IAudioDevice Muted(Action<string> log)
    {
        log("audio: muted (--mute); the game runs silent");
        return new SilentAudioDevice();
    }
}
