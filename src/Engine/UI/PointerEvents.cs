using System.Numerics;

namespace Shooter.Engine.UI;

/// <summary>One pointer event: the mouse has id -1, a touch has its finger id; positions in window pixels.</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 Delta)
{
    public const int MouseId = -1;
}

/// <summary>The pointer went down on this widget.</summary>
public interface IPointerDown
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>The pointer that went down on this widget went up (anywhere).</summary>
public interface IPointerUp
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>The pointer went down and up on this widget.</summary>
public interface IPointerClick
{
    void OnPointerClick(PointerEvent e);
}

/// <summary>The pointer came over this widget.</summary>
public interface IPointerEnter
{
    void OnPointerEnter(PointerEvent e);
}

/// <summary>The pointer left this widget.</summary>
public interface IPointerExit
{
    void OnPointerExit(PointerEvent e);
}

/// <summary>The pointer that went down on this widget moved while held.</summary>
public interface IPointerDrag
{
    void OnPointerDrag(PointerEvent e);
}
