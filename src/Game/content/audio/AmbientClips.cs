/*
 * Builds a six-second mono-style sample array from a name. Make seeds one random generator, lets
 * the name choose a voice, then calls that voice once per sample and applies the fade and the
 * clamp. Voices are closures that keep filter state and draw from the shared generator as they go,
 * so they must be called in sample order, and an added or moved random draw changes the sound.
 */
using Shooter.Engine.Audio;

namespace Shooter.Game.Content.Audio;

// Ambient loops synthesized from the names a map lists: each name picks a recipe by its kind
// (wind, bells, birds, radio, water, crowd) and a seed from its text, so every peer makes the same clip.
public static class AmbientClips
{
    private const int Rate = 22050;
    private const float Seconds = 6f;

    public static SoundClip Make(string name)
    {
        string n = name.ToLowerInvariant();
        var rng = new Random(StableSeed(name));
        var samples = new float[(int)(Rate * Seconds)];
        // The first match wins, so "market bells" becomes bells, not a crowd; a name matching
        // nothing becomes wind. Matching ignores case but the seed does not, so "Wind" and "wind"
        // share a recipe with different noise.
        Func<int, float> voice =
            n.Contains("bell") ? Bells(rng) :
            n.Contains("gull") || n.Contains("bird") ? Birds(rng) :
            n.Contains("radio") || n.Contains("horn") ? Radio(rng) :
            n.Contains("fountain") || n.Contains("water") ? Water(rng) :
            n.Contains("murmur") || n.Contains("market") || n.Contains("crowd") ? Crowd(rng) :
            Wind(rng);
        for (int i = 0; i < samples.Length; i++)
        {
            // Fade in and out so a loop or a stop never clicks.
            float edge = MathF.Min(1f, MathF.Min(i, samples.Length - i) / (Rate * 0.25f));
            samples[i] = Math.Clamp(voice(i) * edge, -1f, 1f);
        }
        return new SoundClip(name, samples, Rate);
    }

    /// <summary>
    /// Each step moves low 2% towards fresh noise, which leaves a deep rumble; the gain of 2.2
    /// lifts the weakened signal. The swell stays between 0.1 and 1.
    /// </summary>
    private static Func<int, float> Wind(Random rng)
    {
        float low = 0, gust = (float)rng.NextDouble() * 6f;
        return i =>
        {
            float t = i / (float)Rate;
            low += ((float)rng.NextDouble() * 2 - 1 - low) * 0.02f;
            float swell = 0.55f + 0.45f * MathF.Sin(t * 0.9f + gust);
            return low * 2.2f * swell;
        };
    }

    private static Func<int, float> Bells(Random rng)
    {
        float pitch = 330f + (float)rng.NextDouble() * 120f;
        return i =>
        {
            float t = i / (float)Rate;
            // Time since the last strike, restarting every 1.5 s; by then the envelope has fallen
            // to about 0.04, so the jump back to 1 sounds as a new strike.
            float strike = t % 1.5f;
            float env = MathF.Exp(-strike * 2.2f);
            return env * 0.35f * (MathF.Sin(2 * MathF.PI * pitch * t) + 0.5f * MathF.Sin(2 * MathF.PI * pitch * 2.76f * t)
                + 0.25f * MathF.Sin(2 * MathF.PI * pitch * 5.4f * t));
        };
    }

    private static Func<int, float> Birds(Random rng)
    {
        float phase = (float)rng.NextDouble();
        var wind = Wind(rng);
        return i =>
        {
            float t = i / (float)Rate + phase;
            float chirp = t % 0.9f;
            // Half a sine arch over 0.18 s starts and ends each chirp at zero, avoiding clicks;
            // only wind fills the rest of the 0.9 s.
            float env = chirp < 0.18f ? MathF.Sin(chirp / 0.18f * MathF.PI) : 0f;
            float f = 1800f + 900f * MathF.Sin(chirp * 40f);
            return env * 0.25f * MathF.Sin(2 * MathF.PI * f * t) + wind(i) * 0.4f;
        };
    }

    private static Func<int, float> Radio(Random rng)
    {
        float tone = 440f + (float)rng.NextDouble() * 200f;
        return i =>
        {
            float t = i / (float)Rate;
            float noise = ((float)rng.NextDouble() * 2 - 1) * 0.08f;
            float beep = (t % 2f) < 0.35f ? 0.2f * MathF.Sign(MathF.Sin(2 * MathF.PI * tone * t)) : 0f;
            return noise + beep * 0.6f;
        };
    }

    /// <summary>
    /// Subtracting the slower filter b from a removes the low rumble, while a has already softened
    /// the highest part, leaving a mid-range hiss.
    /// </summary>
    private static Func<int, float> Water(Random rng)
    {
        float a = 0, b = 0;
        return i =>
        {
            float white = (float)rng.NextDouble() * 2 - 1;
            a += (white - a) * 0.3f;
            b += (a - b) * 0.3f;
            return (a - b) * 1.4f;
        };
    }

    private static Func<int, float> Crowd(Random rng)
    {
        var voices = new float[6];
        for (int v = 0; v < voices.Length; v++) voices[v] = 120f + (float)rng.NextDouble() * 140f;
        float low = 0;
        return i =>
        {
            float t = i / (float)Rate;
            float sum = 0;
            // The factor v + 1 gives every voice its own wobble and swelling rate, so the six do
            // not rise and fall together.
            for (int v = 0; v < voices.Length; v++)
                sum += MathF.Sin(2 * MathF.PI * voices[v] * t * (1 + 0.03f * MathF.Sin(t * (v + 1)))) * (0.5f + 0.5f * MathF.Sin(t * 1.7f * (v + 1)));
            low += ((float)rng.NextDouble() * 2 - 1 - low) * 0.05f;
            return sum * 0.04f + low * 0.5f;
        };
    }

    /// <summary>
    /// string.GetHashCode differs between processes in .NET, so the seed is computed here. "ab"
    /// gives (17 * 31 + 97) * 31 + 98 = 19442; long names simply wrap around.
    /// </summary>
    private static int StableSeed(string text)
    {
        unchecked
        {
            int h = 17;
            foreach (char c in text) h = h * 31 + c;
            return h;
        }
    }
}
