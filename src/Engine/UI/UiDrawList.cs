using System.Numerics;
using Shooter.Engine.Rendering;

namespace Shooter.Engine.UI;

public enum UiDrawKind
{
    Rect,
    Outline,
    Sprite,
    Text,
    Pointer,
    ClipPush,
    ClipPop,
}

/// <summary>One thing the overlay draws, in window pixels.</summary>
public readonly record struct UiDrawCommand(
    UiDrawKind Kind, ScreenRect Rect, Color Color, Sprite? Sprite = null,
    ReadOnlyMemory<char> Text = default, float FontSize = 0f);

/// <summary>What the overlay draws this frame, in order; reused frame after frame.</summary>
public sealed class UiDrawList
{
    public List<UiDrawCommand> Commands { get; } = new(512);

    public void Clear() => Commands.Clear();

    public void Rect(ScreenRect rect, Color color)
    {
        if (color.a > 0f && rect.Width > 0f && rect.Height > 0f)
        {
            Commands.Add(new UiDrawCommand(UiDrawKind.Rect, rect, color));
        }
    }

    public void Outline(ScreenRect rect, Color color, float thickness) =>
        Commands.Add(new UiDrawCommand(UiDrawKind.Outline, rect, color, FontSize: thickness));

    public void Sprite(ScreenRect rect, Sprite sprite, Color color)
    {
        if (color.a > 0f)
        {
            Commands.Add(new UiDrawCommand(UiDrawKind.Sprite, rect, color, sprite));
        }
    }

    public void Text(string text, int start, int length, Vector2 at, float size, Color color) =>
        Text(text.AsMemory(start, length), at, size, color);

    /// <summary>
    /// Text from a string or from a widget's own buffer; the buffer must stay unchanged until the list is drawn.
    /// </summary>
    public void Text(ReadOnlyMemory<char> text, Vector2 at, float size, Color color)
    {
        if (color.a > 0f && !text.IsEmpty)
        {
            Commands.Add(new UiDrawCommand(UiDrawKind.Text, new ScreenRect(at.X, at.Y, 0f, 0f), color, null, text, size));
        }
    }

    /// <summary>Later commands draw only inside <paramref name="rect"/> (and any clip around it) until the pop.</summary>
    public void ClipPush(ScreenRect rect) => Commands.Add(new UiDrawCommand(UiDrawKind.ClipPush, rect, Color.White));

    public void ClipPop() => Commands.Add(new UiDrawCommand(UiDrawKind.ClipPop, default, Color.White));

    public void Pointer(Vector2 at, float size) =>
        Commands.Add(new UiDrawCommand(UiDrawKind.Pointer, new ScreenRect(at.X, at.Y, size, size), Color.White));
}
