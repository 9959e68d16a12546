using System.Numerics;

namespace Shooter.Engine.UI;

/// <summary>
/// A screen-space overlay drawn over the 3D view. Its widgets are laid out in canvas units and scaled
/// to the window: the scale is the geometric mean of the width and height ratios to
/// <see cref="ReferenceSize"/>, so the layout keeps its look at any window size.
/// </summary>
public sealed class UiCanvas : Component
{
    public Vector2 ReferenceSize { get; set; } = new(1280f, 720f);

    /// <summary>Canvases with a higher order draw later, on top, and take pointers first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Canvas units to window pixels, from the last layout pass.</summary>
    public float Scale { get; internal set; } = 1f;

    public float ScaleFor(Vector2 screen)
    {
        if (ReferenceSize.X <= 0f || ReferenceSize.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
        {
            return 1f;
        }
        return MathF.Sqrt(screen.X / ReferenceSize.X * (screen.Y / ReferenceSize.Y));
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
