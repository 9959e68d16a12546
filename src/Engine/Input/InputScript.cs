/*
 * Turns the text of an input script into a list of timed actions, plus a message for each line it
 * could not read. Parse cuts the text into lines, drops comments and blanks, and hands each
 * remaining line to TryParseLine, which reads the time first and then picks a case by the verb and
 * its arguments. The small Try helpers sit in the case guards, so a bad key, number or finger
 * makes the guard fail and the line ends as an error. Nothing here runs an action or keeps state
 * between calls.
 */
using System.Globalization;
using System.Numerics;

namespace Shooter.Engine.Input;

/// <summary>What a script line does.</summary>
public enum ScriptVerb
{
    KeyDown,
    KeyUp,
    KeyTap,
    MouseMove,
    Pointer,
    ButtonDown,
    ButtonUp,
    /// <summary>
    /// Written 'click x y'; the point is in Vector.
    /// </summary>
    Click,
    /// <summary>
    /// Written 'click' with any other arguments; the name is in Text, inner spaces included.
    /// </summary>
    ClickNamed,
    TouchAt,
    TouchLift,
    Type,
    Screenshot,
    Log,
    Wait,
    Quit,
    Bot,
    Mark,
    WaitFile,
}

/// <summary>One timed action: at a frame (1 = the first) or at a game time in seconds.</summary>
public sealed record ScriptAction(int Line, int Frame, double Seconds, ScriptVerb Verb,
    Key Key = Key.None, MouseButton Button = MouseButton.Left, Vector2 Vector = default, int Finger = 0, string Text = "");

