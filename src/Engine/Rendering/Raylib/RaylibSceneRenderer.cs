/*
 * Draws one frame in a fixed order that the blending depends on: opaque meshes with depth writing,
 * then see-through meshes and particles without it, then labels in screen space after the 3D mode
 * ends. One material serves all meshes; its albedo colour and texture and the shader's per-mesh
 * values are overwritten before each draw. Frame data is in engine axes and passes through GlSpace
 * on its way to Raylib, while sorting and depth tests stay in engine axes. Meshes and textures are
 * looked up in caches, of which only the mesh cache is owned here.
 */
using System.Numerics;
using Raylib_cs;

namespace Shooter.Engine.Rendering.Raylib;

/// <summary>Draws a <see cref="RenderFrame"/>: lit meshes, then particles, then the world labels on top.</summary>
internal sealed unsafe class RaylibSceneRenderer : IDisposable
{
    private readonly LitShader _shader;
    private readonly GpuMeshes _meshes = new();
    private readonly GpuTextures _textures;
    private readonly RaylibFont _font;
    private readonly Raylib_cs.Material _material;
    /// <summary>
    /// Stands in for a missing texture, so the mesh shows its plain colour. It wraps Raylib's own
    /// default texture and must not be unloaded here.
    /// </summary>
    private readonly Texture2D _white;
    private readonly Texture _particleSource;
    /// <summary>
    /// Refilled for each frame and kept between frames, so its storage is reused.
    /// </summary>
    private readonly List<MeshDraw> _transparent = new(32);
    private readonly FarthestFirst _farthestFirst = new();
    // List.Sort with a comparer object makes a delegate of its Compare on every call; this one is made once.
    private readonly Comparison<MeshDraw> _farthestFirstOrder;
    /// <summary>
    /// Reads _labelEye at the time of sorting, so DrawLabels must set that field before it sorts.
    /// </summary>
    private readonly Comparison<LabelDraw> _labelsFarthestFirst;
    private Vector3 _labelEye;

    // The eight one-pixel neighbours: a ring that follows every glyph's edge.
    private static readonly Vector2[] OutlineSteps =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    public RaylibSceneRenderer(RaylibFont font, GpuTextures textures, Action<string> log)
    {
        _font = font;
        _textures = textures;
        _shader = new LitShader();
        if (!_shader.Valid)
        {
            log("render: the lighting shader did not compile; drawing unlit");
        }
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        // Without a valid shader the material keeps Raylib's default one, and meshes still appear.
        if (_shader.Valid)
        {
            _material.Shader = _shader.Shader;
        }
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _particleSource = SoftDot(32);
        _farthestFirstOrder = _farthestFirst.Compare;
        _labelsFarthestFirst = (x, y) =>
            Vector3.DistanceSquared(y.Position, _labelEye).CompareTo(Vector3.DistanceSquared(x.Position, _labelEye));
    }

    public int DrawnMeshes { get; private set; }

    public void Draw(RenderFrame frame, int screenWidth, int screenHeight)
    {
        var view = frame.Camera;
        Raylib_cs.Raylib.ClearBackground(RaylibColor.Of(frame.HasCamera ? view.Background : Color.Black));
        // Reset before the early return, so a frame without a camera reports 0 and not the
        // previous count.
        DrawnMeshes = 0;
        if (!frame.HasCamera)
        {
            return;
        }
        var camera = ToCamera(view);
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib_cs.Raylib.BeginMode3D(camera);
        // The shader gets the eye position already converted to Raylib's axes. DrawTransparent
        // gets view.Position instead, because it compares it with unconverted mesh positions.
        _shader.SetScene(frame.Lighting, camera.Position);
        DrawMeshes(frame, transparent: false);
        // Batched shapes are drawn with the state in force when the batch is flushed, so anything
        // waiting must go out before the depth mask changes.
        Rlgl.DrawRenderBatchActive();
        // Depth is still tested, so walls hide what is behind them, but see-through surfaces no
        // longer write depth and cannot cut out others drawn later.
        Rlgl.DisableDepthMask();
        DrawTransparent(frame, view.Position);
        DrawParticles(frame, camera);
        // Leaving the additive pass has already flushed the billboards. The mask must be back on
        // before the next frame, or opaque meshes would not hide each other.
        Rlgl.EnableDepthMask();
        Raylib_cs.Raylib.EndMode3D();
        DrawLabels(frame, camera, view, screenWidth, screenHeight);
    }

