/*
 * Synthesizes the weapon and impact sounds on first request and hands out the same clip
 * afterwards. Each public method pairs a cache key with a recipe and goes through Cached, which
 * runs the recipe only on a miss. A recipe gives Build a name, a length in seconds, a number and a
 * function of time t and noise source n, usually a sharp noise burst, a duller noise tail and a
 * tone, each with its own decay.
 */
using Shooter.Engine.Audio;
using static Shooter.Engine.Audio.ClipSynth;

namespace Shooter.Game.Content.Audio;

// Weapon sounds made from noise, tones and envelopes, one recipe per sound kind of the weapon file
// (shots), plus the shared handling sounds (draw, reload, mode switch, dry click) and the surface
// impacts. Clips are immutable and built once per process.
public static class WeaponSounds
{
    private static readonly Dictionary<string, SoundClip> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>
    /// Kinds are matched exactly, so "Rifle" throws where "rifle" works. The exception comes from
    /// inside Cached before anything is stored, so a bad kind leaves no entry and throws again on
    /// the next call.
    /// </summary>
    public static SoundClip Shot(string kind) => Cached("shot:" + kind, () => kind switch
    {
        "rifle" => Build("RifleShot", 0.4f, 11, (t, n) =>
            n.Next() * Decay(t, 0.03f) * 0.95f + n.Low(0.12f) * Decay(t, 0.12f) * 0.7f + Tone(t, 140f - 80f * t) * Decay(t, 0.05f) * 0.5f),
        "pistol" => Build("PistolShot", 0.3f, 12, (t, n) =>
            n.Next() * Decay(t, 0.02f) * 0.85f + n.Low(0.2f) * Decay(t, 0.07f) * 0.5f + Tone(t, 220f) * Decay(t, 0.03f) * 0.4f),
        "sniper" => Build("SniperShot", 1.1f, 13, (t, n) =>
            n.Next() * Decay(t, 0.05f) + n.Low(0.05f) * Decay(t, 0.35f) * 1.0f + Tone(t, 90f - 40f * t) * Decay(t, 0.12f) * 0.6f),
        "shotgun" => Build("ShotgunShot", 0.7f, 14, (t, n) =>
            n.Next() * Decay(t, 0.06f) * 0.9f + n.Low(0.07f) * Decay(t, 0.25f) * 1.0f + Tone(t, 70f) * Decay(t, 0.12f) * 0.5f),
        "smg" => Build("SmgShot", 0.22f, 15, (t, n) =>
            n.Next() * Decay(t, 0.015f) * 0.8f + n.Low(0.25f) * Decay(t, 0.05f) * 0.5f + Tone(t, 300f) * Decay(t, 0.02f) * 0.3f),
        "lmg" => Build("LmgShot", 0.35f, 16, (t, n) =>
            n.Next() * Decay(t, 0.03f) * 0.9f + n.Low(0.1f) * Decay(t, 0.1f) * 0.8f + Tone(t, 110f) * Decay(t, 0.05f) * 0.5f),
        "launcher" => Build("LauncherShot", 0.9f, 17, (t, n) =>
            n.Low(0.08f) * Attack(t, 0.01f) * Decay(t, 0.25f) * 1.1f + n.Next() * Decay(t, 0.35f) * 0.35f * (1 - t)),
        "knife" => Build("KnifeSwish", 0.25f, 18, (t, n) =>
            n.Next() * MathF.Sin(MathF.PI * Math.Clamp(t / 0.22f, 0f, 1f)) * 0.35f * (0.4f + 0.6f * MathF.Sin(t * 60f))),
        _ => throw new ArgumentException($"No shot sound recipe '{kind}'.", nameof(kind)),
    });

    /// <summary>
    /// Two clicks: the second starts after 0.12 s, and the test on t keeps its decay from being
    /// given a negative time.
    /// </summary>
    public static SoundClip Draw() => Cached("draw", () => Build("WeaponDraw", 0.25f, 21, (t, n) =>
        (n.Next() * 0.5f + Tone(t, 1800f) * 0.5f) * Decay(t, 0.01f) * 0.7f
        + (t > 0.12f ? (n.Next() * 0.6f + Tone(t, 1200f) * 0.4f) * Decay(t - 0.12f, 0.012f) * 0.6f : 0f)));

