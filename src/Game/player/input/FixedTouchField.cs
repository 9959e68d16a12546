using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.UI;

namespace Shooter.Game.Player;

/// <summary>The look area of the touch control set: dragging on it turns the view.</summary>
public sealed class FixedTouchField : Component, IPointerDown, IPointerUp
{
    /// <summary>Pixels the pressing pointer moved since the previous frame, y up (like the mouse look axes).</summary>
    public Vector2 TouchDist;
    public Vector2 PointerOld;
    public int PointerId;
    public bool Pressed;

    public void OnPointerDown(PointerEvent pointer)
    {
        Pressed = true;
        PointerId = pointer.PointerId;
        PointerOld = pointer.Position;
    }

    public void OnPointerUp(PointerEvent pointer) => Pressed = false;

    // Hidden, it hears no pointer going up: the drag ends.
    protected override void OnDisable()
    {
        Pressed = false;
        TouchDist = Vector2.Zero;
    }

    protected override void OnUpdate() => StepDrag();

    private int _steppedFrame = -1;

    /// <summary>The drag step, once a frame, by whichever of this update and the input manager's read comes first.</summary>
    public void StepDrag()
    {
        if (!IsActiveAndEnabled || _steppedFrame == Time.FrameCount) return;
        _steppedFrame = Time.FrameCount;
        TouchDrag.Step(Input, Pressed, PointerId, ref PointerOld, ref TouchDist);
    }
}
