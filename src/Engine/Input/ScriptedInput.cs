using System.Numerics;

namespace Shooter.Engine.Input;

/// <summary>
/// Replays an input script frame by frame (tests and --autoplay). An action scheduled for frame N
/// takes effect in frame N: a key put down there reads as down in that frame and as held in every
/// frame until its "up". Everything else behaves as <see cref="ManualInput"/>.
/// A "wait TEXT" action holds the script until a log line containing TEXT has been seen (see
/// <see cref="NoteLogLine"/>), at most <see cref="WaitLimitSeconds"/>; while it holds, the script's
/// clock stands still, so the seconds of later lines count on from the moment the wait ended.
/// A wait counts only lines written since the previous wait ended (or the script began), so an
/// event that happens just before its wait starts is not missed, and one from earlier in the
/// script does not count twice. Frame-numbered lines keep counting frames.
/// Windows in separate processes meet through marker files: "mark PATH" asks for the file PATH to
/// be written, and "waitfile PATH" holds like a wait until that file exists (lines logged while it
/// holds still count for the next wait).
/// Lines run in order of their time, frame and seconds lines merged: the lines that fall due in one
/// frame run in that frame, earliest time first (a frame line's time is the time of its frame), the
/// written order breaking ties. Lines that fell due while the script was held (or behind a line that
/// started a hold) run one per frame in that order once the hold ends, so a click waits for the
/// frame after the one before it instead of landing in the same frame.
/// </summary>
public sealed class ScriptedInput : IInput
{
    private readonly ManualInput _inner = new();
    private readonly List<ScriptAction> _frameLines;
    private readonly List<ScriptAction> _secondLines;
    // Lines that have fallen due and not run yet, in running order; each with the frame it fell due in.
    private readonly Queue<(ScriptAction Action, int DueFrame)> _due = new();
    private readonly List<(ScriptAction Action, int Index)> _dueNow = new(8);
    private readonly Dictionary<ScriptAction, int> _writtenIndex = new(ReferenceEqualityComparer.Instance);
    private int _nextFrameLine;
    // Frame times add up float steps; a line written for a frame's time still counts as on it.
    private const double TimeTolerance = 1e-6;
    private int _nextSecondLine;
    private readonly List<TouchPoint> _touches = new(4);
    private bool _hadTouches;
    private int _frame;
    private double _time;
    private Vector2 _pointer;
    private readonly List<string> _waitTexts = [];
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private ScriptAction? _waiting;
    private double _waited;
    private double _waitReportedAt;
    // The script's own reports name the texts it waits for; those lines must not end the wait.
    private bool _reporting;

    public ScriptedInput(IEnumerable<ScriptAction> actions)
    {
        List<ScriptAction> all = [.. actions];
        for (var i = 0; i < all.Count; i++)
        {
            _writtenIndex[all[i]] = i;
        }
        _frameLines = [.. all.Where(a => a.Frame > 0).OrderBy(a => a.Frame).ThenBy(a => _writtenIndex[a])];
        _secondLines = [.. all.Where(a => a.Frame <= 0).OrderBy(a => a.Seconds).ThenBy(a => _writtenIndex[a])];
        foreach (var action in all)
        {
            if (action.Verb == ScriptVerb.Wait && !_waitTexts.Contains(action.Text))
            {
                _waitTexts.Add(action.Text);
            }
        }
    }

    /// <summary>
    /// How long one "wait" may hold the script, in game seconds, before it gives up: long enough
    /// for a whole one-minute match on a loaded machine, short of the checks' own time-outs.
    /// </summary>
    public double WaitLimitSeconds { get; init; } = 120;

    /// <summary>Whether a "waitfile" marker exists; the file system unless a test says otherwise.</summary>
    public Func<string, bool> FileExists { get; init; } = File.Exists;

    /// <summary>
    /// A hold this long (game seconds) is reported through <see cref="Problem"/> by its line number, and
    /// again after each such stretch, so the log of a game stopped from outside says where its script stood.
    /// </summary>
    public double WaitReportSeconds { get; init; } = 30;

    /// <summary>Tells the script that a line was written to the log; "wait" actions look for it.</summary>
    public void NoteLogLine(string line)
    {
        if (_reporting)
        {
            return;
        }
        for (var i = 0; i < _waitTexts.Count; i++)
        {
            if (line.Contains(_waitTexts[i], StringComparison.Ordinal))
            {
                _seen.Add(_waitTexts[i]);
            }
        }
    }

    /// <summary>The script is holding at a "wait" action.</summary>
    public bool IsWaiting => _waiting is not null;

    /// <summary>Reads a script; unreadable lines go to <paramref name="log"/> and are skipped.</summary>
    public static ScriptedInput FromText(string text, Action<string> log)
    {
        var (actions, errors) = InputScript.Parse(text);
        foreach (var error in errors)
        {
            log(error);
        }
        return new ScriptedInput(actions);
    }

