using System.Numerics;
using Shooter.Engine.Input;

namespace Shooter.Engine.Tests.Input;

public class ScriptedInputTests
{
    // Per frame 1..8: D = down this frame, H = held, U = up this frame, . = idle.
    [Theory]
    [InlineData("3 down W\n6 up W", "..DHHU..")]
    [InlineData("2 tap W", ".DU.....")]
    [InlineData("0.05s down W\n0.1s up W", "..DHHU..")]
    [InlineData("4 down W\n4 up W", "........")]
    [InlineData("# comment\n\n5 down w   # lower-case key names too\n7 up W", "....DHU.")]
    public void Keys_go_down_in_their_frame_and_stay_held_until_up(string script, string expected)
    {
        var input = ScriptedInput.FromText(script, e => Assert.Fail(e));
        var seen = "";
        for (var frame = 1; frame <= 8; frame++)
        {
            input.Update(1f / 60f);
            seen += input.GetKeyDown(Key.W) ? 'D' : input.GetKeyUp(Key.W) ? 'U' : input.GetKey(Key.W) ? 'H' : '.';
        }
        Assert.Equal(expected, seen);
    }

    // Frames of 0.1 s: the wait is due in frame 1 and W at 0.3 s of script time, which stands still while the
    // script waits. lineFrame: the frame whose start brings the log line (0 = before the script runs, -1 = never).
    [Theory]
    [InlineData(0, 3, null)]                          // already seen: no hold
    [InlineData(4, 5, null)]                          // held in frames 2-3, then 0.2 s more
    [InlineData(-1, 6, "gave up waiting for 'room ready'")] // the 0.35 s limit ends the hold in frame 5
    [InlineData(-2, 6, "gave up waiting for 'room ready'")] // one line before: the first wait uses it up
    public void Wait_holds_the_script_clock_until_the_log_line(int lineFrame, int expectedDownFrame, string? problem)
    {
        var script = lineFrame == -2 ? "0.05s wait room ready\n0.1s wait room ready\n0.3s down W" : "0.1s wait room ready\n0.3s down W";
        var input = new ScriptedInput(InputScript.Parse(script).Actions) { WaitLimitSeconds = 0.35 };
        string? reported = null;
        input.Problem = p => reported = p;
        if (lineFrame is 0 or -2)
        {
            input.NoteLogLine("[match] room ready now");
        }
        var downFrame = 0;
        for (var frame = 1; frame <= 12 && downFrame == 0; frame++)
        {
            if (frame == lineFrame)
            {
                input.NoteLogLine("room ready");
            }
            input.Update(0.1f);
            downFrame = input.GetKeyDown(Key.W) ? frame : 0;
        }
        Assert.Equal(expectedDownFrame, downFrame);
        if (problem is null)
        {
            Assert.Null(reported);
        }
        else
        {
            Assert.Contains(problem, reported);
        }
    }

    [Fact]
    public void Pointer_buttons_motion_touches_and_typing_replay()
    {
        var input = ScriptedInput.FromText("""
            1 pointer 100 200
            2 move 10 -5
            3 click 640 360
            4 press right
            5 release right
            6 touch 1 50 60
            7 touch 1 55 60
            8 lift 1
            9 type hello world
            """, e => Assert.Fail(e));
        var log = new List<string>();
        for (var frame = 1; frame <= 10; frame++)
        {
            input.Update(1f / 60f);
            var touch = input.TouchCount > 0 ? $" touch {input.GetTouch(0).FingerId} {input.GetTouch(0).Phase} {input.GetTouch(0).Position}" : "";
            log.Add($"{input.MousePosition} {input.MouseDelta}"
                + (input.GetMouseButtonDown(MouseButton.Left) ? " L" : "")
                + (input.GetMouseButton(MouseButton.Right) ? " R" : "")
                + touch + (input.TypedText.Length > 0 ? $" '{input.TypedText}'" : ""));
        }
        Assert.Equal(
        [
            "<100, 200> <100, 200>",
            "<110, 195> <10, -5>",
            "<640, 360> <530, 165> L",
            "<640, 360> <0, 0> R",
            "<640, 360> <0, 0>",
            "<640, 360> <0, 0> touch 1 Down <50, 60>",
            "<640, 360> <0, 0> touch 1 Moved <55, 60>",
            "<640, 360> <0, 0> touch 1 Up <55, 60>",
            "<640, 360> <0, 0> 'hello world'",
            "<640, 360> <0, 0>",
        ], log);
    }

    [Fact]
    public void Unreadable_lines_are_reported_and_skipped()
    {
        var errors = new List<string>();
        var input = ScriptedInput.FromText("""
            0 down W
            x down W
            3 down NoSuchKey
            3 fly away
            3 move 1
            3 touch 12 1 1
            -1s down W
            4 down A
            """, errors.Add);
        Assert.Equal(7, errors.Count);
        Assert.Contains("line 2", errors[1]);
        for (var i = 0; i < 4; i++)
        {
            input.Update(1f / 60f);
        }
        Assert.True(input.GetKeyDown(Key.A));
        Assert.False(input.GetKey(Key.W));
    }

    [Fact]
    public void Click_by_name_aims_at_the_resolved_widget_and_reports_a_missing_one()
    {
        var problems = new List<string>();
        var logged = new List<string>();
        var input = ScriptedInput.FromText("2 click Menu/Create Server\n3 click Nowhere\n3 log joined room one", e => Assert.Fail(e));
        input.ResolveNamed = name => name == "Menu/Create Server" ? new Vector2(210, 275) : null;
        input.Problem = problems.Add;
        input.LogRequested += logged.Add;
        input.Update(0.1f);
        input.Update(0.1f);
        Assert.Equal(new Vector2(210, 275), input.MousePosition);
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        input.Update(0.1f);
        Assert.Equal(["joined room one"], logged);
        Assert.Contains("Nowhere", Assert.Single(problems));
    }

    [Fact]
    public void Quit_and_screenshot_actions_raise_their_events_in_their_frame()
    {
        var input = ScriptedInput.FromText("2 screenshot out/a.png\n3 quit", e => Assert.Fail(e));
        var events = new List<string>();
        input.ScreenshotRequested += p => events.Add($"{input.Frame} shot {p}");
        input.QuitRequested += () => events.Add($"{input.Frame} quit");
        for (var i = 0; i < 4; i++)
        {
            input.Update(0.1f);
        }
        Assert.Equal(["2 shot out/a.png", "3 quit"], events);
        Assert.True(input.Finished);
    }
}
