using System.Numerics;
using Shooter.Engine.Rendering;

namespace Shooter.Engine.UI;

/// <summary>
/// The rectangle of a widget inside its parent's, in canvas units with the origin at the top-left and
/// y down. Anchors are fractions of the parent's rect; when both anchors are equal the widget keeps
/// <see cref="Size"/>, otherwise it stretches between them and <see cref="Size"/> is added to the stretch.
/// <see cref="Position"/> moves the pivot away from the anchors' reference point.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>The rect computed by the last layout pass, in canvas units.</summary>
    public ScreenRect Rect { get; internal set; }

    /// <summary>The rect computed by the last layout pass, in window pixels.</summary>
    public ScreenRect ScreenRect { get; internal set; }

    /// <summary>Fills the parent, with an optional margin on every side.</summary>
    public UiRect Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Position = Vector2.Zero;
        Size = new Vector2(-2f * margin, -2f * margin);
        return this;
    }

    /// <summary>Pins the widget to one point of its parent (both anchors and the pivot there).</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        Position = position;
        Size = size;
        return this;
    }

    /// <summary>Computes this rect from its parent's.</summary>
    public ScreenRect Compute(ScreenRect parent)
    {
        var parentMin = parent.Min;
        var parentSize = parent.Size;
        var anchorMin = parentMin + AnchorMin * parentSize;
        var anchorMax = parentMin + AnchorMax * parentSize;
        var size = (AnchorMax - AnchorMin) * parentSize + Size;
        size = Vector2.Max(size, Vector2.Zero);
        var pivotAt = Vector2.Lerp(anchorMin, anchorMax, Pivot) + Position;
        var min = pivotAt - Pivot * size;
        return new ScreenRect(min.X, min.Y, size.X, size.Y);
    }

    protected override void OnCreate() => UiSystem.Of(World);
}

/// <summary>Common anchor points.</summary>
public static class Anchors
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
}
