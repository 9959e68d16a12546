/*
 * Synthesizes the main gun's sound in code: the first read of MainGun runs Synth.Make, which calls
 * the voice function once per sample, and later reads return the same clip.
 */
using Shooter.Engine.Audio;

namespace Shooter.Game.Content.Vehicles;

// The vehicles' sounds, built once: the main gun's boom.
internal static class VehicleSounds
{
    /// <summary>
    /// The sine's phase is 60t - 25t², so its pitch is 60 - 50t: 60 Hz at the start, sinking to 0
    /// at 1.2 s.
    /// </summary>
    private static readonly Lazy<SoundClip> s_mainGun = new(() => Synth.Make("MainGun", 1.2f, 11, (t, noise, low) =>
        low() * Synth.Decay(t, 0.35f) * 1.1f + noise() * Synth.Decay(t, 0.05f) * 0.8f
        + MathF.Sin(MathF.Tau * (60f - 25f * t) * t) * Synth.Decay(t, 0.25f) * 0.7f));

    public static SoundClip MainGun => s_mainGun.Value;
}

// A tiny synthesizer for one-off effect sounds: noise, low-passed noise and envelopes.
internal static class Synth
{
    public const int Rate = 22050;

    public static float Decay(float t, float time) => MathF.Exp(-t / time);

    public static SoundClip Make(string name, float seconds, int seed, Func<float, Func<float>, Func<float>, float> voice)
    {
        var rng = new Random(seed);
        float lowState = 0;
        float Noise() => (float)(rng.NextDouble() * 2 - 1);
        float Low() => lowState += (Noise() - lowState) * 0.06f;
        var samples = new float[(int)(Rate * seconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            // Fades the last 0.05 s linearly so the clip does not end in a click.
            float edge = MathF.Min(1f, (samples.Length - i) / (Rate * 0.05f));
            samples[i] = Math.Clamp(voice(t, Noise, Low) * edge, -1f, 1f);
        }
        return new SoundClip(name, samples, Rate);
    }
}
