using Shooter.Engine.Audio.Raylib;

namespace Shooter.Engine.Tests.Audio;

public class SoundOutputProbeTests
{
    // present: the paths that exist ("/dev/snd/pcmC0D0p" puts a file in /dev/snd); env: NAME=value pairs.
    [Theory]
    [InlineData("", "", false)]                                                        // a bare container: do not even try
    [InlineData("/dev/snd/controlC0", "", false)]                                      // a card without playback devices
    [InlineData("/dev/snd/pcmC0D0p", "", true)]
    [InlineData("", "PULSE_SERVER=unix:/tmp/p", true)]
    [InlineData("/run/user/1/pulse/native", "XDG_RUNTIME_DIR=/run/user/1", true)]
    [InlineData("/run/user/1/pipewire-0", "XDG_RUNTIME_DIR=/run/user/1", true)]
    [InlineData("/run/user/1/pipewire-0", "", false)]                                  // no runtime folder named: not looked at
    [InlineData("/home/a/.asoundrc", "HOME=/home/a", true)]
    [InlineData("/etc/asound.conf", "", true)]
    public void A_sound_output_is_tried_only_where_one_may_exist(string present, string env, bool tried)
    {
        var paths = present.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var vars = env.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        var missing = SoundOutputProbe.Missing(
            dir => paths.Any(p => p.StartsWith(dir + "/", StringComparison.Ordinal)),
            file => paths.Contains(file),
            name => vars.GetValueOrDefault(name),
            dir => [.. paths.Where(p => Path.GetDirectoryName(p) == dir)]);
        Assert.Equal(tried, missing is null);
    }
}
