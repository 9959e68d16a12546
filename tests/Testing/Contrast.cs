using Shooter.Engine.Rendering;

namespace Shooter.Testing;

/// <summary>How well one colour reads on another.</summary>
public static class Contrast
{
    /// <summary>The usual relative-luminance contrast between two opaque colours (1:1 to 21:1).</summary>
    public static double Ratio(Color x, Color y)
    {
        static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
        double a = Luminance(x), b = Luminance(y);
        return (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
    }
}
