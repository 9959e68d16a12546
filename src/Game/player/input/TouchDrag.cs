using System.Numerics;
using Shooter.Engine.Input;

namespace Shooter.Game.Player;

/// <summary>The per-frame drag step shared by the touch buttons and the look area.</summary>
internal static class TouchDrag
{
    /// <summary>
    /// Moves <paramref name="pointerOld"/> to the pressing pointer and sets the distance moved, y up.
    /// The pointer is the touch at index <paramref name="pointerId"/> of the current touch list
    /// (by index, not finger id), or the mouse when that index is out of range.
    /// </summary>
    public static void Step(IInput input, bool pressed, int pointerId, ref Vector2 pointerOld, ref Vector2 touchDist)
    {
        if (!pressed)
        {
            touchDist = Vector2.Zero;
            return;
        }
        Vector2 current = pointerId >= 0 && pointerId < input.TouchCount
            ? input.GetTouch(pointerId).Position
            : input.MousePosition;
        // Window pixels run downward; the distance runs upward like the mouse look axes, so a drag
        // up the screen looks up in touch mode as a mouse moved forward does on the desktop.
        var moved = current - pointerOld;
        touchDist = new Vector2(moved.X, -moved.Y);
        pointerOld = current;
    }
}