    /// <summary>
    /// The font and the texture cache were handed in, and RaylibGraphics disposes them.
    /// </summary>
    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
    }

    private void DrawMeshes(RenderFrame frame, bool transparent)
    {
        // A pointer into the material's own maps, so writes through it change what DrawMesh uses.
        var maps = _material.Maps;
        foreach (var draw in frame.Meshes)
        {
            // Only the draw colour's alpha decides, not the texture's. With transparent false,
            // alpha 1 is drawn and alpha 0.5 is skipped. DrawTransparent must use the same limit,
            // or a mesh could be drawn twice or not at all.
            if ((draw.Color.a < 0.999f) != transparent)
            {
                continue;
            }
            maps[(int)MaterialMapIndex.Albedo].Color = RaylibColor.Of(draw.Color);
            maps[(int)MaterialMapIndex.Albedo].Texture = draw.Texture is null ? _white : _textures.Get(draw.Texture);
            _shader.SetUnlit(draw.Unlit);
            _shader.SetTiling(draw.Tiling);
            Raylib_cs.Raylib.DrawMesh(_meshes.Get(draw.Mesh), _material, GlSpace.Model(draw.World));
            DrawnMeshes++;
        }
    }

    // See-through meshes last, farthest first, so nearer ones blend over farther ones.
    private void DrawTransparent(RenderFrame frame, Vector3 eye)
    {
        _transparent.Clear();
        foreach (var draw in frame.Meshes)
        {
            if (draw.Color.a < 0.999f)
            {
                _transparent.Add(draw);
            }
        }
        if (_transparent.Count == 0)
        {
            return;
        }
        // The comparer reads Eye during the sort, so it has to be set first.
        _farthestFirst.Eye = eye;
        _transparent.Sort(_farthestFirstOrder);
        var maps = _material.Maps;
        foreach (var draw in _transparent)
        {
            maps[(int)MaterialMapIndex.Albedo].Color = RaylibColor.Of(draw.Color);
            maps[(int)MaterialMapIndex.Albedo].Texture = draw.Texture is null ? _white : _textures.Get(draw.Texture);
            _shader.SetUnlit(draw.Unlit);
            _shader.SetTiling(draw.Tiling);
            Raylib_cs.Raylib.DrawMesh(_meshes.Get(draw.Mesh), _material, GlSpace.Model(draw.World));
            DrawnMeshes++;
        }
    }

    private sealed class FarthestFirst : IComparer<MeshDraw>
    {
        public Vector3 Eye;

        /// <summary>
        /// Comparing y with x reverses the order. With x 2 units away and y 5, 25 against 4 gives a
        /// positive result and x goes after y. Squared distances order the same way without a root.
        /// </summary>
        public int Compare(MeshDraw x, MeshDraw y) =>
            Vector3.DistanceSquared(y.World.Translation, Eye).CompareTo(Vector3.DistanceSquared(x.World.Translation, Eye));
    }

    private void DrawParticles(RenderFrame frame, Camera3D camera)
    {
        if (frame.Particles.Count == 0)
        {
            return;
        }
        var texture = _textures.Get(_particleSource);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // The first pass draws alpha-blended particles and the second the additive ones, so the
        // blend mode changes once between groups and not per particle. Within a pass they keep
        // list order.
        for (var pass = 0; pass < 2; pass++)
        {
            var additive = pass == 1;
            Raylib_cs.Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            foreach (var p in frame.Particles)
            {
                if (p.Additive == additive)
                {
                    Raylib_cs.Raylib.DrawBillboard(camera, texture, GlSpace.Point(p.Position), p.Size, RaylibColor.Of(p.Color));
                }
            }
            Raylib_cs.Raylib.EndBlendMode();
        }
    }

    // Farthest first, so where tags cross the nearer player's name is the one on top.
    private void DrawLabels(RenderFrame frame, Camera3D camera, CameraView view, int width, int height)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        _labelEye = view.Position;
        // Sorts the frame's own list in place.
        frame.Labels.Sort(_labelsFarthestFirst);
        foreach (var label in frame.Labels)
        {
            var toLabel = label.Position - view.Position;
            // Distance along the view direction, not straight to the label. Points behind the
            // camera must be dropped here, since projection could still give them a place on the
            // screen.
            var depth = Vector3.Dot(toLabel, forward);
            if (depth <= view.Near || depth > view.Far)
            {
                continue;
            }
            var screen = Raylib_cs.Raylib.GetWorldToScreen(GlSpace.Point(label.Position), camera);
            // The anchor may lie somewhat off screen while part of the text is still visible. The
            // margin is wider sideways because the text runs that way.
            if (screen.X < -200 || screen.Y < -50 || screen.X > width + 200 || screen.Y > height + 50)
            {
                continue;
            }
            var size = WorldLabel.PixelSize(label.Size, height);
            var textWidth = _font.Width(label.Text, size);
            // Centres the text on the anchor and rounds to whole pixels to keep glyphs crisp: a
            // centre at 400 with width 100 starts at 350.
            var at = new Vector2(MathF.Round(screen.X - textWidth / 2f), MathF.Round(screen.Y - size / 2f));
            if (label.Backing.a > 0f)
            {
                var pad = new Vector2(MathF.Round(size * 0.3f), MathF.Round(size * 0.1f));
                // At size 20 the padding is 6 by 2, so text 100 wide gets a plate of 112 by 27.
                var box = new Rectangle(at.X - pad.X, at.Y - pad.Y, textWidth + 2 * pad.X, _font.LineHeight(size) + 2 * pad.Y);
                Raylib_cs.Raylib.DrawRectangleRounded(box, 0.35f, 4, RaylibColor.Of(label.Backing));
            }
            if (label.Outline.a > 0f)
            {
                foreach (var step in OutlineSteps)
                {
                    _font.Draw(label.Text, at + step, size, label.Outline);
                }
            }
            else
            {
                // Without an outline, a one-pixel shadow sets the text off. Its alpha follows the
                // label's, so both fade together.
                _font.Draw(label.Text, at + new Vector2(1, 1), size, new Color(0f, 0f, 0f, label.Color.a * 0.7f));
            }
            _font.Draw(label.Text, at, size, label.Color);
        }
    }

    /// <summary>
    /// Raylib wants a target point, not a rotation, so one is placed a unit ahead along the rotated
    /// Z axis. FieldOfView is passed on unchanged, and Raylib reads it as the vertical angle in
    /// degrees.
    /// </summary>
    private static Camera3D ToCamera(CameraView view)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, view.Rotation);
        return new Camera3D(GlSpace.Point(view.Position), GlSpace.Point(view.Position + forward),
            GlSpace.Direction(up), view.FieldOfView, CameraProjection.Perspective);
    }

    /// <summary>
    /// White with alpha falling from the centre to zero at the rim, so a particle's colour tints it
    /// and its square never shows. Halfway out, d is 0.5 and alpha 0.25; corners have d near 1.41,
    /// clamped to 0. The size must exceed 1, as centre is a divisor.
    /// </summary>
    private static Texture SoftDot(int size)
    {
        var texture = new Texture(size, size) { Name = "particle" };
        var centre = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre)) / centre;
                var alpha = Math.Clamp(1f - d, 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha * alpha));
            }
        }
        texture.Apply();
        return texture;
    }
}
