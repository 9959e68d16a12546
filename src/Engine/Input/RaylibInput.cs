/*
 * Polls Raylib once per frame and stores the result, so the queries give the same answers until
 * the next Update. Update applies cursor changes first, then reads keys, typed text, motion,
 * pointer and buttons, and last derives the emulated finger from the pointer and left button it
 * has just read. Presses shorter than a frame are kept visible for one frame. A virtual pointer
 * follows the real one while the cursor is free and takes over while it is locked.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Shooter.Engine.Input;

/// <summary>
/// Keyboard, mouse and touch from the Raylib window. With the cursor locked the look axes get raw
/// motion (unbounded by the window's edge); when it is also visible, widgets get a pointer that the
/// engine draws and moves with the same motion. In touch emulation the left mouse button is finger 0.
/// </summary>
public sealed class RaylibInput : IInput
{
    private const int KeyCount = (int)Key.KeypadEnter + 1;
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    /// <summary>
    /// The real state at the last Update. It is separate from _keys, which also reports a key as
    /// held when it was only tapped within the frame.
    /// </summary>
    private readonly bool[] _physicalKeys = new bool[KeyCount];
    private readonly bool[] _physicalButtons = new bool[3];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _buttonsDown = new bool[3];
    private readonly bool[] _buttonsUp = new bool[3];
    private readonly StringBuilder _typed = new();
    private readonly TouchPoint[] _touch = new TouchPoint[1];
    private bool _touching;
    /// <summary>
    /// Keeps the finger countable for the frame in which it lifts.
    /// </summary>
    private bool _endedThisFrame;
    private Vector2 _virtualPointer;
    /// <summary>
    /// The last settings given to Raylib; ApplyCursor compares against them to find changes.
    /// </summary>
    private CursorMode _appliedLock = CursorMode.Free;
    private bool _appliedVisible = true;
    private int _skipDeltaFrames = 2;

    /// <summary>
    /// The Raylib window must already be open, because its size gives the starting pointer.
    /// </summary>
    public RaylibInput(bool touchEmulation)
    {
        TouchEmulation = touchEmulation;
        _virtualPointer = new Vector2(Raylib_cs.Raylib.GetScreenWidth() / 2f, Raylib_cs.Raylib.GetScreenHeight() / 2f);
    }

    /// <summary>The mouse plays one finger; its buttons then read as not pressed.</summary>
    public bool TouchEmulation { get; }

    /// <summary>Mouse axes per pixel of motion: a slow flick gives about 0.1 to 1 per frame.</summary>
    public float MouseAxisScale { get; set; } = 0.05f;

    public CursorMode CursorLock { get; set; }
    public bool CursorVisible { get; set; } = true;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public Vector2 ScrollDelta { get; private set; }
    public string TypedText { get; private set; } = "";
    /// <summary>
    /// Still 1 in the lifting frame, so that callers can read the Up phase; 0 from the next frame.
    /// </summary>
    public int TouchCount => _touching || _endedThisFrame ? 1 : 0;

    public void Update(float deltaTime)
    {
        // Goes first so that a change of lock starts the delta skipping before this frame's motion
        // is read.
        ApplyCursor();
        // Keys pressed and released between two frames only show in the key queue.
        Array.Clear(_down);
        // Each call takes one key off the queue, and 0 means it is empty.
        for (var queued = Raylib_cs.Raylib.GetKeyPressed(); queued != 0; queued = Raylib_cs.Raylib.GetKeyPressed())
        {
            var index = Array.IndexOf(RaylibKeys.Map, (KeyboardKey)queued);
            // Skips keys missing from the map (-1) and slot 0, which is not a usable key.
            if (index > 0)
            {
                _down[index] = true;
            }
        }
        for (var i = 1; i < KeyCount; i++)
        {
            var raylib = RaylibKeys.Map[i];
            var held = Raylib_cs.Raylib.IsKeyDown(raylib);
            // Adds to what the queue found rather than replacing it.
            _down[i] |= Raylib_cs.Raylib.IsKeyPressed(raylib);
            // A tap shorter than a frame reads as down and up in the same frame, and only once.
            _up[i] = (_physicalKeys[i] && !held) || (_down[i] && !held);
            _physicalKeys[i] = held;
            // A tap that is already over still counts as held for this one frame, so code that
            // polls GetKey sees it.
            _keys[i] = held || _down[i];
        }

        _typed.Clear();
        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            // Drops control characters, and also the surrogate range, for which ConvertFromUtf32
            // would throw.
            if (c is >= 32 and <= 0x10FFFF && c is not (>= 0xD800 and <= 0xDFFF))
            {
                _typed.Append(char.ConvertFromUtf32(c));
            }
        }
        TypedText = _typed.Length == 0 ? "" : _typed.ToString();

        var delta = Raylib_cs.Raylib.GetMouseDelta();
        if (_skipDeltaFrames > 0)
        {
            // The first frames after opening or re-locking report a jump to the window's centre.
            _skipDeltaFrames--;
            delta = Vector2.Zero;
        }
        MouseDelta = delta;
        ScrollDelta = Raylib_cs.Raylib.GetMouseWheelMoveV();
        var screen = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        if (CursorLock == CursorMode.Locked)
        {
            // A visible pointer moves with the motion and stays inside the window: at a width of
            // 1280, x runs from 0 to 1279. A hidden one rests at the centre.
            _virtualPointer = CursorVisible ? Vector2.Clamp(_virtualPointer + delta, Vector2.Zero, screen - Vector2.One) : screen / 2f;
            MousePosition = _virtualPointer;
        }
        else
        {
            MousePosition = Raylib_cs.Raylib.GetMousePosition();
            // Keeps the two in step, so a later lock starts from where the pointer was.
            _virtualPointer = MousePosition;
        }

        for (var b = 0; b < 3; b++)
        {
            var button = (Raylib_cs.MouseButton)b;
            var physical = Raylib_cs.Raylib.IsMouseButtonDown(button);
            // The second test catches a button that is held now but was not at the last Update,
            // even if Raylib reports no press.
            var pressed = Raylib_cs.Raylib.IsMouseButtonPressed(button) || (physical && !_physicalButtons[b]);
            _buttonsDown[b] = pressed;
            // A click shorter than a frame gives down and up together. The stored physical state
            // is then false, so the up does not repeat.
            _buttonsUp[b] = (_physicalButtons[b] && !physical) || (pressed && !physical);
            _physicalButtons[b] = physical;
            _buttons[b] = physical || pressed;
        }
        if (TouchEmulation)
        {
            UpdateEmulatedTouch();
        }
    }

    /// <summary>
    /// The range check makes None and out-of-range keys read as not pressed instead of failing on
    /// the array.
    /// </summary>
    public bool GetKey(Key key) => Valid(key) && _keys[(int)key];
    public bool GetKeyDown(Key key) => Valid(key) && _down[(int)key];
    public bool GetKeyUp(Key key) => Valid(key) && _up[(int)key];
    public bool AnyKey => Array.IndexOf(_keys, true) >= 0;
    public bool AnyKeyDown => Array.IndexOf(_down, true) >= 0;

    /// <summary>
    /// In emulation the click is reported as a touch instead, so one press is not handled twice.
    /// </summary>
    public bool GetMouseButton(MouseButton button) => !TouchEmulation && _buttons[(int)button];
    public bool GetMouseButtonDown(MouseButton button) => !TouchEmulation && _buttonsDown[(int)button];
    public bool GetMouseButtonUp(MouseButton button) => !TouchEmulation && _buttonsUp[(int)button];

    public float GetAxis(string name) => GetAxisRaw(name);

    public float GetAxisRaw(string name) => name switch
    {
        Axes.Horizontal => Pair(Key.D, Key.Right) - Pair(Key.A, Key.Left),
        Axes.Vertical => Pair(Key.W, Key.Up) - Pair(Key.S, Key.Down),
        Axes.MouseX => MouseDelta.X * MouseAxisScale,
        // Mouse Y grows when the mouse moves up; window pixels grow downwards.
        Axes.MouseY => -MouseDelta.Y * MouseAxisScale,
        Axes.MouseScrollWheel => ScrollDelta.Y * 0.1f,
        _ => 0f,
    };

    public TouchPoint GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {TouchCount} touches");
        }
        return _touch[0];
    }

    private void UpdateEmulatedTouch()
    {
        // Also right while the cursor is locked, since Update has already put the virtual pointer
        // here.
        var position = MousePosition;
        _endedThisFrame = false;
        // A click within one frame still lasts two as a touch: Down now, and Up in the next
        // Update, when the button no longer reads as held.
        if (_buttonsDown[0])
        {
            _touching = true;
            _touch[0] = new TouchPoint(0, position, Vector2.Zero, FingerPhase.Down);
        }
        else if (_touching && _buttons[0])
        {
            // Measured from the position stored in the last frame, so it must be taken before the
            // touch is replaced.
            var moved = position - _touch[0].Position;
            _touch[0] = new TouchPoint(0, position, moved, moved == Vector2.Zero ? FingerPhase.Held : FingerPhase.Moved);
        }
        else if (_touching)
        {
            _touching = false;
            _endedThisFrame = true;
            _touch[0] = new TouchPoint(0, position, position - _touch[0].Position, FingerPhase.Up);
        }
    }

    private void ApplyCursor()
    {
        // Raylib is called only on a change; repeating the lock each frame would keep restarting
        // the delta skipping.
        if (CursorLock == _appliedLock && CursorVisible == _appliedVisible)
        {
            return;
        }
        if (CursorLock == CursorMode.Locked && _appliedLock != CursorMode.Locked)
        {
            Raylib_cs.Raylib.DisableCursor();
            // This Update and the next one report no motion; the one after that is the first to
            // count.
            _skipDeltaFrames = 2;
        }
        else if (CursorLock != CursorMode.Locked && _appliedLock == CursorMode.Locked)
        {
            Raylib_cs.Raylib.EnableCursor();
            // Puts the system cursor where the virtual pointer was, so it does not jump on
            // unlocking.
            Raylib_cs.Raylib.SetMousePosition((int)_virtualPointer.X, (int)_virtualPointer.Y);
            _skipDeltaFrames = 2;
        }
        // While locked the system cursor stays hidden, and CursorVisible only affects the virtual
        // pointer.
        if (CursorLock != CursorMode.Locked)
        {
            if (CursorVisible)
            {
                Raylib_cs.Raylib.ShowCursor();
            }
            else
            {
                Raylib_cs.Raylib.HideCursor();
            }
        }
        _appliedLock = CursorLock;
        _appliedVisible = CursorVisible;
    }

    /// <summary>
    /// Either key gives 1, and both together still give 1.
    /// </summary>
    private float Pair(Key a, Key b) => _keys[(int)a] || _keys[(int)b] ? 1f : 0f;

    private static bool Valid(Key key) => key > Key.None && (int)key < KeyCount;
}
