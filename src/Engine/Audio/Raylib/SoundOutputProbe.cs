namespace Shooter.Engine.Audio.Raylib;

/// <summary>
/// Whether a sound output could exist, looked up before the native audio library is asked: without
/// a sound card or sound server the library prints dozens of lines of its own while it fails.
/// On Linux the library tries a sound server (PulseAudio, PipeWire, JACK) and then ALSA, so any
/// of those counts; other systems are always tried.
/// </summary>
public static class SoundOutputProbe
{
    /// <summary>Null when a sound output may be there; otherwise why there is none.</summary>
    public static string? Missing() => OperatingSystem.IsLinux()
        ? Missing(Directory.Exists, File.Exists, Environment.GetEnvironmentVariable,
            path => Directory.Exists(path) ? Directory.GetFiles(path) : [])
        : null;

    /// <summary>The same with the file system and the environment passed in (tests).</summary>
    public static string? Missing(Func<string, bool> directoryExists, Func<string, bool> fileExists,
        Func<string, string?> environment, Func<string, string[]> filesIn)
    {
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER")) || !string.IsNullOrEmpty(environment("JACK_DEFAULT_SERVER")))
        {
            return null;
        }
        var runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (fileExists(Path.Combine(runtime, "pulse", "native")) || fileExists(Path.Combine(runtime, "pipewire-0"))))
        {
            return null;
        }
        // A sound card shows as playback devices under /dev/snd; an ALSA set-up file may route elsewhere.
        if (directoryExists("/dev/snd") && filesIn("/dev/snd").Any(f => Path.GetFileName(f).StartsWith("pcm", StringComparison.Ordinal)))
        {
            return null;
        }
        var home = environment("HOME");
        if (fileExists("/etc/asound.conf") || (!string.IsNullOrEmpty(home) && fileExists(Path.Combine(home, ".asoundrc"))))
        {
            return null;
        }
        return "no sound card and no sound server";
    }
}
