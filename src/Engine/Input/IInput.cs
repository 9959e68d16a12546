using System.Numerics;

namespace Shooter.Engine.Input;

/// <summary>
/// One world's input device. The world calls <see cref="Update"/> at the start of every frame;
/// the queries then answer for that frame. Positions are window pixels, origin top-left, Y down.
/// </summary>
public interface IInput
{
    /// <summary>Advances the device to a new frame (edges "down"/"up" are relative to the previous frame).</summary>
    void Update(float deltaTime);

    /// <summary>Held this frame.</summary>
    bool GetKey(Key key);

    /// <summary>Went down this frame.</summary>
    bool GetKeyDown(Key key);

    /// <summary>Went up this frame.</summary>
    bool GetKeyUp(Key key);

    bool AnyKey { get; }
    bool AnyKeyDown { get; }

    bool GetMouseButton(MouseButton button);
    bool GetMouseButtonDown(MouseButton button);
    bool GetMouseButtonUp(MouseButton button);

    /// <summary>The pointer the widgets see, in window pixels.</summary>
    Vector2 MousePosition { get; }

    /// <summary>Mouse motion this frame in pixels (raw motion when the look mode is on).</summary>
    Vector2 MouseDelta { get; }

    /// <summary>Wheel motion this frame (Y: up positive).</summary>
    Vector2 ScrollDelta { get; }

    /// <summary>A named axis (<see cref="Axes"/>): keys give -1..1, mouse axes give scaled motion per frame.</summary>
    float GetAxis(string name);

    /// <summary>As <see cref="GetAxis"/> without any smoothing.</summary>
    float GetAxisRaw(string name);

    int TouchCount { get; }

    TouchPoint GetTouch(int index);

    /// <summary>Characters typed this frame, for text fields.</summary>
    string TypedText { get; }

    CursorMode CursorLock { get; set; }

    bool CursorVisible { get; set; }
}

/// <summary>Names of the standard axes.</summary>
public static class Axes
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string MouseScrollWheel = "Mouse ScrollWheel";
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

public enum CursorMode { Free, Locked, Confined }

public enum FingerPhase { Down, Moved, Held, Up, Cancelled }

/// <summary>One finger on the screen this frame.</summary>
public readonly record struct TouchPoint(int FingerId, Vector2 Position, Vector2 DeltaPosition, FingerPhase Phase);
