using Shooter.Engine.Audio;

namespace Shooter.Game.Content.Weapons;

// Sounds of the legacy weapons: the heavy machine gun's continuous fire (a seamless loop of fast
// thumps) and the marksman rifle's crack with the pop of its explosive round.
public static class LegacySounds
{
    public static readonly string[] Kinds = ["hmg", "marksman"];

    private const int Rate = SoundClip.DefaultSampleRate;
    // One loop is six shots at the gun's cadence, so it repeats without a seam.
    private const float LoopShot = 0.1f;

    private static readonly Lazy<SoundClip> s_loop = new(() => Build("HmgFireLoop", LoopShot * 6, 41, (t, n) =>
    {
        float s = t % LoopShot;
        return n.White() * Decay(s, 0.012f) * 0.7f + n.Low(0.1f) * Decay(s, 0.05f) * 0.9f + Tone(s, 95f) * Decay(s, 0.03f) * 0.5f;
    }));

    private static readonly Lazy<SoundClip> s_marksman = new(() => Build("MarksmanShot", 0.8f, 42, (t, n) =>
        n.White() * Decay(t, 0.04f) + n.Low(0.06f) * Decay(t, 0.25f) * 0.9f
        + (t > 0.2f ? n.Low(0.04f) * Decay(t - 0.2f, 0.15f) * 0.5f : 0f)));

    public static bool Has(string kind) => Array.IndexOf(Kinds, kind) >= 0;

    // The looped fire sound of a kind, or null for a kind that fires single shots.
    public static SoundClip? Loop(string kind) => kind == "hmg" ? s_loop.Value : null;

    // The single shot of a kind, or null for a kind that only loops.
    public static SoundClip? Shot(string kind) => kind == "marksman" ? s_marksman.Value : null;

    private static SoundClip Build(string name, float seconds, uint seed, Func<float, Noise, float> sample)
    {
        var samples = new float[(int)(seconds * Rate)];
        var noise = new Noise(seed);
        for (int i = 0; i < samples.Length; i++)
            samples[i] = Math.Clamp(sample((float)i / Rate, noise), -1f, 1f);
        return new SoundClip(name, samples, Rate);
    }

    private static float Decay(float t, float timeConstant) => MathF.Exp(-t / timeConstant);
    private static float Tone(float t, float hz) => MathF.Sin(MathF.Tau * hz * t);

    private sealed class Noise(uint seed)
    {
        private uint _state = seed * 2654435761u + 1u;
        private float _low;

        public float White()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }

        public float Low(float amount)
        {
            _low += (White() - _low) * amount;
            return _low * (1.5f / MathF.Sqrt(amount));
        }
    }
}
