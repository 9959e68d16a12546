/*
 * Runs the app's and the server's command lines in process, with callbacks that record whether the
 * program would have started. Run picks the program, collects both output streams into trimmed
 * lines and returns them with the exit code and that flag. The tests compare whole messages, so a
 * changed limit or wording in either program shows up here. Two further tests follow accepted
 * values into the server settings and a missing script into AppRunner.ReadScript.
 */
namespace Shooter.App.Tests;

/// <summary>Both programs refuse a wrong option the same way: one line naming it and the value, a hint, exit code 2.</summary>
public class OptionRefusalTests
{
    /// <summary>
    /// Any program name other than "app" selects the server, so a misspelt name in a test row would
    /// silently test the wrong command line.
    /// </summary>
    private static (int Code, string[] Lines, bool Ran) Run(string program, string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var ran = false;
        var code = program == "app"
            ? AppCommandLine.Run(args, _ => { ran = true; return 0; }, output, error)
            : Server.Program.Run(args, (_, _) => { ran = true; return 0; }, output, error);
        // Standard output comes first, then the error stream, whatever order they were written in.
        // Trimming also removes the '\r' of Windows line ends and the indent of help text, which
        // the StartsWith checks on help lines rely on.
        var lines = (output.ToString() + error.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (code, lines, ran);
    }

    [Theory]
    [InlineData("app", "--width abc", "--width must be a whole number from 320 to 7680, got 'abc'")]
    [InlineData("app", "--height 100", "--height must be a whole number from 240 to 4320, got '100'")]
    [InlineData("app", "--fps -1", "--fps must be a whole number from 0 to 1000, got '-1'")]
    [InlineData("app", "--frames 1e3", "--frames must be a whole number from 1 to 1000000, got '1e3'")]
    [InlineData("app", "--listen 70000", "--listen must be a whole number from 1 to 65535, got '70000'")]
    [InlineData("app", "--server nohost", "--server expects HOST:PORT with a port from 1 to 65535, got 'nohost'")]
    [InlineData("app", "--server host:0", "--server expects HOST:PORT with a port from 1 to 65535, got 'host:0'")]
    [InlineData("app", "--profile ../etc", "--profile must be 1 to 32 letters, digits, '-' or '_', got '../etc'")]
    [InlineData("app", "--demo castle", "--demo takes 'yard', 'widgets', 'avatars' or 'cover', got 'castle'")]
    [InlineData("app", "--fps", "--fps needs a value")]
    [InlineData("app", "--frob", "unknown option '--frob'")]
    [InlineData("app", "stray", "unexpected argument 'stray'")]
    [InlineData("app", "--width 800 --fps x --height 1", "--fps must be a whole number from 0 to 1000, got 'x'")] // the first problem only
    [InlineData("server", "--port abc", "--port must be a whole number from 1 to 65535, got 'abc'")]
    [InlineData("server", "--port 0", "--port must be a whole number from 1 to 65535, got '0'")]
    [InlineData("server", "--port", "--port needs a value")]
    [InlineData("server", "--bind 10.0.0", "--bind must be an IPv4 address, got '10.0.0'")]
    [InlineData("server", "--bind ::1", "--bind must be an IPv4 address, got '::1'")]
    [InlineData("server", "--listen 7777", "unknown option '--listen'")]
    [InlineData("server", "--max-per-address 0", "--max-per-address must be a whole number from 1 to 4000, got '0'")]
    [InlineData("server", "--max-peers 5000", "--max-peers must be a whole number from 1 to 4000, got '5000'")]
    [InlineData("server", "--sockets 0", "--sockets must be a whole number from 1 to 16, got '0'")]
    public void A_wrong_option_gets_one_line_a_hint_and_exit_code_2(string program, string args, string expected)
    {
        // Splitting on single spaces means a row can't hold an empty argument or one containing a
        // space; those cases are passed as arrays in the next test.
        var (code, lines, ran) = Run(program, args.Split(' '));
        Assert.Equal(2, code);
        Assert.False(ran);
        // Compares the complete output of both streams, so a second error, a usage dump or a stack
        // trace would fail as well. With "--width 800 --fps x --height 1" both --fps and --height
        // are wrong, yet only --fps may be named.
        Assert.Equal([expected, "Run with --help to see every option."], lines);
    }

    [Fact]
    public void Empty_names_and_paths_are_refused_too()
    {
        Assert.Equal("--name must be 1 to 24 printable characters, got ''", Run("app", ["--name", ""]).Lines[0]);
        Assert.Equal("--screenshot needs a file path, got ' '", Run("app", ["--screenshot", " "]).Lines[0]);
        // The bell character is echoed as '?', so a control character in an argument doesn't reach
        // the terminal through the error message.
        Assert.Equal("--name must be 1 to 24 printable characters, got 'a?b'", Run("app", ["--name", "a\u0007b"]).Lines[0]);
    }

    [Fact]
    public void Sound_options_run_and_help_still_prints_everything()
    {
        // The code and the flag come from two separate runs: the first also gives --bind, the
        // second leaves it out and must still start.
        Assert.Equal((0, true), (Run("server", ["--port", "9000", "--bind", "127.0.0.1"]).Code, Run("server", ["--port", "9000"]).Ran));
        var help = Run("server", ["--help"]);
        Assert.Equal(0, help.Code);
        Assert.Contains(help.Lines, l => l.StartsWith("--port", StringComparison.Ordinal));
        Assert.Contains(Run("app", ["--help"]).Lines, l => l.StartsWith("--autoplay", StringComparison.Ordinal));
    }

    [Fact]
    public void The_servers_limits_reach_it_as_given()
    {
        Server.Program.Settings? got = null;
        int code = Server.Program.Run(["--max-peers", "10", "--sockets", "2", "--max-per-address", "3", "--port", "9000"],
            settings => { got = settings; return 0; }, new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        // The four numbers all differ, so two settings swapped on the way would be noticed.
        Assert.Equal((9000, 10, 2, 3), (got!.Port, got.MaxPeers, got.Sockets, got.MaxPerAddress));
    }

    [Fact]
    public void A_missing_autoplay_script_is_named()
    {
        // The new Guid in the name makes sure no such file exists, even when test runs share the
        // temp folder.
        var (text, problem) = AppRunner.ReadScript(Path.Combine(Path.GetTempPath(), "no-such-script-" + Guid.NewGuid() + ".txt"));
        Assert.Null(text);
        Assert.StartsWith("--autoplay: no script at", problem);
    }
}
