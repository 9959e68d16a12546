using System.Numerics;

namespace Shooter.Engine.UI;

/// <summary>
/// A clipped window onto a taller content rect (usually a <see cref="UiList"/>): the mouse wheel over
/// it, or a drag, moves the content up and down within its bounds.
/// </summary>
public sealed class UiScrollView : Component, IPointerDrag
{
    private float _offset;

    /// <summary>The scrolled rect: a child pinned to the top of the view.</summary>
    public UiRect? Content { get; set; }

    /// <summary>The content's list, when the content is one.</summary>
    public UiList? List => Content?.GetComponent<UiList>();

    /// <summary>Canvas units per notch of the wheel.</summary>
    public float WheelStep { get; set; } = 40f;

    /// <summary>How far the content is scrolled down, in canvas units (0 = top).</summary>
    public float Offset
    {
        get => _offset;
        set => _offset = Math.Clamp(value, 0f, MaxOffset);
    }

    public float MaxOffset
    {
        get
        {
            var view = GetComponent<UiRect>();
            return Content is null || view is null ? 0f : MathF.Max(0f, Content.Rect.Height - view.Rect.Height);
        }
    }

    public void OnPointerDrag(PointerEvent e)
    {
        var scale = Entity.GetComponentInParent<UiCanvas>()?.Scale ?? 1f;
        Offset -= e.Delta.Y / scale;
    }

    /// <summary>Places the content for the current offset; called by the layout pass.</summary>
    internal void Apply()
    {
        if (Content is null)
        {
            return;
        }
        _offset = Math.Clamp(_offset, 0f, MaxOffset);
        Content.Position = Content.Position with { Y = -_offset };
    }

    protected override void OnCreate()
    {
        if (GetComponent<UiRect>() is null)
        {
            AddComponent<UiRect>();
        }
        if (GetComponent<UiMask>() is null)
        {
            AddComponent<UiMask>();
        }
    }

    protected override void OnUpdate()
    {
        var wheel = Input.ScrollDelta.Y;
        if (wheel != 0f && GetComponent<UiRect>() is { } view && view.ScreenRect.Contains(Input.MousePosition))
        {
            Offset -= wheel * WheelStep;
        }
    }
}
