using Shooter.Engine.Audio;

namespace Shooter.Game.Content.Audio;

// Sounds of the shop and the roulette, made in code: the tick of a cell passing the cursor, the
// chime of a prize, the coin of a purchase and the ad panel's chime. Built once and shared.
public static class EconomyClips
{
    private const int Rate = SoundClip.DefaultSampleRate;

    public static readonly SoundClip Tick = Build("RouletteTick", 0.045f, t =>
        (Tone(t, 2100f) * 0.6f + Tone(t, 3300f) * 0.25f) * Decay(t, 0.006f));

    // A rising major arpeggio with a bright tail.
    public static readonly SoundClip Prize = Build("CasePrize", 1.1f, t =>
    {
        float v = 0;
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.09f;
            if (t < start) continue;
            float u = t - start;
            v += (Tone(u, notes[i]) + 0.3f * Tone(u, notes[i] * 2f)) * Decay(u, 0.35f) * 0.22f;
        }
        return v;
    });

    // Two quick metallic pings, like coins.
    public static readonly SoundClip Purchase = Build("Purchase", 0.35f, t =>
        (Tone(t, 1800f) + 0.5f * Tone(t, 2700f)) * Decay(t, 0.05f) * 0.35f
        + (t > 0.08f ? (Tone(t - 0.08f, 2400f) + 0.5f * Tone(t - 0.08f, 3600f)) * Decay(t - 0.08f, 0.08f) * 0.3f : 0f));

    // A soft two-note chime when an ad's reward is paid.
    public static readonly SoundClip Reward = Build("AdReward", 0.6f, t =>
        Tone(t, 880f) * Decay(t, 0.12f) * 0.3f + (t > 0.12f ? Tone(t - 0.12f, 1318.5f) * Decay(t - 0.12f, 0.2f) * 0.3f : 0f));

    private static SoundClip Build(string name, float seconds, Func<float, float> sample)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            float edge = Math.Clamp((seconds - t) / 0.005f, 0f, 1f) * Math.Clamp(t / 0.001f, 0f, 1f);
            samples[i] = Math.Clamp(sample(t) * edge, -1f, 1f);
        }
        return new SoundClip(name, samples, Rate);
    }

    private static float Decay(float t, float timeConstant) => MathF.Exp(-t / timeConstant);

    private static float Tone(float t, float hz) => MathF.Sin(MathF.Tau * hz * t);
}
