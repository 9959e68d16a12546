/*
 * A plain value rectangle whose operations return new rectangles, with Intersect and Inset never
 * giving a negative size.
 */
using System.Numerics;

namespace Shooter.Engine.UI;

/// <summary>An axis-aligned rectangle, origin top-left, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    /// <summary>
    /// The right and bottom edges are outside, so a point on the border between two adjoining
    /// rectangles belongs to one only, and an empty rectangle contains nothing.
    /// </summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.Y >= Y && point.X < X + Width && point.Y < Y + Height;

    public ScreenRect Intersect(ScreenRect other)
    {
        var x0 = MathF.Max(X, other.X);
        var y0 = MathF.Max(Y, other.Y);
        var x1 = MathF.Min(X + Width, other.X + other.Width);
        var y1 = MathF.Min(Y + Height, other.Y + other.Height);
        return new ScreenRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    public ScreenRect Scaled(float scale) => new(X * scale, Y * scale, Width * scale, Height * scale);

    /// <summary>
    /// Width 10 inset by 8 gives width 0, but X still moves by 8.
    /// </summary>
    public ScreenRect Inset(float by) => new(X + by, Y + by, MathF.Max(0f, Width - 2 * by), MathF.Max(0f, Height - 2 * by));
}
