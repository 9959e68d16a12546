using System.Numerics;
using Shooter.Engine.Input;

namespace Shooter.Game.Player;

/// <summary>The per-frame drag step shared by the touch buttons and the look area.</summary>
internal static class TouchDrag
{
    /// <summary>
    /// Moves <paramref name="pointerOld"/> to the pressing pointer and sets the distance moved.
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
        touchDist = current - pointerOld;
        pointerOld = current;
    }
}
