/*
 * Builds each list picture as a new 64 by 64 texture, written pixel by pixel, applied once and
 * wrapped in a sprite. ForSkin asks Inside about a pixel and its four neighbours to choose between
 * skin, outline and nothing, while ForCase draws fixed rectangles in shades of one colour. Nothing
 * is cached here, so each call makes another texture.
 */
using Shooter.Engine.Rendering;
using Shooter.Game.Content.Maps;

namespace Shooter.Game.Content.Economy;

// List pictures: a skin is its weapon's silhouette filled with the skin's own texture; a case is
// a crate in the case's colour.
public static class EconomyIcons
{
    public const int Size = 64;

    public static Sprite ForSkin(Texture skin, Texture silhouette, string name)
    {
        var t = new Texture(Size, Size) { Name = "Icon " + name };
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                bool inside = Inside(silhouette, x, y);
                // A pixel outside the shape that touches it on one of four sides becomes a dark
                // outline one pixel wide. Inside answers false beyond the edges, so x - 1 at
                // column 0 needs no guard.
                bool rim = !inside && (Inside(silhouette, x - 1, y) || Inside(silhouette, x + 1, y) || Inside(silhouette, x, y - 1) || Inside(silhouette, x, y + 1));
                t.SetPixel(x, y, inside ? skin.GetPixel(x % skin.Width, y % skin.Height) : rim ? new Color(0.02f, 0.02f, 0.03f, 0.9f) : Color.Clear);
            }
        }
        t.Apply();
        return new Sprite(t);
    }

    public static Sprite ForCase(string colorText, string name)
    {
        // The result can be ignored because a failed parse leaves v at opaque white, which gives a
        // white crate.
        MapFileReader.TryParseColor(colorText, out var v);
        var body = new Color(v.X, v.Y, v.Z);
        var dark = new Color(v.X * 0.45f, v.Y * 0.45f, v.Z * 0.45f);
        var light = Color.Lerp(body, Color.White, 0.35f);
        var t = new Texture(Size, Size) { Name = "Icon " + name };
        t.Fill(Color.Clear);
        for (int y = 10; y < 50; y++)
        {
            for (int x = 6; x < 58; x++)
            {
                bool edge = x < 9 || x >= 55 || y < 13 || y >= 47;
                bool lid = y is >= 38 and < 41;
                bool clasp = x is >= 28 and < 36 && y is >= 32 and < 42;
                // The clasp is tested first so that it shows over the lid line, whose rows 38 to
                // 40 it crosses.
                t.SetPixel(x, y, clasp ? light : edge || lid ? dark : body);
            }
        }
        // Handle on top.
        for (int y = 50; y < 55; y++)
            for (int x = 24; x < 40; x++)
                if (y == 54 || x < 27 || x >= 37) t.SetPixel(x, y, dark);
        t.Apply();
        return new Sprite(t);
    }

    private static bool Inside(Texture silhouette, int x, int y) =>
        x >= 0 && y >= 0 && x < silhouette.Width && y < silhouette.Height && silhouette.GetPixel(x, y).a > 0.5f;
}
