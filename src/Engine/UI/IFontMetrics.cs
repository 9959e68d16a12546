namespace Shooter.Engine.UI;

/// <summary>Measures text for layout; the window's font in the app, a fixed-ratio stand-in headless.</summary>
public interface IFontMetrics
{
    /// <summary>Width in pixels of one line of text at a font size.</summary>
    float Width(ReadOnlySpan<char> text, float size);

    /// <summary>Distance between baselines of consecutive lines at a font size.</summary>
    float LineHeight(float size);
}

/// <summary>Headless metrics: every character is a fixed fraction of the size wide.</summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public static readonly FixedFontMetrics Instance = new();

    public float Width(ReadOnlySpan<char> text, float size) => text.Length * size * 0.55f;

    public float LineHeight(float size) => size * 1.2f;
}
