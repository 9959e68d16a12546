/*
 * Simulates an input device by keeping two sets of state: what the script wants and what the
 * current frame shows. The scripting methods mostly change the wanted or pending side, and Update
 * copies it to the frame side that the queries read. Keys and buttons also keep the previous
 * frame, and comparing the two frames gives the down and up edges. Explicit axis values are the
 * exception: they are read straight from their dictionary and count at once.
 */
using System.Numerics;

namespace Shooter.Engine.Input;

/// <summary>
/// An input device driven from code: tests and scripted playback set what is held, and each frame's
/// <see cref="Update"/> turns that into held/down/up edges. Axes "Horizontal"/"Vertical" follow
/// WASD and the arrows unless set explicitly; "Mouse X"/"Mouse Y" follow the mouse motion.
/// </summary>
public sealed class ManualInput : IInput
{
    /// <summary>
    /// The key arrays are indexed by key value, so a key above KeypadEnter would fall outside them
    /// and throw.
    /// </summary>
    private const int KeyCount = (int)Key.KeypadEnter + 1;
    private readonly bool[] _wantKeys = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _prevKeys = new bool[KeyCount];
    private readonly bool[] _tapKeys = new bool[KeyCount];
    private readonly bool[] _wantButtons = new bool[3];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _prevButtons = new bool[3];
    private readonly bool[] _tapButtons = new bool[3];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly List<TouchPoint> _wantTouches = new();
    private readonly List<TouchPoint> _touches = new();
    private Vector2 _pendingMotion, _pendingScroll, _wantPosition;
    private string _pendingText = "";

    /// <summary>Mouse axes per pixel of motion.</summary>
    public float MouseAxisScale { get; set; } = 0.05f;

    // ---- scripting side ----

    public void Hold(Key key) => _wantKeys[(int)key] = true;

    /// <summary>
    /// A Hold and a Release with no Update between them leave no trace, since only the final wanted
    /// state is copied.
    /// </summary>
    public void Release(Key key) => _wantKeys[(int)key] = false;

    /// <summary>Down in the next frame, up in the frame after.</summary>
    public void Tap(Key key)
    {
        // The next Update copies this as held and then clears it, so the Update after that shows
        // the key as up. Tapping a key that is already held therefore ends the hold.
        _wantKeys[(int)key] = true;
        _tapKeys[(int)key] = true;
    }

    public void Hold(MouseButton button) => _wantButtons[(int)button] = true;

    public void Release(MouseButton button) => _wantButtons[(int)button] = false;

    public void Tap(MouseButton button)
    {
        _wantButtons[(int)button] = true;
        _tapButtons[(int)button] = true;
    }

    /// <summary>Moves the pointer; the motion shows as the next frame's mouse delta.</summary>
    public void MoveMouse(Vector2 delta)
    {
        // Motion adds up until the next Update: moves of 3 and 2 pixels show as one delta of 5.
        _pendingMotion += delta;
        _wantPosition += delta;
    }

    /// <summary>
    /// Places the pointer without producing a mouse delta, unlike MoveMouse.
    /// </summary>
    public void SetMousePosition(Vector2 position) => _wantPosition = position;

    public void Scroll(Vector2 delta) => _pendingScroll += delta;

    /// <summary>Sets an axis value until cleared (overrides keys and mouse).</summary>
    public void SetAxis(string name, float value) => _axes[name] = value;

    /// <summary>
    /// The axis follows the keys or the mouse again; clearing one that was not set does nothing.
    /// </summary>
    public void ClearAxis(string name) => _axes.Remove(name);

    public void Type(string text) => _pendingText += text;

    /// <summary>The touches of the next frames until changed.</summary>
    public void SetTouches(params TouchPoint[] touches)
    {
        // Phases are not advanced here: a touch set as Down reads as Down in each frame until the
        // caller sets another.
        _wantTouches.Clear();
        _wantTouches.AddRange(touches);
    }

