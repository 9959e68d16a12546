using Shooter.Engine.Rendering;

namespace Shooter.Game.Content.Economy;

// Weapon skin textures painted in code from a pattern name, two to four colours and a seed, so
// every installation paints the same pixels. Patterns are bold at a small size: a skin has to be
// recognisable on a weapon a few pixels tall and on a list icon alike.
public static class SkinPainter
{
    public const int Size = 64;

    public static readonly string[] Patterns = ["camo", "tiger", "gradient", "digital", "stripes", "speckle", "checker", "grid", "hex", "carbon"];

    public static Texture Paint(string pattern, Color[] colors, int seed, string name)
    {
        if (colors.Length < 2) throw new ArgumentException($"Skin '{name}' needs at least two colours.", nameof(colors));
        var t = new Texture(Size, Size) { Name = "Skin " + name, Wrap = TextureWrap.Repeat };
        Func<int, int, Color> paint = pattern switch
        {
            "camo" => Camo(colors, seed),
            "tiger" => Tiger(colors, seed),
            "gradient" => Gradient(colors),
            "digital" => Digital(colors, seed),
            "stripes" => Stripes(colors),
            "speckle" => Speckle(colors, seed),
            "checker" => (x, y) => colors[((x / 8) + (y / 8)) % 2],
            "grid" => (x, y) => x % 16 < 2 || y % 16 < 2 ? colors[1] : colors[0],
            "hex" => Scales(colors),
            "carbon" => Carbon(colors),
            _ => throw new ArgumentException($"Skin '{name}' has unknown pattern '{pattern}'.", nameof(pattern)),
        };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                t.SetPixel(x, y, paint(x, y));
        t.Apply();
        return t;
    }

    // Smooth noise that tiles over the texture: blotches with sharp edges between colour bands.
    private static Func<int, int, Color> Camo(Color[] c, int seed)
    {
        var noise = new TileNoise(seed, 8);
        var detail = new TileNoise(seed + 17, 16);
        return (x, y) =>
        {
            float v = noise.At(x, y) * 0.75f + detail.At(x, y) * 0.25f;
            int band = Math.Clamp((int)(v * c.Length * 1.1f - 0.05f * c.Length), 0, c.Length - 1);
            return c[band];
        };
    }

    // Wavy dark bands across a bright ground.
    private static Func<int, int, Color> Tiger(Color[] c, int seed)
    {
        var wobble = new TileNoise(seed, 4);
        return (x, y) =>
        {
            float phase = (x + y * 0.35f) / Size * MathF.Tau * 5f + wobble.At(x, y) * 5f;
            return MathF.Sin(phase) > 0.45f ? c[1] : c[0];
        };
    }

    private static Func<int, int, Color> Gradient(Color[] c) => (x, y) =>
    {
        float t = (x + y) / (2f * (Size - 1));
        float scaled = t * (c.Length - 1);
        int i = Math.Min((int)scaled, c.Length - 2);
        return Color.Lerp(c[i], c[i + 1], scaled - i);
    };

    // Square blocks of camo colours, as on pixel-pattern uniforms.
    private static Func<int, int, Color> Digital(Color[] c, int seed)
    {
        var noise = new TileNoise(seed, 8);
        return (x, y) =>
        {
            int bx = x / 4 * 4, by = y / 4 * 4;
            float v = noise.At(bx, by) + (Hash(bx, by, seed) - 0.5f) * 0.25f;
            return c[Math.Clamp((int)(v * c.Length), 0, c.Length - 1)];
        };
    }

    private static Func<int, int, Color> Stripes(Color[] c) => (x, y) => ((x + y) / 8) % 2 == 0 ? c[0] : c[1];

    private static Func<int, int, Color> Speckle(Color[] c, int seed) => (x, y) =>
    {
        float h = Hash(x / 2, y / 2, seed);
        return h < 0.55f ? c[0] : h < 0.85f ? c[1] : c[c.Length - 1];
    };

    // Overlapping round scales in rows, each scale rimmed with the second colour.
    private static Func<int, int, Color> Scales(Color[] c) => (x, y) =>
    {
        const int w = 16, h = 8;
        int row = y / h;
        float ox = (x + (row % 2) * (w / 2)) % w - w / 2f + 0.5f;
        float oy = y % h + 0.5f;
        float d = MathF.Sqrt(ox * ox + oy * oy * 2.2f);
        return d > w / 2f - 1.6f || oy < 1f ? c[1] : Color.Lerp(c[0], c[1], d / w * 0.6f);
    };

    // A two-by-two weave: alternating short dashes running across and along.
    private static Func<int, int, Color> Carbon(Color[] c) => (x, y) =>
    {
        bool across = ((x / 4) + (y / 4)) % 2 == 0;
        int along = across ? x % 4 : y % 4;
        return along is 1 or 2 ? c[1] : c[0];
    };

    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
    }

    // Value noise on a lattice that wraps at the texture's edge, so tiled skins have no seams.
    private sealed class TileNoise(int seed, int cells)
    {
        public float At(int x, int y)
        {
            float fx = x * cells / (float)Size, fy = y * cells / (float)Size;
            int ix = (int)fx, iy = (int)fy;
            float tx = Smooth(fx - ix), ty = Smooth(fy - iy);
            float a = Lattice(ix, iy), b = Lattice(ix + 1, iy), c = Lattice(ix, iy + 1), d = Lattice(ix + 1, iy + 1);
            return (a + (b - a) * tx) * (1 - ty) + (c + (d - c) * tx) * ty;
        }

        private float Lattice(int x, int y) => Hash(x % cells, y % cells, seed);

        private static float Smooth(float t) => t * t * (3 - 2 * t);
    }
}
