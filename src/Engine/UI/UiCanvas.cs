using System.Numerics;

namespace Shooter.Engine.UI;

/// <summary>
/// A screen-space overlay drawn over the 3D view. Its widgets are laid out in canvas units and scaled
/// to the window: the scale is the geometric mean of the width and height ratios to
/// <see cref="ReferenceSize"/>, so the layout keeps its look at any window size. A canvas whose layout
/// fills the whole reference area sets <see cref="FitWholeReference"/>: it then scales by the smaller
/// ratio, so nothing of it falls outside a window of another shape (a 4:3 or an ultra-wide one).
/// </summary>
public sealed class UiCanvas : Component
{
    public Vector2 ReferenceSize { get; set; } = new(1280f, 720f);

    /// <summary>Canvases with a higher order draw later, on top, and take pointers first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Scale by the smaller of the width and height ratios instead of their mean.</summary>
    public bool FitWholeReference { get; set; }

    /// <summary>Canvas units to window pixels, from the last layout pass.</summary>
    public float Scale { get; internal set; } = 1f;

    public float ScaleFor(Vector2 screen)
    {
        if (ReferenceSize.X <= 0f || ReferenceSize.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
        {
            return 1f;
        }
        float wide = screen.X / ReferenceSize.X, high = screen.Y / ReferenceSize.Y;
        return FitWholeReference ? MathF.Min(wide, high) : MathF.Sqrt(wide * high);
    }

    protected override void OnCreate()
    {
        if (GetComponent<UiRect>() is null)
        {
            AddComponent<UiRect>();
        }
    }

    protected override void OnEnable() => UiSystem.Of(World).AddCanvas(this);

    protected override void OnDisable() => UiSystem.Of(World).RemoveCanvas(this);
}