    /// <summary>
    /// Held keys and buttons show their up edge in the next Update, while axis overrides end
    /// immediately.
    /// </summary>
    public void ReleaseAll()
    {
        Array.Clear(_wantKeys);
        Array.Clear(_wantButtons);
        _wantTouches.Clear();
        _axes.Clear();
    }

    // ---- device side ----

    public void Update(float deltaTime)
    {
        // The old frame must be saved before it is overwritten, or no edge would ever show.
        Array.Copy(_keys, _prevKeys, KeyCount);
        Array.Copy(_wantKeys, _keys, KeyCount);
        for (int i = 0; i < KeyCount; i++)
        {
            // Runs after the copy, so the tap is seen for this frame and only the wanted state is
            // let go.
            if (!_tapKeys[i]) continue;
            _tapKeys[i] = false;
            _wantKeys[i] = false;
        }
        Array.Copy(_buttons, _prevButtons, 3);
        Array.Copy(_wantButtons, _buttons, 3);
        for (int i = 0; i < 3; i++)
        {
            if (!_tapButtons[i]) continue;
            _tapButtons[i] = false;
            _wantButtons[i] = false;
        }
        // Motion, scroll and text belong to one frame, so they are handed over and reset. The
        // position carries on.
        MouseDelta = _pendingMotion;
        _pendingMotion = Vector2.Zero;
        ScrollDelta = _pendingScroll;
        _pendingScroll = Vector2.Zero;
        MousePosition = _wantPosition;
        TypedText = _pendingText;
        _pendingText = "";
        _touches.Clear();
        _touches.AddRange(_wantTouches);
    }

    public bool GetKey(Key key) => _keys[(int)key];
    public bool GetKeyDown(Key key) => _keys[(int)key] && !_prevKeys[(int)key];
    public bool GetKeyUp(Key key) => !_keys[(int)key] && _prevKeys[(int)key];

    /// <summary>
    /// Looks at keys only; mouse buttons do not count.
    /// </summary>
    public bool AnyKey => Array.IndexOf(_keys, true) >= 0;

    public bool AnyKeyDown
    {
        get
        {
            for (int i = 0; i < KeyCount; i++)
                if (_keys[i] && !_prevKeys[i]) return true;
            return false;
        }
    }

    public bool GetMouseButton(MouseButton button) => _buttons[(int)button];
    public bool GetMouseButtonDown(MouseButton button) => _buttons[(int)button] && !_prevButtons[(int)button];
    public bool GetMouseButtonUp(MouseButton button) => !_buttons[(int)button] && _prevButtons[(int)button];

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public Vector2 ScrollDelta { get; private set; }

    public float GetAxis(string name) => GetAxisRaw(name);

    public float GetAxisRaw(string name)
    {
        // An explicit value wins even when it is 0, which lets a script silence held keys.
        if (_axes.TryGetValue(name, out float v)) return v;
        return name switch
        {
            Axes.Horizontal => Pair(Key.D, Key.Right) - Pair(Key.A, Key.Left),
            Axes.Vertical => Pair(Key.W, Key.Up) - Pair(Key.S, Key.Down),
            // Mouse Y grows when the mouse moves up; window pixels grow downwards.
            Axes.MouseX => MouseDelta.X * MouseAxisScale,
            Axes.MouseY => -MouseDelta.Y * MouseAxisScale,
            Axes.MouseScrollWheel => ScrollDelta.Y * 0.1f,
            _ => 0f,
        };
    }

    /// <summary>
    /// Two keys for one direction still give 1, and opposite directions held together cancel to 0.
    /// </summary>
    private float Pair(Key a, Key b) => _keys[(int)a] || _keys[(int)b] ? 1f : 0f;

    public int TouchCount => _touches.Count;

    /// <summary>
    /// An index outside 0 to TouchCount - 1 throws.
    /// </summary>
    public TouchPoint GetTouch(int index) => _touches[index];

    public string TypedText { get; private set; } = "";

    /// <summary>
    /// Only stored, as there is no real cursor to lock.
    /// </summary>
    public CursorMode CursorLock { get; set; }

    public bool CursorVisible { get; set; } = true;
}
