/*
 * Answers each input query with "nothing happened", so code that reads input can run without a
 * device or a null check. Update does nothing, and the cursor settings are the only state.
 */
using System.Numerics;

namespace Shooter.Engine.Input;

/// <summary>No device: nothing is ever pressed. The default input of a world.</summary>
public sealed class NullInput : IInput
{
    /// <summary>
    /// One object can serve many users, who then also share its cursor settings.
    /// </summary>
    public static readonly NullInput Instance = new();

    public void Update(float deltaTime) { }
    public bool GetKey(Key key) => false;
    public bool GetKeyDown(Key key) => false;
    public bool GetKeyUp(Key key) => false;
    public bool AnyKey => false;
    public bool AnyKeyDown => false;
    public bool GetMouseButton(MouseButton button) => false;
    public bool GetMouseButtonDown(MouseButton button) => false;
    public bool GetMouseButtonUp(MouseButton button) => false;
    public Vector2 MousePosition => Vector2.Zero;
    public Vector2 MouseDelta => Vector2.Zero;
    public Vector2 ScrollDelta => Vector2.Zero;
    public float GetAxis(string name) => 0f;
    public float GetAxisRaw(string name) => 0f;
    public int TouchCount => 0;
    /// <summary>
    /// With TouchCount at 0 no index is valid, so a loop over the touches never gets here.
    /// </summary>
    public TouchPoint GetTouch(int index) => throw new ArgumentOutOfRangeException(nameof(index), index, "There are no touches.");
    public string TypedText => "";
    /// <summary>
    /// Remembered for the reader but applied to nothing.
    /// </summary>
    public CursorMode CursorLock { get; set; }
    public bool CursorVisible { get; set; } = true;
}
