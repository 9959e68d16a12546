/*
 * Caches one GPU texture per Texture object, with the version uploaded and the frame it was last
 * asked for. Get uploads on first use, overwrites the pixels when the version has moved on, and
 * stamps the entry with the current frame. EndFrame advances that frame count, so it must run once
 * per frame for the clean-up of unused entries to work. Both upload paths take their pixels from
 * TopDown.
 */
using Raylib_cs;

namespace Shooter.Engine.Rendering.Raylib;

/// <summary>GPU copies of in-memory textures, point-filtered and clamped, re-uploaded when the texture is applied again.</summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    // Textures not drawn for this many frames give their GPU copy back (replaced icons, old crosshairs).
    private const int UnusedFrames = 600;

    private readonly Dictionary<Texture, (Texture2D Gpu, int Version, long LastUsed)> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _stale = [];
    private byte[] _flipped = [];
    private long _frame;

    /// <summary>Counts frames and, now and then, unloads textures that have not been drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        // The sweep runs every 120 frames, so a texture goes 601 to 720 frames after its last use:
        // one last drawn in frame 1 survives the sweep at 600 and goes at 720.
        if (_frame % 120 != 0)
        {
            return;
        }
        _stale.Clear();
        foreach (var (texture, entry) in _uploaded)
        {
            if (_frame - entry.LastUsed > UnusedFrames)
            {
                _stale.Add(texture);
            }
        }
        foreach (var texture in _stale)
        {
            Raylib_cs.Raylib.UnloadTexture(_uploaded[texture].Gpu);
            _uploaded.Remove(texture);
        }
    }

    public Texture2D Get(Texture texture)
    {
        if (_uploaded.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                fixed (byte* pixels = TopDown(texture))
                {
                    // Writes into the existing GPU texture, so the size must still be that of the
                    // first upload.
                    Raylib_cs.Raylib.UpdateTexture(entry.Gpu, pixels);
                }
            }
            // Skips the dictionary write when the texture was already drawn this frame and has not
            // changed.
            if (entry.Version != texture.Version || entry.LastUsed != _frame)
            {
                _uploaded[texture] = (entry.Gpu, texture.Version, _frame);
            }
            return entry.Gpu;
        }
        Texture2D gpu;
        // The array needs pinning just for the upload, which copies the pixels to the GPU. The
        // image points at managed memory, so raylib must not unload it.
        fixed (byte* pixels = TopDown(texture))
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        Raylib_cs.Raylib.SetTextureWrap(gpu, texture.Wrap == Rendering.TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        _uploaded[texture] = (gpu, texture.Version, _frame);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _, _) in _uploaded.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(gpu);
        }
        _uploaded.Clear();
    }

    // GL images start at the top row; ours start at the bottom.
    private byte[] TopDown(Texture texture)
    {
        // Four bytes per RGBA pixel. In a texture 2 wide and 3 high a row takes 8 bytes, and
        // source row 0 lands at offset 16.
        var rowBytes = texture.Width * 4;
        var size = rowBytes * texture.Height;
        // The buffer is shared between calls and may be longer than this texture needs, so the
        // result holds until the next call and bytes past size are leftovers.
        if (_flipped.Length < size)
        {
            _flipped = new byte[size];
        }
        var source = texture.Pixels;
        for (var y = 0; y < texture.Height; y++)
        {
            source.Slice(y * rowBytes, rowBytes).CopyTo(_flipped.AsSpan((texture.Height - 1 - y) * rowBytes, rowBytes));
        }
        return _flipped;
    }
}
