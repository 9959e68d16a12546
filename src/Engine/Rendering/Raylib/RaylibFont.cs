/*
 * Measures and draws text for both the interface and the world labels. The constructor loads one
 * atlas per entry of AtlasSizes, or falls back to Raylib's single built-in font. Width and Draw
 * then work alike: Pick chooses the atlas for the size and Encode puts the text into a shared byte
 * buffer for the native call. Because both use the same atlas and spacing, measured widths match
 * what is drawn.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Shooter.Engine.UI;

namespace Shooter.Engine.Rendering.Raylib;

/// <summary>
/// The window's font: DejaVu Sans from the system's font package, rasterised at a few sizes so small
/// and large text both stay crisp; Raylib's built-in font when the file is missing.
/// </summary>
internal sealed unsafe class RaylibFont : IFontMetrics, IDisposable
{
    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    /// <summary>
    /// Must stay in ascending order: Pick takes the first size that is large enough.
    /// </summary>
    private static readonly int[] AtlasSizes = [18, 36, 72];
    private const float Spacing = 0f;

    private readonly Font[] _atlases;
    /// <summary>
    /// True only when the atlases were loaded here. The built-in font belongs to Raylib, so Dispose
    /// must not unload it, and Pick then has just one entry to use.
    /// </summary>
    private readonly bool _owned;
    private byte[] _utf8 = new byte[512];

    public RaylibFont(Action<string> log)
    {
        var path = Candidates.FirstOrDefault(File.Exists);
        if (path is null)
        {
            log("font: DejaVuSans.ttf not found (install fonts-dejavu-core); using the built-in font");
            _atlases = [Raylib_cs.Raylib.GetFontDefault()];
            return;
        }
        // Latin-1 plus the few symbols the interface draws (arrows, bullets, ticks).
        var codepoints = Enumerable.Range(32, 256 - 32)
            .Concat([0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2713, 0x2715, 0x2605])
            .ToArray();
        _atlases = new Font[AtlasSizes.Length];
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            _atlases[i] = Raylib_cs.Raylib.LoadFontEx(path, AtlasSizes[i], codepoints, codepoints.Length);
            // Text is usually scaled from the atlas size to the requested one, and bilinear
            // filtering smooths that.
            Raylib_cs.Raylib.SetTextureFilter(_atlases[i].Texture, TextureFilter.Bilinear);
        }
        // One size without glyphs gives up the whole set, because Pick expects an atlas at every
        // index of AtlasSizes.
        if (_atlases.Any(f => f.GlyphCount == 0))
        {
            log($"font: {path} did not load; using the built-in font");
            _atlases = [Raylib_cs.Raylib.GetFontDefault()];
            return;
        }
        _owned = true;
    }

    public float Width(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty)
        {
            return 0f;
        }
        var font = Pick(size);
        // Pinning keeps the garbage collector from moving the buffer while native code reads it.
        fixed (byte* bytes = Encode(text))
        {
            return Raylib_cs.Raylib.MeasureTextEx(font, (sbyte*)bytes, size, Spacing).X;
        }
    }

    public float LineHeight(float size) => size * 1.15f;

    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        if (text.IsEmpty)
        {
            return;
        }
        var font = Pick(size);
        fixed (byte* bytes = Encode(text))
        {
            Raylib_cs.Raylib.DrawTextEx(font, (sbyte*)bytes, position, size, Spacing, RaylibColor.Of(color));
        }
    }

    public void Dispose()
    {
        if (_owned)
        {
            foreach (var font in _atlases)
            {
                Raylib_cs.Raylib.UnloadFont(font);
            }
        }
    }

    /// <summary>
    /// Accepts up to about a tenth of enlargement before moving to the next atlas. Size 19 needs
    /// 17.1 and gets the 18 atlas; size 24 needs 21.6 and gets 36; size 100 needs 90, which none
    /// has, so the largest is scaled up.
    /// </summary>
    private Font Pick(float size)
    {
        if (!_owned)
        {
            return _atlases[0];
        }
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            if (AtlasSizes[i] >= size * 0.9f)
            {
                return _atlases[i];
            }
        }
        return _atlases[^1];
    }

    // Null-terminated UTF-8 in a reused buffer: drawing text allocates nothing.
    private byte[] Encode(ReadOnlySpan<char> text)
    {
        // The worst case plus one byte for the terminator. 169 characters need at most 511 bytes
        // and fit the first buffer; 170 need 514, so it grows to 1028.
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[needed * 2];
        }
        var count = Encoding.UTF8.GetBytes(text, _utf8);
        // The buffer still holds earlier, perhaps longer text, so the terminator is what ends this
        // one. The result is valid only until the next call.
        _utf8[count] = 0;
        return _utf8;
    }
}
