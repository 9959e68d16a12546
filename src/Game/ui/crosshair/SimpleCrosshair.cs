using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;

namespace Shooter.Game.UI;

/// <summary>
/// Paints the crosshair into a small square texture (four arms round a clear centre) and shows it
/// on an interface image at the screen centre. Redrawn on creation and on setters asked to redraw.
/// </summary>
public sealed class SimpleCrosshair : Component
{
    private Crosshair m_crosshair = new();
    private UiImage? m_crosshairImage;

    /// <summary>Settings and image are scene data; set them before the entity becomes active.</summary>
    public void Configure(Crosshair crosshair, UiImage? image)
    {
        m_crosshair = crosshair ?? throw new ArgumentNullException(nameof(crosshair));
        m_crosshairImage = image;
    }

    protected override void OnCreate()
    {
        if (m_crosshairImage is null) InitialiseCrosshairImage();
        GenerateCrosshair();
    }

    public void InitialiseCrosshairImage()
    {
        // The canvas scales itself to the window, so it doubles as the canvas scaler.
        var canvasEntity = Entity.Create("Crosshair Canvas", Entity);
        canvasEntity.AddComponent<UiRect>();
        canvasEntity.AddComponent<UiCanvas>();
        var imageEntity = Entity.Create("Crosshair Image", canvasEntity);
        imageEntity.Transform.LocalPosition = Vector3.Zero;
        var rect = imageEntity.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        var image = imageEntity.AddComponent<UiImage>();
        image.PointerHit = false;
        m_crosshairImage = image;
    }

    public void GenerateCrosshair()
    {
        var texture = DrawCrosshair(m_crosshair);
        int side = m_crosshair.SizeNeeded;
        if (m_crosshairImage is null) return;
        var rect = m_crosshairImage.GetComponent<UiRect>();
        if (rect is not null) rect.Size = new Vector2(side, side);
        m_crosshairImage.Sprite = new Sprite(texture, 0, 0, side, side, new Vector2(0.5f, 0.5f));
    }

    public Texture DrawCrosshair(Crosshair? crosshair = null)
    {
        var c = crosshair ?? m_crosshair;
        int side = c.SizeNeeded;
        var texture = new Texture(side, side) { Name = "Crosshair" };
        DrawBox(0, 0, side, side, texture, new Color(0, 0, 0, 0));
        int half = side / 2;
        int start = half - (c.thickness + 1) / 2;
        DrawBox(start, half + c.gap, c.thickness, c.size, texture, c.color);
        DrawBox(half + c.gap, start, c.size, c.thickness, texture, c.color);
        DrawBox(start, half - c.gap - c.size, c.thickness, c.size, texture, c.color);
        DrawBox(half - c.gap - c.size, start, c.size, c.thickness, texture, c.color);
        texture.Apply();
        return texture;
    }

    public void SetSize(int newSize, bool redrawCrosshair)
    {
        m_crosshair.size = Math.Max(1, newSize);
        if (redrawCrosshair) GenerateCrosshair();
    }

    public void SetThickness(int newThickness, bool redrawCrosshair)
    {
        m_crosshair.thickness = Math.Max(1, newThickness);
        if (redrawCrosshair) GenerateCrosshair();
    }

    public void SetGap(int newGap, bool redrawCrosshair)
    {
        m_crosshair.gap = Math.Max(0, newGap);
        if (redrawCrosshair) GenerateCrosshair();
    }

    public void SetColor(Color color, bool redrawCrosshair)
    {
        m_crosshair.color = color;
        if (redrawCrosshair) GenerateCrosshair();
    }

    public void SetColor(CrosshairColorChannel channel, int value, bool redrawCrosshair)
    {
        var c = m_crosshair.color;
        float v = value / 255f;
        m_crosshair.color = channel switch
        {
            CrosshairColorChannel.RED => c with { r = v },
            CrosshairColorChannel.GREEN => c with { g = v },
            CrosshairColorChannel.BLUE => c with { b = v },
            _ => c with { a = v },
        };
        if (redrawCrosshair) GenerateCrosshair();
    }

    public int GetSize() => m_crosshair.size;
    public int GetThickness() => m_crosshair.thickness;
    public int GetGap() => m_crosshair.gap;
    public Color GetColor() => m_crosshair.color;
    public Crosshair GetCrosshair() => m_crosshair;

    /// <summary>
    /// Fills one rectangle; y counts up from the bottom row. A box past the right or top edge is
    /// skipped whole; writes left of or below the texture land on its edge pixels (the texture clamps).
    /// </summary>
    private void DrawBox(int startX, int startY, int width, int height, Texture target, Color color)
    {
        if (startX + width > target.Width || startY + height > target.Height)
        {
            Log.Warning("Crosshair box is out of range.");
            return;
        }
        for (int x = startX; x < startX + width; x++)
        {
            for (int y = startY; y < startY + height; y++)
            {
                target.SetPixel(x, y, color);
            }
        }
    }
}
