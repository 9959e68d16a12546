using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.UI;

namespace Shooter.Game.Player;

/// <summary>
/// A screen joystick: the thumb follows the pressing pointer inside the base circle and the
/// direction is the offset from the centre, at most 1 long, zero inside the dead zone.
/// Forward (up the screen) is positive y.
/// </summary>
public sealed class ScreenJoystick : Component, IPointerDown, IPointerUp
{
    /// <summary>Offsets shorter than this fraction of the radius read as zero.</summary>
    public float DeadZone = 0.15f;

    /// <summary>The thumb widget that follows the pointer; optional.</summary>
    public UiRect? Thumb;

    private bool _pressed;
    private int _pointerId;
    private Vector2 _pointer;

    /// <summary>Direction of this frame: length at most 1, zero while untouched or inside the dead zone.</summary>
    public Vector2 Direction { get; internal set; }

    public void OnPointerDown(PointerEvent pointer)
    {
        _pressed = true;
        _pointerId = pointer.PointerId;
        _pointer = pointer.Position;
        Refresh();
    }

    public void OnPointerUp(PointerEvent pointer)
    {
        _pressed = false;
        Refresh();
    }

    // Hidden, it hears no pointer going up: the thumb lets go.
    protected override void OnDisable()
    {
        _pressed = false;
        Refresh();
    }

    protected override void OnUpdate() => Step();

    private int _steppedFrame = -1;

    /// <summary>
    /// Follows the pressing pointer, once a frame: by this update or by the input manager's read,
    /// whichever comes first (a stick shown again updates after the manager).
    /// </summary>
    public void Step()
    {
        if (!IsActiveAndEnabled || _steppedFrame == Time.FrameCount) return;
        _steppedFrame = Time.FrameCount;
        if (_pressed)
            _pointer = _pointerId >= 0 && _pointerId < Input.TouchCount ? Input.GetTouch(_pointerId).Position : Input.MousePosition;
        Refresh();
    }

    private void Refresh()
    {
        var rect = GetComponent<UiRect>();
        if (!_pressed || rect is null)
        {
            SetDirection(Vector2.Zero, Vector2.Zero);
            return;
        }
        var screen = rect.ScreenRect;
        float radius = MathF.Max(1, MathF.Min(screen.Width, screen.Height) * 0.5f);
        var centre = new Vector2(screen.X + screen.Width * 0.5f, screen.Y + screen.Height * 0.5f);
        Vector2 offset = (_pointer - centre) / radius;
        float length = offset.Length();
        if (length > 1) offset /= length;
        var direction = length < DeadZone ? Vector2.Zero : new Vector2(offset.X, -offset.Y);
        // The thumb moves in canvas units, the pointer in window pixels.
        float canvasRadius = MathF.Min(rect.Rect.Width, rect.Rect.Height) * 0.5f;
        SetDirection(direction, offset * canvasRadius);
    }

    private void SetDirection(Vector2 direction, Vector2 thumbOffset)
    {
        Direction = direction;
        if (Thumb is not null) Thumb.Position = thumbOffset;
    }
}
