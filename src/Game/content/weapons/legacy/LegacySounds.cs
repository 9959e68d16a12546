using Shooter.Engine.Audio;
using static Shooter.Engine.Audio.ClipSynth;

namespace Shooter.Game.Content.Weapons;

// Sounds of the legacy weapons: the heavy machine gun's continuous fire (a seamless loop of fast
// thumps) and the marksman rifle's crack with the pop of its explosive round.
public static class LegacySounds
{
    public static readonly string[] Kinds = ["hmg", "marksman"];

    // One loop is six shots at the gun's cadence, so it repeats without a seam.
    private const float LoopShot = 0.1f;

    private static readonly Lazy<SoundClip> s_loop = new(() => Build("HmgFireLoop", LoopShot * 6, 41, (t, n) =>
    {
        float s = t % LoopShot;
        return n.Next() * Decay(s, 0.012f) * 0.7f + n.Low(0.1f) * Decay(s, 0.05f) * 0.9f + Tone(s, 95f) * Decay(s, 0.03f) * 0.5f;
    }, fadeTail: false));

    private static readonly Lazy<SoundClip> s_marksman = new(() => Build("MarksmanShot", 0.8f, 42, (t, n) =>
        n.Next() * Decay(t, 0.04f) + n.Low(0.06f) * Decay(t, 0.25f) * 0.9f
        + (t > 0.2f ? n.Low(0.04f) * Decay(t - 0.2f, 0.15f) * 0.5f : 0f)));

    public static bool Has(string kind) => Array.IndexOf(Kinds, kind) >= 0;

    // The looped fire sound of a kind, or null for a kind that fires single shots.
    public static SoundClip? Loop(string kind) => kind == "hmg" ? s_loop.Value : null;

    // The single shot of a kind, or null for a kind that only loops.
    public static SoundClip? Shot(string kind) => kind == "marksman" ? s_marksman.Value : null;
}