    /// <summary>The script asked for a screenshot to this path.</summary>
    public event Action<string>? ScreenshotRequested;

    /// <summary>The script asked for a line in the log (markers for end-to-end checks).</summary>
    public event Action<string>? LogRequested;

    /// <summary>The script asked for the marker file at this path ("mark"), for another window's "waitfile".</summary>
    public event Action<string>? MarkRequested;

    /// <summary>
    /// The script hands the local player to a computer-driven source ("bot aim Bob", "bot off");
    /// the game decides what the words mean.
    /// </summary>
    public event Action<string>? BotRequested;

    /// <summary>Finds the window position of a widget by entity name or path, for "click NAME".</summary>
    public Func<string, Vector2?>? ResolveNamed { get; set; }

    /// <summary>Reports actions that could not be carried out (a widget not found).</summary>
    public Action<string>? Problem { get; set; }

    /// <summary>The script asked the app to quit.</summary>
    public event Action? QuitRequested;

    /// <summary>Frames stepped so far (1 during the first).</summary>
    public int Frame => _frame;

    public bool Finished => _nextFrameLine >= _frameLines.Count && _nextSecondLine >= _secondLines.Count && _due.Count == 0;

    public CursorMode CursorLock { get => _inner.CursorLock; set => _inner.CursorLock = value; }
    public bool CursorVisible { get => _inner.CursorVisible; set => _inner.CursorVisible = value; }

