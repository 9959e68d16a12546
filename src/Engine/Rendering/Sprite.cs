/*
 * Ties a pixel rectangle and a pivot to one texture. The short constructor takes the whole texture
 * with a centred pivot; the other checks the rectangle first, and the properties have no setters.
 */
using System.Numerics;

namespace Shooter.Engine.Rendering;

/// <summary>A rectangle of a texture (in pixels, origin bottom-left) with a pivot from 0 to 1.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture) : this(texture, 0, 0, texture.Width, texture.Height, new Vector2(0.5f, 0.5f))
    {
    }

    public Sprite(Texture texture, int x, int y, int width, int height, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(texture);
        // The rectangle may touch the far edges but not cross them: on a texture 64 wide, x 48
        // with width 16 passes and x 49 with width 16 throws.
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > texture.Width || y + height > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(width),
                $"sprite rect {x},{y} {width}x{height} is outside texture {texture.Width}x{texture.Height}");
        }
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Pivot = pivot;
    }

    public Texture Texture { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    public Vector2 Pivot { get; }
}
