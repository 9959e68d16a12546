using Shooter.Engine.Rendering;

namespace Shooter.Game.Content.UI;

/// <summary>Procedural interface images: hit markers, the hurt vignette, round touch buttons.</summary>
public static class UiTextures
{
    /// <summary>A diagonal cross with a clear centre, like the four strokes of a hit marker.</summary>
    public static Sprite HitMarker(int side, int thickness, Color color)
    {
        var t = new Texture(side, side) { Name = "HitMarker" };
        t.Fill(Color.Clear);
        int gap = side / 5;
        for (int i = 0; i < side; i++)
        {
            int fromCentre = Math.Abs(i - side / 2);
            if (fromCentre < gap) continue;
            for (int k = 0; k < thickness; k++)
            {
                int j = i + k - thickness / 2;
                t.SetPixel(i, j, color);
                t.SetPixel(i, side - 1 - j, color);
            }
        }
        t.Apply();
        return new Sprite(t);
    }

    /// <summary>Clear in the middle, the colour growing toward the edges.</summary>
    public static Sprite Vignette(int width, int height, Color color)
    {
        var t = new Texture(width, height) { Name = "Vignette" };
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float dx = (x + 0.5f) / width * 2 - 1;
                float dy = (y + 0.5f) / height * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy) / MathF.Sqrt(2);
                float a = Math.Clamp((d - 0.35f) / 0.65f, 0, 1);
                t.SetPixel(x, y, color with { a = color.a * a * a * 1.6f > 1 ? 1 : color.a * a * a * 1.6f });
            }
        }
        t.Apply();
        return new Sprite(t);
    }

    /// <summary>A filled disc with a soft rim, for touch buttons and the joystick.</summary>
    public static Sprite Disc(int side, Color fill, Color rim)
    {
        var t = new Texture(side, side) { Name = "Disc" };
        float r = side / 2f;
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                Color c = d > r ? Color.Clear : d > r - side * 0.06f ? rim : fill;
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return new Sprite(t);
    }

    /// <summary>A vertical gradient, used as the menu backdrop.</summary>
    public static Sprite Gradient(Color top, Color bottom, int height = 64)
    {
        var t = new Texture(1, height) { Name = "Gradient" };
        for (int y = 0; y < height; y++) t.SetPixel(0, y, Color.Lerp(bottom, top, y / (float)(height - 1)));
        t.Apply();
        return new Sprite(t);
    }
}
