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

    // Frames of 0.1 s, so frame N is at N/10 s of script time while nothing holds. "x" is the log line a
    // wait looks for, written at the start of frame xFrame (0 = never). Result: "frame:marker" in running order.
    [Theory]
    [InlineData("3 log a\n0.5s log b\n6 log c", 0, "3:a 5:b 6:c")]                       // seconds between frames
    [InlineData("6 log c\n0.5s log b\n3 log a", 0, "3:a 5:b 6:c")]                       // written order does not matter
    [InlineData("0.3s log s\n3 log f", 0, "3:s 3:f")]                                     // same time: written order
    [InlineData("3 log f\n0.3s log s", 0, "3:f 3:s")]
    [InlineData("3 log f\n0.25s log s", 0, "3:s 3:f")]                                    // earlier seconds go first
    [InlineData("2 log a\n2 log b\n0.2s log c", 0, "2:a 2:b 2:c")]                       // due together, not behind: one frame
    [InlineData("1 wait x\n2 log a\n3 log b\n8 log c", 5, "5:a 6:b 8:c")]                // fell due while held: one per frame
    [InlineData("1 wait x\n2 log a\n3 log b\n6 log c", 5, "5:a 6:b 7:c")]                // a line due meanwhile queues behind
    [InlineData("1 wait x\n1 log a\n0.1s log b\n2 log c", 4, "4:a 5:b 6:c")]             // ... lines behind a hold too, in time order
    [InlineData("1 wait x\n0.2s log s\n4 log f", 4, "4:s 4:f")]                          // seconds count on from the end of the hold
    [InlineData("1 wait x\n2 log a\n0.3s log b", 0, "7:a 8:b")]                          // gave up (0.55 s limit) in frame 7
    [InlineData("1 log a\n2 wait x\n2 log b\n3 log c", 1, "1:a 2:b 3:c")]                // already seen: no hold
    public void Lines_run_in_order_of_their_time_frames_and_seconds_merged(string script, int xFrame, string expected)
    {
        var input = new ScriptedInput(InputScript.Parse(script).Actions) { WaitLimitSeconds = 0.55 };
        var ran = new List<string>();
        input.LogRequested += text => ran.Add($"{input.Frame}:{text}");
        for (var frame = 1; frame <= 12; frame++)
        {
            if (frame == xFrame)
            {
                input.NoteLogLine("x");
            }
            input.Update(0.1f);
        }
        Assert.Equal(expected, string.Join(' ', ran));
        Assert.True(input.Finished);
    }

    // Frames of 0.1 s: a long hold is reported every 0.2 s until the 0.55 s limit; the reports do not name
    // the awaited text (checks count it in the log), and the give-up's line, which does, is not taken as seen.
    [Fact]
    public void A_long_wait_is_reported_while_it_holds_and_its_reports_do_not_end_it()
    {
        var input = new ScriptedInput(InputScript.Parse("0.1s wait room ready\n0.2s log after").Actions) { WaitLimitSeconds = 0.55, WaitReportSeconds = 0.2 };
        var reports = new List<string>();
        input.Problem = p =>
        {
            reports.Add($"{input.Frame}: {p}");
            input.NoteLogLine(p);
        };
        var ran = new List<string>();
        input.LogRequested += text => ran.Add($"{input.Frame}:{text}");
        for (var frame = 1; frame <= 10; frame++)
        {
            input.Update(0.1f);
        }
        Assert.Equal(
        [
            "3: input script line 1: still waiting after 0.2 s (gives up at 0.6 s)",
            "5: input script line 1: still waiting after 0.4 s (gives up at 0.6 s)",
            "7: input script line 1: gave up waiting for 'room ready' after 0.6 s",
        ], reports);
        Assert.Equal(["7:after"], ran);
    }

    // Frames of 0.1 s and a 0.35 s limit. Another window's marker file appears at the start of fileFrame
    // (0 = never, -1 = before the script runs); "x" is logged at the start of xFrame (0 = never).
    [Theory]
    [InlineData(-1, 0, "1:m 3:after", null)]                                // already there: no hold
    [InlineData(4, 0, "1:m 5:after", null)]                                 // held in frames 2-3, then 0.1 s more
    [InlineData(0, 0, "1:m 6:after", "gave up waiting for file 'out/go'")]  // the limit ends the hold in frame 5
    [InlineData(4, 3, "1:m 4:x-seen 5:after", null)]                       // a line logged during the hold counts for the next wait
    public void Waitfile_holds_the_script_until_another_window_marks(int fileFrame, int xFrame, string expected, string? problem)
    {
        var script = xFrame == 0
            ? "1 mark out/mine\n0.1s waitfile out/go\n0.3s log after"
            : "1 mark out/mine\n0.1s waitfile out/go\n0.2s wait x\n0.2s log x-seen\n0.3s log after";
        var exists = fileFrame == -1;
        var input = new ScriptedInput(InputScript.Parse(script).Actions) { WaitLimitSeconds = 0.35, FileExists = path => path == "out/go" && exists };
        var ran = new List<string>();
        string? reported = null;
        input.Problem = p => reported = p;
        input.LogRequested += text => ran.Add($"{input.Frame}:{text}");
        input.MarkRequested += path => ran.Add($"{input.Frame}:{(path == "out/mine" ? "m" : path)}");
        for (var frame = 1; frame <= 12; frame++)
        {
            exists |= frame == fileFrame;
            if (frame == xFrame)
            {
                input.NoteLogLine("x");
            }
            input.Update(0.1f);
        }
        Assert.Equal(expected, string.Join(' ', ran));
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
    public void The_readme_example_releases_w_before_it_quits()
    {
        // At 60 frames a second 1.5 s is frame 90: W is held from frame 60 through 89 and the quit comes last.
        var input = ScriptedInput.FromText("""
            30 click 640 400
            60 down W
            1.5s up W
            90 move 120 0
            120 screenshot out/walk.png
            121 quit
            """, e => Assert.Fail(e));
        int? down = null, up = null, quit = null;
        input.QuitRequested += () => quit = input.Frame;
        for (var frame = 1; frame <= 130; frame++)
        {
            input.Update(1f / 60f);
            down ??= input.GetKeyDown(Key.W) ? frame : null;
            up ??= input.GetKeyUp(Key.W) ? frame : null;
        }
        Assert.Equal((60, 90, 121), (down, up, quit));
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
            3 mark
            3 waitfile two words
            4 down A
            """, errors.Add);
        Assert.Equal(9, errors.Count);
        Assert.Contains("line 2", errors[1]);
        for (var i = 0; i < 4; i++)
        {
            input.Update(1f / 60f);
        }
        Assert.True(input.GetKeyDown(Key.A));
        Assert.False(input.GetKey(Key.W));
    }

    [Fact]
    public void A_bot_line_hands_its_words_to_the_game_in_its_frame()
    {
        var asked = new List<string>();
        var input = ScriptedInput.FromText("2 bot attack Bob the Brave\n3 bot off", e => Assert.Fail(e));
        input.BotRequested += text => asked.Add($"{input.Frame}:{text}");
        for (int i = 0; i < 3; i++) input.Update(0.1f);
        Assert.Equal(["2:attack Bob the Brave", "3:off"], asked);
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
