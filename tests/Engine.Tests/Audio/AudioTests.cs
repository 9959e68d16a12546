/*
 * Covers sound from device opening to the samples themselves. The harness world runs silently, yet
 * AudioSystem still counts voices and ends them by game time, so playback can be tested without
 * hardware. For spatial sound a RecordingDevice is registered as the world's IAudioDevice and
 * keeps the last volume and pan it was given. Attenuation and ClipSynth are checked directly,
 * without a world.
 */
using System.Numerics;
using Shooter.Engine.Audio;
using Shooter.Engine.Rendering;
using Shooter.Testing;

namespace Shooter.Engine.Tests.Audio;

public class AudioTests
{
    [Fact]
    public void No_sound_device_means_silence_logged_once_never_a_failure()
    {
        var lines = new List<string>();
        // A factory that returns null and one that throws both end in a silent device, each with
        // one log line; the second line carries the exception's text.
        var none = AudioDevices.Open(() => null, lines.Add);
        var broken = AudioDevices.Open(() => throw new DllNotFoundException("libasound"), lines.Add);
        Assert.True(none.IsSilent);
        Assert.True(broken.IsSilent);
        Assert.Equal(2, lines.Count);
        Assert.Contains("silent", lines[0]);
        Assert.Contains("libasound", lines[1]);
        // A silent device still accepts Load and Play, and answers -1 where a voice number would
        // be.
        Assert.Equal(-1, none.Play(none.Load(ClipSynth.Gunshot()), 1f, 0.5f));
    }

    [Fact]
    public void Sources_play_by_game_time_overlap_one_shots_and_loop()
    {
        using var harness = new WorldHarness(0.05f);
        var peer = harness.AddWorld();
        var clip = new SoundClip("beep", new float[SoundClip.DefaultSampleRate / 10]); // 0.1 s
        var (source, looping) = peer.Do(() =>
        {
            var a = peer.World.CreateEntity("A").AddComponent<SoundSource>();
            a.Clip = clip;
            var b = peer.World.CreateEntity("B").AddComponent<SoundSource>();
            b.Clip = clip;
            b.Loop = true;
            return (a, b);
        });
        var audio = peer.Do(() => AudioSystem.Of(peer.World));
        peer.Do(() =>
        {
            source.Play();
            source.PlayOneShot(clip);
            source.PlayOneShot(clip);
            looping.Play();
        });
        Assert.True(audio.IsSilent);
        // One voice from Play, two overlapping one-shots and the looping source make four.
        Assert.Equal(4, audio.PlayingVoices);
        Assert.True(source.IsPlaying);
        // Three steps are 0.15 s, longer than the 0.1 s clip, so only the looping voice remains.
        harness.Step(3);
        Assert.False(source.IsPlaying);
        Assert.True(looping.IsPlaying);
        Assert.Equal(1, audio.PlayingVoices);
        peer.Do(looping.Stop);
        Assert.False(looping.IsPlaying);
    }

    [Theory]
    [InlineData(RollOff.Linear, 1f, 1f)]
    [InlineData(RollOff.Linear, 5.5f, 0.5f)]
    [InlineData(RollOff.Linear, 10f, 0f)]
    [InlineData(RollOff.Logarithmic, 0.5f, 1f)]
    [InlineData(RollOff.Logarithmic, 4f, 0.25f)]
    [InlineData(RollOff.Logarithmic, 10f, 0f)]
    [InlineData(RollOff.Logarithmic, 50f, 0f)]
    [InlineData(RollOff.Custom, 5f, 0.5f)]
    public void Roll_off_falls_with_distance_and_ends_at_max_distance(RollOff mode, float distance, float gain) =>
        Assert.Equal(gain, Attenuation.Gain(mode, distance, 1f, 10f, d => 1f - d), 3);

    [Fact]
    public void Spatial_volume_follows_the_listener_camera()
    {
        using var harness = new WorldHarness();
        var peer = harness.AddWorld();
        var device = new RecordingDevice();
        peer.World.SetService<IAudioDevice>(device);
        var (source, camera) = peer.Do(() =>
        {
            var cam = peer.World.CreateEntity("Camera");
            cam.AddComponent<Camera>();
            var speaker = peer.World.CreateEntity("Speaker");
            speaker.Transform.Position = new Vector3(4f, 0f, 0f);
            var s = speaker.AddComponent<SoundSource>();
            s.Clip = ClipSynth.Explosion();
            s.SpatialBlend = 1f;
            s.RollOff = RollOff.Linear;
            s.MinDistance = 0f;
            s.MaxDistance = 8f;
            return (s, cam);
        });
        peer.Do(source.Play);
        harness.Step();
        // The camera stands at the origin and the speaker 4 units away in a range of 0 to 8, so
        // half the volume is left.
        Assert.Equal(0.5f, device.Volume, 2);
        Assert.True(device.Pan > 0.8f, "a sound to the camera's right pans right");
        // Moving the camera to -20 makes the distance 24, beyond the maximum of 8. The source
        // isn't played again, so the new volume has to reach the voice that is already running.
        peer.Do(() => camera.Transform.Position = new Vector3(-20f, 0f, 0f));
        harness.Step();
        Assert.Equal(0f, device.Volume);
    }

    /// <summary>
    /// Each clip and voice gets the number 0, so the device can follow only one sound at a time,
    /// which is all its test plays.
    /// </summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        public float Volume { get; private set; }
        public float Pan { get; private set; }
        public bool IsSilent => false;
        public int Load(SoundClip clip) => 0;

        public int Play(int clip, float volume, float pan)
        {
            // Starting a voice and updating it write the same two properties, so a test sees
            // whichever came last.
            Set(0, volume, pan);
            return 0;
        }

        public void Set(int voice, float volume, float pan) => (Volume, Pan) = (volume, pan);
        public void Stop(int voice) { }
        public void Dispose() { }
    }

    [Fact]
    public void Synthesized_clips_are_short_audible_and_within_range()
    {
        SoundClip[] clips =
        [
            ClipSynth.Gunshot(), ClipSynth.ShotgunBlast(), ClipSynth.Explosion(), ClipSynth.Footstep(), ClipSynth.WaterStep(),
            ClipSynth.LandingThud(), ClipSynth.Breath(), ClipSynth.DryFireClick(), ClipSynth.UiClick(),
        ];
        foreach (var clip in clips)
        {
            Assert.InRange(clip.Length, 0.03f, 2f);
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
            // The peak must pass 0.1, since an all-zero clip would satisfy the length and range
            // checks too.
            Assert.True(clip.Samples.Max(MathF.Abs) > 0.1f, $"{clip.Name} is too quiet");
        }
        var wav = Wav.Encode(clips[0]);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // A 44 byte header followed by two bytes for each sample.
        Assert.Equal(44 + clips[0].Samples.Length * 2, wav.Length);
    }
}