    /// <summary>
    /// Three clicks at 0.05, 0.45 and 0.8 s; a start time at or beyond the clip length of 1 s would
    /// never be heard.
    /// </summary>
    public static SoundClip Reload() => Cached("reload", () => Build("WeaponReload", 1.0f, 22, (t, n) =>
        Click(t, 0.05f, n, 1400f) * 0.6f + Click(t, 0.45f, n, 900f) * 0.7f + Click(t, 0.8f, n, 2000f) * 0.8f));

    public static SoundClip SwitchMode() => Cached("switch", () => Build("FireModeSwitch", 0.12f, 23, (t, n) =>
        Click(t, 0.0f, n, 2600f) * 0.6f + Click(t, 0.06f, n, 3000f) * 0.5f));

    public static SoundClip DryFire() => Cached("dry", () => Build("DryFire", 0.08f, 24, (t, n) => Click(t, 0f, n, 2400f) * 0.8f));

    /// <summary>
    /// The tone's frequency argument falls with time, from 42 at the start to 16.8 at 1.8 s, so the
    /// rumble sinks as it fades.
    /// </summary>
    public static SoundClip Explosion() => Cached("explosion", () => Build("Explosion", 1.8f, 25, (t, n) =>
        n.Low(0.035f) * Decay(t, 0.6f) * 1.3f + n.Next() * Decay(t, 0.1f) * 0.7f + Tone(t, 42f - 14f * t) * Decay(t, 0.45f) * 0.7f));

    // Surface impacts: a short tick whose brightness says what was struck.
    public static SoundClip Impact(string surface) => Cached("impact:" + surface, () => surface switch
    {
        "Metal" => Build("ImpactMetal", 0.35f, 31, (t, n) =>
            (Tone(t, 2300f) * 0.5f + Tone(t, 3700f) * 0.3f) * Decay(t, 0.06f) + n.Next() * Decay(t, 0.005f) * 0.5f),
        "Wood" => Build("ImpactWood", 0.15f, 32, (t, n) => n.Low(0.3f) * Decay(t, 0.02f) * 0.8f + Tone(t, 420f) * Decay(t, 0.02f) * 0.3f),
        "Sand" => Build("ImpactSand", 0.2f, 33, (t, n) => n.Low(0.5f) * Decay(t, 0.05f) * 0.5f),
        "Water" => Build("ImpactWater", 0.3f, 34, (t, n) =>
            n.Next() * Attack(t, 0.01f) * Decay(t, 0.07f) * 0.5f + Tone(t, 700f + 1200f * t) * Decay(t, 0.05f) * 0.2f),
        "Flesh" => Build("ImpactFlesh", 0.15f, 35, (t, n) => n.Low(0.15f) * Decay(t, 0.03f) * 0.9f),
        _ => Build("ImpactConcrete", 0.18f, 36, (t, n) => n.Next() * Decay(t, 0.012f) * 0.7f + n.Low(0.2f) * Decay(t, 0.04f) * 0.4f),
    });

    /// <summary>
    /// Keys carry a prefix for shots and impacts so that a kind or surface can't collide with a
    /// plain key such as "draw". The recipe runs under the lock, so a clip is built once, and other
    /// callers wait meanwhile, even for a different sound. An unknown surface falls back to the
    /// concrete recipe but is stored under its own key.
    /// </summary>
    private static SoundClip Cached(string key, Func<SoundClip> make)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(key, out var clip)) Cache[key] = clip = make();
            return clip;
        }
    }

    /// <summary>
    /// Silent until t reaches at, then a very short burst, half noise and half tone. No noise is
    /// drawn before that moment, so moving one click also changes the noise that the clicks after
    /// it receive.
    /// </summary>
    private static float Click(float t, float at, ClipSynth.Noise n, float hz) =>
        t < at ? 0f : (n.Next() * 0.5f + Tone(t, hz) * 0.5f) * Decay(t - at, 0.008f);
}
