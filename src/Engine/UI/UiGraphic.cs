using Shooter.Engine.Rendering;

namespace Shooter.Engine.UI;

/// <summary>A widget that draws into its rect. Graphics that take pointer hits are the pointer's targets.</summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Takes pointer hits, blocking what lies below.</summary>
    public bool PointerHit { get; set; } = true;

    /// <summary>Multiplied with <see cref="Color"/> at drawing; buttons use it for hover and press states.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Fraction (0..1) by which the colour is lifted toward white at drawing; buttons use it for hover.</summary>
    public float Highlight { get; set; }

    public UiRect Rect => _rect ??= GetComponent<UiRect>() ?? AddComponent<UiRect>();

    private UiRect? _rect;

    protected Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            return Highlight <= 0f ? c : Color.Lerp(c, Color.White.WithAlpha(c.a), Highlight);
        }
    }

    /// <summary>Adds this widget's drawing for its rect in window pixels at the canvas scale.</summary>
    protected internal abstract void Draw(UiDrawList list, ScreenRect pixels, float scale, IFontMetrics metrics);

    protected override void OnCreate()
    {
        _ = Rect;
        UiSystem.Of(World);
    }
}
