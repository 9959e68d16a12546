using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;

namespace Shooter.Game.Player;

/// <summary>
/// An on-screen touch button. Touches and mouse clicks both arrive as pointer events; with the drag
/// flag it also reports how far the pressing pointer moved since the previous frame.
/// </summary>
public class FixedButton : Component, IPointerDown, IPointerUp
{
    public bool Pressed;

    /// <summary>The button is a toggle: each press flips it, releases are ignored.</summary>
    public bool OnlyUp;

    /// <summary>Also report the drag distance (the fire button, so the player can look while firing).</summary>
    public bool FixedTouchField;

    /// <summary>Pixels the pressing pointer moved since the previous frame, y up (like the mouse look axes).</summary>
    public Vector2 TouchDist;
    public Vector2 PointerOld;
    protected int PointerId;

    /// <summary>A toggle's picture: tinted with <see cref="ToggleOnTint"/> while on, so the player sees it is on.</summary>
    public UiImage? ToggleImage;
    public Color ToggleOnTint = Color.White;

    public virtual void OnPointerDown(PointerEvent pointer)
    {
        if (OnlyUp)
        {
            Pressed = !Pressed;
            return;
        }
        Pressed = true;
        PointerId = pointer.PointerId;
        PointerOld = pointer.Position;
    }

    public virtual void OnPointerUp(PointerEvent pointer)
    {
        if (!OnlyUp) Pressed = false;
    }

    // A hidden button hears no pointer going up: it lets go (a toggle too), so it comes back released.
    protected override void OnDisable()
    {
        Pressed = false;
        TouchDist = Vector2.Zero;
    }

    protected override void OnUpdate()
    {
        StepDrag();
        if (ToggleImage is { } image)
        {
            var tint = OnlyUp && Pressed ? ToggleOnTint : Color.White;
            if (image.Color != tint) image.Color = tint;
        }
    }

    private int _steppedFrame = -1;

    /// <summary>
    /// The drag step, once a frame: by this button's update or by the input manager's read,
    /// whichever comes first. A button shown again updates after the manager, which would otherwise
    /// read the drag a frame late.
    /// </summary>
    public void StepDrag()
    {
        if (!FixedTouchField || !IsActiveAndEnabled || _steppedFrame == Time.FrameCount) return;
        _steppedFrame = Time.FrameCount;
        TouchDrag.Step(Input, Pressed, PointerId, ref PointerOld, ref TouchDist);
    }
}
