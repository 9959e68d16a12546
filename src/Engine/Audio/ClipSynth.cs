namespace Shooter.Engine.Audio;

/// <summary>
/// The game's sounds, made in code from noise, tones and envelopes. Each call builds a fresh clip;
/// the same call always gives the same samples.
/// </summary>
public static class ClipSynth
{
    private const int Rate = SoundClip.DefaultSampleRate;

    /// <summary>A sharp crack with a short low tail.</summary>
    public static SoundClip Gunshot() => Build("Gunshot", 0.35f, 1, (t, n) =>
        n.Next() * Decay(t, 0.045f) * 0.9f
        + Tone(t, 120f * (1f - t)) * Decay(t, 0.09f) * 0.6f
        + n.Low(0.15f) * Decay(t, 0.2f) * 0.5f);

    /// <summary>A heavier, longer blast with more low noise.</summary>
    public static SoundClip ShotgunBlast() => Build("ShotgunBlast", 0.6f, 2, (t, n) =>
        n.Next() * Decay(t, 0.07f) * 0.9f
        + n.Low(0.08f) * Decay(t, 0.3f) * 0.9f
        + Tone(t, 70f) * Decay(t, 0.15f) * 0.5f);

    /// <summary>A deep rumble that rolls off over a second and a half.</summary>
    public static SoundClip Explosion() => Build("Explosion", 1.6f, 3, (t, n) =>
        n.Low(0.04f) * Decay(t, 0.55f) * 1.2f
        + n.Next() * Decay(t, 0.12f) * 0.6f
        + Tone(t, 45f - 15f * t) * Decay(t, 0.4f) * 0.6f);

    /// <summary>A soft scuff on hard ground.</summary>
    public static SoundClip Footstep() => Build("Footstep", 0.16f, 4, (t, n) =>
        n.Low(0.35f) * Attack(t, 0.005f) * Decay(t, 0.04f) * 0.7f
        + Tone(t, 90f) * Decay(t, 0.03f) * 0.3f);

    /// <summary>A splash: bright noise rising then fading.</summary>
    public static SoundClip WaterStep() => Build("WaterStep", 0.3f, 5, (t, n) =>
        n.Next() * Attack(t, 0.03f) * Decay(t, 0.09f) * 0.5f
        + Tone(t, 600f + 900f * t) * Decay(t, 0.05f) * 0.12f);

    /// <summary>A dull thud when landing from a jump.</summary>
    public static SoundClip LandingThud() => Build("LandingThud", 0.3f, 6, (t, n) =>
        Tone(t, 65f - 30f * t) * Decay(t, 0.08f) * 0.9f
        + n.Low(0.2f) * Decay(t, 0.05f) * 0.5f);

    /// <summary>An in-and-out breath of filtered noise.</summary>
    public static SoundClip Breath() => Build("Breath", 1.1f, 7, (t, n) =>
        n.Low(0.25f) * MathF.Sin(MathF.PI * t / 1.1f) * 0.35f);

    /// <summary>The click of an empty magazine.</summary>
    public static SoundClip DryFireClick() => Build("DryFireClick", 0.08f, 8, (t, n) =>
        (n.Next() * 0.6f + Tone(t, 2400f) * 0.4f) * Decay(t, 0.008f) * 0.8f);

    /// <summary>A short tick for buttons.</summary>
    public static SoundClip UiClick() => Build("UiClick", 0.05f, 9, (t, _) =>
        Tone(t, 1500f) * Decay(t, 0.012f) * 0.5f);

    /// <summary>
    /// Builds a clip of <paramref name="seconds"/> from a per-sample recipe given the time and a noise
    /// source seeded with <paramref name="seed"/>. <paramref name="fadeTail"/> fades the last few
    /// milliseconds so a one-shot ends without a click; a seamless loop turns it off.
    /// </summary>
    public static SoundClip Build(string name, float seconds, uint seed, Func<float, Noise, float> sample, bool fadeTail = true)
    {
        var samples = new float[(int)(seconds * Rate)];
        var noise = new Noise(seed);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / Rate;
            // Fade the last few milliseconds so no clip ends on a click.
            var tail = fadeTail ? Math.Clamp((seconds - t) / 0.005f, 0f, 1f) : 1f;
            samples[i] = Math.Clamp(sample(t, noise) * tail, -1f, 1f);
        }
        return new SoundClip(name, samples, Rate);
    }

    /// <summary>An exponential fall from 1 with the given time constant in seconds.</summary>
    public static float Decay(float t, float timeConstant) => MathF.Exp(-t / timeConstant);

    /// <summary>A linear rise from 0 to 1 over <paramref name="rise"/> seconds.</summary>
    public static float Attack(float t, float rise) => Math.Clamp(t / rise, 0f, 1f);

    /// <summary>A sine of <paramref name="hz"/> at time <paramref name="t"/>.</summary>
    public static float Tone(float t, float hz) => MathF.Sin(MathF.Tau * hz * t);

    /// <summary>Seeded white noise with a one-pole low-passed companion.</summary>
    public sealed class Noise(uint seed)
    {
        private uint _state = seed * 2654435761u + 1u;
        private float _low;

        /// <summary>The next white-noise sample in [-1, 1].</summary>
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }

        /// <summary>Low-passed noise; a smaller <paramref name="amount"/> gives a deeper sound.</summary>
        public float Low(float amount)
        {
            _low += (Next() - _low) * amount;
            return _low * (1.5f / MathF.Sqrt(amount));
        }
    }
}