    public void Update(float deltaTime)
    {
        _frame++;
        if (_waiting is not null)
        {
            _waited += deltaTime;
            var forFile = _waiting.Verb == ScriptVerb.WaitFile;
            if (Satisfied(_waiting))
            {
                _waiting = null;
            }
            else if (_waited > WaitLimitSeconds)
            {
                Report($"input script line {_waiting.Line}: gave up waiting for {(forFile ? "file " : "")}'{_waiting.Text}' after {WaitLimitSeconds:0.#} s");
                if (!forFile)
                {
                    _seen.Clear();
                }
                _waiting = null;
            }
            else if (_waited >= _waitReportedAt + WaitReportSeconds)
            {
                _waitReportedAt += WaitReportSeconds;
                // Without the awaited text: a check that counts or rules out that text in the log must not see it here.
                Report($"input script line {_waiting.Line}: still waiting after {_waitReportedAt:0.#} s (gives up at {WaitLimitSeconds:0.#} s)");
            }
        }
        if (_waiting is null)
        {
            _time += deltaTime;
        }
        // Fingers lifted last frame are gone; new ones have settled.
        for (var i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.Phase is FingerPhase.Up or FingerPhase.Cancelled)
            {
                _touches.RemoveAt(i);
            }
            else
            {
                _touches[i] = t with { Phase = FingerPhase.Held, DeltaPosition = Vector2.Zero };
            }
        }
        QueueLinesFallingDue();
        RunDueLines();
        if (_touches.Count > 0 || _hadTouches)
        {
            _inner.SetTouches([.. _touches]);
        }
        _hadTouches = _touches.Count > 0;
        _inner.Update(deltaTime);
    }

    // Frame lines fall due in their frame; seconds lines when the script clock reaches them (it stands
    // still while held, so only frame lines fall due then). Sorted by time, the written order on ties.
    private void QueueLinesFallingDue()
    {
        _dueNow.Clear();
        while (_nextSecondLine < _secondLines.Count && _secondLines[_nextSecondLine].Seconds <= _time + TimeTolerance)
        {
            var line = _secondLines[_nextSecondLine++];
            _dueNow.Add((line, _writtenIndex[line]));
        }
        var secondsCount = _dueNow.Count;
        while (_nextFrameLine < _frameLines.Count && _frameLines[_nextFrameLine].Frame <= _frame)
        {
            var line = _frameLines[_nextFrameLine++];
            _dueNow.Add((line, _writtenIndex[line]));
        }
        // Seconds lines due now are at or before this frame's time: they go first unless they fall on it.
        var s = 0;
        var f = secondsCount;
        while (s < secondsCount || f < _dueNow.Count)
        {
            bool takeSecond;
            if (s >= secondsCount)
            {
                takeSecond = false;
            }
            else if (f >= _dueNow.Count)
            {
                takeSecond = true;
            }
            else
            {
                var onThisFrame = Math.Abs(_dueNow[s].Action.Seconds - _time) <= TimeTolerance;
                takeSecond = !onThisFrame || _dueNow[s].Index < _dueNow[f].Index;
            }
            _due.Enqueue((_dueNow[takeSecond ? s++ : f++].Action, _frame));
        }
    }

    // Lines that fell due this frame all run now; once the script is behind (a hold), one per frame.
    private void RunDueLines()
    {
        var behind = _due.Count > 0 && _due.Peek().DueFrame < _frame;
        while (_waiting is null && _due.Count > 0)
        {
            Apply(_due.Dequeue().Action);
            if (behind)
            {
                break;
            }
        }
    }

    private void Apply(ScriptAction action)
    {
        switch (action.Verb)
        {
            case ScriptVerb.KeyDown:
                _inner.Hold(action.Key);
                break;
            case ScriptVerb.KeyUp:
                _inner.Release(action.Key);
                break;
            case ScriptVerb.KeyTap:
                _inner.Tap(action.Key);
                break;
            case ScriptVerb.MouseMove:
                _pointer += action.Vector;
                _inner.MoveMouse(action.Vector);
                break;
            case ScriptVerb.Pointer:
                _inner.MoveMouse(action.Vector - _pointer);
                _pointer = action.Vector;
                break;
            case ScriptVerb.ButtonDown:
                _inner.Hold(action.Button);
                break;
            case ScriptVerb.ButtonUp:
                _inner.Release(action.Button);
                break;
            case ScriptVerb.Click:
                _inner.MoveMouse(action.Vector - _pointer);
                _pointer = action.Vector;
                _inner.Tap(MouseButton.Left);
                break;
            case ScriptVerb.ClickNamed:
                if (ResolveNamed?.Invoke(action.Text) is { } target)
                {
                    _inner.MoveMouse(target - _pointer);
                    _pointer = target;
                    _inner.Tap(MouseButton.Left);
                }
                else
                {
                    Report($"input script line {action.Line}: no visible widget named '{action.Text}' to click");
                }
                break;
            case ScriptVerb.Log:
                LogRequested?.Invoke(action.Text);
                break;
            case ScriptVerb.Bot:
                BotRequested?.Invoke(action.Text);
                break;
            case ScriptVerb.TouchAt:
                SetTouch(action.Finger, action.Vector);
                break;
            case ScriptVerb.TouchLift:
                LiftTouch(action.Finger);
                break;
            case ScriptVerb.Type:
                _inner.Type(action.Text);
                break;
            case ScriptVerb.Screenshot:
                ScreenshotRequested?.Invoke(action.Text);
                break;
            case ScriptVerb.Wait:
            case ScriptVerb.WaitFile:
                if (!Satisfied(action))
                {
                    _waiting = action;
                    _waited = 0;
                    _waitReportedAt = 0;
                }
                break;
            case ScriptVerb.Mark:
                MarkRequested?.Invoke(action.Text);
                break;
            case ScriptVerb.Quit:
                QuitRequested?.Invoke();
                break;
        }
    }

    private void Report(string problem)
    {
        _reporting = true;
        try
        {
            Problem?.Invoke(problem);
        }
        finally
        {
            _reporting = false;
        }
    }

    /// <summary>Whether a "wait" (its text seen, and used up) or a "waitfile" (its marker there) may go on.</summary>
    private bool Satisfied(ScriptAction wait) =>
        wait.Verb == ScriptVerb.WaitFile ? FileExists(wait.Text) : UseSeen(wait.Text);

    private bool UseSeen(string text)
    {
        if (!_seen.Contains(text))
        {
            return false;
        }
        _seen.Clear();
        return true;
    }

    private void SetTouch(int finger, Vector2 position)
    {
        for (var i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].FingerId == finger)
            {
                var old = _touches[i];
                _touches[i] = new TouchPoint(finger, position, position - old.Position, FingerPhase.Moved);
                return;
            }
        }
        _touches.Add(new TouchPoint(finger, position, Vector2.Zero, FingerPhase.Down));
    }

    private void LiftTouch(int finger)
    {
        for (var i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].FingerId == finger)
            {
                _touches[i] = _touches[i] with { Phase = FingerPhase.Up, DeltaPosition = Vector2.Zero };
            }
        }
    }

    public bool GetKey(Key key) => _inner.GetKey(key);
    public bool GetKeyDown(Key key) => _inner.GetKeyDown(key);
    public bool GetKeyUp(Key key) => _inner.GetKeyUp(key);
    public bool AnyKey => _inner.AnyKey;
    public bool AnyKeyDown => _inner.AnyKeyDown;
    public bool GetMouseButton(MouseButton button) => _inner.GetMouseButton(button);
    public bool GetMouseButtonDown(MouseButton button) => _inner.GetMouseButtonDown(button);
    public bool GetMouseButtonUp(MouseButton button) => _inner.GetMouseButtonUp(button);
    public Vector2 MousePosition => _inner.MousePosition;
    public Vector2 MouseDelta => _inner.MouseDelta;
    public Vector2 ScrollDelta => _inner.ScrollDelta;
    public float GetAxis(string name) => _inner.GetAxis(name);
    public float GetAxisRaw(string name) => _inner.GetAxisRaw(name);
    public int TouchCount => _inner.TouchCount;
    public TouchPoint GetTouch(int index) => _inner.GetTouch(index);
    public string TypedText => _inner.TypedText;
}
