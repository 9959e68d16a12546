/*
 * Holds colours as floats and builds them from bytes, hue or text. The 0 to 1 range is a
 * convention: the constructor, WithAlpha and the product store what they are given, and ToByte is
 * where a channel gets limited. TryParse sends hex digits through FromBytes and looks other text
 * up in Named, which reuses the static colours.
 */
using System.Globalization;

namespace Shooter.Engine.Rendering;

/// <summary>A colour with red, green, blue and alpha as floats from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Cyan = new(0f, 1f, 1f);
    public static readonly Color Magenta = new(1f, 0f, 1f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Orange = new(1f, 0.55f, 0f);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>Perceived brightness from 0 (black) to 1 (white), alpha ignored.</summary>
    public float Brightness => 0.299f * r + 0.587f * g + 0.114f * b;

    public static Color Lerp(Color from, Color to, float t)
    {
        // Without the clamp, t outside 0 to 1 would extrapolate past the end colours.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            from.r + (to.r - from.r) * t,
            from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t,
            from.a + (to.a - from.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>The channel as a byte, clamped and rounded.</summary>
    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    /// <summary>Hue, saturation and value each from 0 to 1.</summary>
    public static Color FromHsv(float h, float s, float v, float alpha = 1f)
    {
        // Keeps only the fraction of the hue, so it wraps: 1.25 and -0.75 both act as 0.25, giving
        // 1.5, which is sector 1 with f = 0.5.
        h = (h - MathF.Floor(h)) * 6f;
        // A tiny negative hue can round to exactly 6 above; the remainder sends it to sector 0,
        // where the default arm would turn red into magenta.
        var i = (int)h % 6;
        var f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p, alpha),
            1 => new Color(q, v, p, alpha),
            2 => new Color(p, v, t, alpha),
            3 => new Color(p, q, v, alpha),
            4 => new Color(t, p, v, alpha),
            _ => new Color(v, p, q, alpha),
        };
    }

    /// <summary>Reads a colour name ("red", "green", ...) or "#RRGGBB" / "#RRGGBBAA".</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        // Failure leaves White here, so only the return value tells it from a parsed white.
        color = White;
        if (text.Length > 0 && text[0] == '#')
        {
            var hex = text[1..];
            if ((hex.Length != 6 && hex.Length != 8)
                || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            {
                return false;
            }
            if (hex.Length == 6)
            {
                // Six digits carry no alpha, so they move up one byte and gain 255: FF8000 becomes
                // FF8000FF.
                value = (value << 8) | 0xFF;
            }
            color = FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
            return true;
        }
        foreach (var (name, named) in Named)
        {
            if (text.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = named;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Must stay below the colour fields: static initializers run in textual order, so placed above
    /// them the table would hold all-zero colours.
    /// </summary>
    private static readonly (string Name, Color Value)[] Named =
    [
        ("white", White), ("black", Black), ("red", Red), ("green", Green), ("blue", Blue),
        ("yellow", Yellow), ("cyan", Cyan), ("magenta", Magenta), ("grey", Grey), ("gray", Grey),
        ("orange", Orange), ("clear", Clear),
    ];
}
