/*
 * Plays back the interface's commands in list order, so later ones cover earlier ones. Clip
 * commands maintain a stack of rectangles whose top is the active scissor area for the drawing
 * commands that follow. The stack starts empty for each list and any clip still open is closed at
 * the end, so no clip carries over into later drawing.
 */
using System.Numerics;
using Raylib_cs;
using Shooter.Engine.UI;

namespace Shooter.Engine.Rendering.Raylib;

/// <summary>Draws the interface's draw list in 2D over the 3D view.</summary>
internal sealed class RaylibUiRenderer
{
    private readonly RaylibFont _font;
    private readonly GpuTextures _textures;
    /// <summary>
    /// Each entry is already cut to its parent, so the last one alone is the full clip.
    /// </summary>
    private readonly List<ScreenRect> _clips = new(4);

    public RaylibUiRenderer(RaylibFont font, GpuTextures textures)
    {
        _font = font;
        _textures = textures;
    }

    public void Draw(UiDrawList list)
    {
        _clips.Clear();
        foreach (var command in list.Commands)
        {
            var r = command.Rect;
            switch (command.Kind)
            {
                case UiDrawKind.Rect:
                    Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), RaylibColor.Of(command.Color));
                    break;
                case UiDrawKind.Outline:
                    // For outlines, FontSize carries the line thickness.
                    Raylib_cs.Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), command.FontSize, RaylibColor.Of(command.Color));
                    break;
                case UiDrawKind.Sprite when command.Sprite is { } sprite:
                    // In a texture 64 high, a sprite at Y 0 with height 16 is read from row 48.
                    var texture = _textures.Get(sprite.Texture);
                    // Sprite rects count rows from the bottom; the uploaded texture starts at the top.
                    var source = new Rectangle(sprite.X, sprite.Texture.Height - sprite.Y - sprite.Height, sprite.Width, sprite.Height);
                    Raylib_cs.Raylib.DrawTexturePro(texture, source, new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, RaylibColor.Of(command.Color));
                    break;
                case UiDrawKind.Text:
                    // Whole-pixel positions keep the glyphs from blurring.
                    _font.Draw(command.Text.Span, new Vector2(MathF.Round(r.X), MathF.Round(r.Y)), command.FontSize, command.Color);
                    break;
                case UiDrawKind.Pointer:
                    DrawPointer(new Vector2(r.X, r.Y), r.Width);
                    break;
                case UiDrawKind.ClipPush:
                    // Intersecting with the parent keeps a nested area from drawing outside the
                    // one around it.
                    _clips.Add(_clips.Count > 0 ? _clips[^1].Intersect(r) : r);
                    Scissor(_clips[^1]);
                    break;
                // A pop without a matching push matches no case and is ignored.
                case UiDrawKind.ClipPop when _clips.Count > 0:
                    _clips.RemoveAt(_clips.Count - 1);
                    // Raylib holds one scissor rectangle, not a stack, so the parent's must be set
                    // again after a pop.
                    if (_clips.Count > 0)
                    {
                        Scissor(_clips[^1]);
                    }
                    else
                    {
                        Raylib_cs.Raylib.EndScissorMode();
                    }
                    break;
            }
        }
        if (_clips.Count > 0)
        {
            Raylib_cs.Raylib.EndScissorMode();
            _clips.Clear();
        }
    }

    /// <summary>
    /// Raylib takes whole pixels: x 10.6 and width 20.2 become 10 and 21. Starting a scissor also
    /// flushes the batch, so shapes queued earlier keep the previous clip.
    /// </summary>
    private static void Scissor(ScreenRect r) =>
        Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    // An arrow with a dark rim, tip at the pointer position.
    private static void DrawPointer(Vector2 tip, float size)
    {
        // Corners run counter-clockwise on screen, as DrawTriangle requires; the reverse order
        // would be culled. At size 20 they lie at (0,0), (0,20) and (14,14) from the tip.
        var a = tip;
        var b = tip + new Vector2(0f, size);
        var c = tip + new Vector2(size * 0.7f, size * 0.7f);
        var rim = new Raylib_cs.Color(0, 0, 0, 220);
        // The rim is the same triangle pushed outwards, drawn first so the white one leaves only
        // its edge showing.
        Raylib_cs.Raylib.DrawTriangle(a - new Vector2(1.5f, 2.5f), b + new Vector2(-1.5f, 2.5f), c + new Vector2(2.5f, 1f), rim);
        Raylib_cs.Raylib.DrawTriangle(a, b, c, Raylib_cs.Color.White);
    }
}
