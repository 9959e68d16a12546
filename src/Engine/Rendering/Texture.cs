namespace Shooter.Engine.Rendering;

/// <summary>How a texture is sampled outside 0..1.</summary>
public enum TextureWrap
{
    /// <summary>The edge pixels continue (the default; sprites and interface art).</summary>
    Clamp,

    /// <summary>The texture tiles (ground and walls with <see cref="Material.Tiling"/>).</summary>
    Repeat,
}

/// <summary>
/// An RGBA texture kept in memory and written pixel by pixel. Coordinates run x to the right and
/// y upward from the bottom-left pixel. Sampling is point-filtered and clamped at the edges; a write
/// outside the texture lands on the nearest edge pixel. Changes reach the screen after <see cref="Apply"/>.
/// </summary>
public sealed class Texture
{
    private readonly byte[] _pixels;

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 16_777_216)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is not between 1x1 and 4096x4096");
        }
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; } = "";

    /// <summary>Clamped unless the texture is meant to tile; fixed once the texture is first drawn.</summary>
    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;

    /// <summary>Bumped by <see cref="Apply"/>; the renderer uploads again when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Rows bottom-up, 4 bytes per pixel.</summary>
    internal ReadOnlySpan<byte> Pixels => _pixels;

    public void SetPixel(int x, int y, Color color)
    {
        var i = Index(x, y);
        _pixels[i] = Color.ToByte(color.r);
        _pixels[i + 1] = Color.ToByte(color.g);
        _pixels[i + 2] = Color.ToByte(color.b);
        _pixels[i + 3] = Color.ToByte(color.a);
    }

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void Fill(Color color)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                SetPixel(x, y, color);
            }
        }
    }

    /// <summary>Marks the pixels as changed so the renderer uploads them.</summary>
    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return (y * Width + x) * 4;
    }
}