/// <summary>
/// The text format of input scripts, one action per line: "&lt;when&gt; &lt;verb&gt; [arguments]", where
/// &lt;when&gt; is a frame number ("12") or seconds of game time ("1.5s"). Blank lines and lines starting
/// with '#' are skipped. A line that cannot be read is reported and skipped; it never stops the rest.
/// </summary>
public static class InputScript
{
    public static (List<ScriptAction> Actions, List<string> Errors) Parse(string text)
    {
        var actions = new List<ScriptAction>();
        var errors = new List<string>();
        // Null text reads as an empty script. Windows line ends work too, since the Trim below
        // removes the carriage return.
        var lines = (text ?? "").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            // A '#' after a space starts a trailing comment, whatever the verb: '12 log a #b'
            // keeps the text 'a', while '12 log a#b' keeps 'a#b'.
            var hash = line.IndexOf(" #", StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash].TrimEnd();
            }
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            // Numbers count from 1 and include skipped lines, so they match what a text editor
            // shows.
            if (TryParseLine(i + 1, line, out var action, out var error))
            {
                actions.Add(action!);
            }
            else
            {
                errors.Add($"input script line {i + 1}: {error} ('{Shorten(line)}')");
            }
        }
        // Written order; the player decides when each line falls due (frames and seconds only meet at run time).
        return (actions, errors);
    }

    /// <summary>
    /// On true, action is set and error is empty; on false, action is null and error says why.
    /// Parse relies on this when it adds the action without a null check.
    /// </summary>
    private static bool TryParseLine(int number, string line, out ScriptAction? action, out string error)
    {
        action = null;
        error = "";
        var parts = line.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2)
        {
            error = "expected '<frame or seconds> <action> [arguments]'";
            return false;
        }
        // A line fills just one of these: '12' gives frame 12 and seconds 0, '1.5s' gives frame 0
        // and seconds 1.5. As frames start at 1, frame 0 marks a line timed in seconds.
        int frame = 0;
        double seconds = 0;
        var when = parts[0];
        if (when.EndsWith('s'))
        {
            // The invariant culture reads '1.5' the same under any system locale. A lone 's'
            // leaves nothing to parse and is refused.
            if (!double.TryParse(when[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || seconds < 0 || seconds > 86400)
            {
                error = $"bad time '{when}'";
                return false;
            }
        }
        else if (!int.TryParse(when, NumberStyles.None, CultureInfo.InvariantCulture, out frame) || frame < 1)
        {
            error = $"bad frame '{when}' (frames start at 1)";
            return false;
        }
        // Verbs match in any letter case. parts[1] keeps its written form, which Rest needs to
        // find it in the line.
        var verb = parts[1].ToLowerInvariant();
        var args = parts.AsSpan(2);
        // Fills in the line number and time; the cases add their own arguments using 'with'.
        ScriptAction Make(ScriptVerb v) => new(number, frame, seconds, v);
        switch (verb)
        {
            // The guard also reads the argument, so an unknown key name fails here, fits no later
            // case and reaches the default error.
            case "down" or "up" or "tap" when args.Length == 1 && TryKey(args[0], out var key):
                action = Make(verb == "down" ? ScriptVerb.KeyDown : verb == "up" ? ScriptVerb.KeyUp : ScriptVerb.KeyTap) with { Key = key };
                return true;
            case "move" or "pointer" when args.Length == 2 && TryVector(args[0], args[1], out var v):
                action = Make(verb == "move" ? ScriptVerb.MouseMove : ScriptVerb.Pointer) with { Vector = v };
                return true;
            // Enum.TryParse takes numbers as well as names: 'press 1' means Right, and IsDefined
            // refuses a value such as 7.
            case "press" or "release" when args.Length == 1 && Enum.TryParse<MouseButton>(args[0], true, out var button) && Enum.IsDefined(button):
                action = Make(verb == "press" ? ScriptVerb.ButtonDown : ScriptVerb.ButtonUp) with { Button = button };
                return true;
            // Must stay before the named click, whose guard accepts these lines too: 'click 100
            // 200' is a point, 'click Play Now' a name.
            case "click" when args.Length == 2 && TryVector(args[0], args[1], out var at):
                action = Make(ScriptVerb.Click) with { Vector = at };
                return true;
            case "click" when args.Length >= 1:
                action = Make(ScriptVerb.ClickNamed) with { Text = Rest(line, parts) };
                return true;
            case "bot" when args.Length >= 1:
                action = Make(ScriptVerb.Bot) with { Text = Rest(line, parts) };
                return true;
            case "log" when args.Length >= 1:
                action = Make(ScriptVerb.Log) with { Text = Rest(line, parts) };
                return true;
            case "wait" when args.Length >= 1:
                action = Make(ScriptVerb.Wait) with { Text = Rest(line, parts) };
                return true;
            case "touch" when args.Length == 3 && TryFinger(args[0], out var finger) && TryVector(args[1], args[2], out var p):
                action = Make(ScriptVerb.TouchAt) with { Finger = finger, Vector = p };
                return true;
            case "lift" when args.Length == 1 && TryFinger(args[0], out var lifted):
                action = Make(ScriptVerb.TouchLift) with { Finger = lifted };
                return true;
            case "type" when args.Length >= 1:
                // A backslash followed by 'n' becomes a real line break, because a script line
                // cannot contain one.
                action = Make(ScriptVerb.Type) with { Text = Rest(line, parts).Replace("\\n", "\n", StringComparison.Ordinal) };
                return true;
            case "screenshot" when args.Length == 1:
                action = Make(ScriptVerb.Screenshot) with { Text = args[0] };
                return true;
            case "mark" when args.Length == 1:
                action = Make(ScriptVerb.Mark) with { Text = args[0] };
                return true;
            case "waitfile" when args.Length == 1:
                action = Make(ScriptVerb.WaitFile) with { Text = args[0] };
                return true;
            case "quit" when args.Length == 0:
                action = Make(ScriptVerb.Quit);
                return true;
            default:
                error = $"unknown action or wrong arguments '{parts[1]}'";
                return false;
        }
    }

    // The line after the time and the verb, spaces inside kept.
    private static string Rest(string line, string[] parts) =>
        line[(line.IndexOf(parts[1], parts[0].Length, StringComparison.Ordinal) + parts[1].Length)..].Trim();

    private static bool TryKey(string name, out Key key)
    {
        // Handled first because Enum.TryParse would take '7' as the numeric value 7. Here it
        // becomes Alpha0 + 7, which needs the ten digit keys to have consecutive values.
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            key = Key.Alpha0 + (name[0] - '0');
            return true;
        }
        // The last test refuses longer numbers such as '13', which would otherwise select
        // whichever key has that value.
        return Enum.TryParse(name, true, out key) && Enum.IsDefined(key) && key != Key.None && !int.TryParse(name, out _);
    }

    /// <summary>
    /// Both parts must be finite and within 100000 of zero; on failure value stays at zero.
    /// </summary>
    private static bool TryVector(string x, string y, out Vector2 value)
    {
        value = default;
        if (!float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out var vx)
            || !float.TryParse(y, NumberStyles.Float, CultureInfo.InvariantCulture, out var vy)
            || !float.IsFinite(vx) || !float.IsFinite(vy) || MathF.Abs(vx) > 100000 || MathF.Abs(vy) > 100000)
        {
            return false;
        }
        value = new Vector2(vx, vy);
        return true;
    }

    /// <summary>
    /// Digits only, without a sign, from 0 to 9.
    /// </summary>
    private static bool TryFinger(string text, out int finger) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out finger) && finger is >= 0 and < 10;

    /// <summary>
    /// Keeps error messages short: at most 60 characters of the line plus the dots.
    /// </summary>
    private static string Shorten(string line) => line.Length <= 60 ? line : line[..60] + "...";
}
