/*
 * Checks that command line text turns into the right AppOptions, or into a refusal before the app
 * callback runs. Parse builds the real command with a callback that only records its options, so
 * the tests read both the exit code and what the app would have received. A last test checks
 * DisplayCheck.Problem on its own.
 */
using Shooter.Engine.Rendering;

namespace Shooter.App.Tests;

public class CommandLineTests
{
    private static (int Code, AppOptions? Options) Parse(params string[] args)
    {
        // Stays null unless the callback runs, which is how a test tells a refusal from a run with
        // default options.
        AppOptions? seen = null;
        var root = AppCommandLine.Build(options =>
        {
            seen = options;
            return 0;
        });
        var output = new StringWriter();
        var code = root.Parse(args).Invoke(new System.CommandLine.InvocationConfiguration { Output = output, Error = output });
        return (code, seen);
    }

    [Fact]
    public void Every_option_reaches_the_app()
    {
        var (code, o) = Parse("--server", "10.0.0.5:7777", "--listen", "7000", "--profile", "second", "--name", "Ann",
            "--touch", "--autoplay", "s.txt", "--screenshot", "out/a.png", "--frames", "30", "--width", "800", "--height", "600",
            "--fps", "30", "--msaa", "--mute", "--demo", "widgets");
        Assert.Equal(0, code);
        Assert.Equal(new AppOptions
        {
            Server = "10.0.0.5:7777", Listen = 7000, Profile = "second", Name = "Ann", Touch = true, Autoplay = "s.txt",
            Screenshot = "out/a.png", Frames = 30, Width = 800, Height = 600, FrameRateCap = 30, Mute = true, Antialias = true,
            Demo = "widgets",
        }, o);
        Assert.Equal(new AppOptions(), Parse().Options);
        // --demo may stand without a value and then means "yard"; leaving the option out gives the
        // default options checked above.
        Assert.Equal("yard", Parse("--demo").Options!.Demo);
    }

    [Theory]
    [InlineData("--server", "nohost")]
    [InlineData("--server", "host:0")]
    [InlineData("--server", "host:99999")]
    [InlineData("--listen", "0")]
    [InlineData("--profile", "../../etc")]
    [InlineData("--profile", "a/b")]
    [InlineData("--profile", "")]
    [InlineData("--frames", "0")]
    [InlineData("--width", "5")]
    [InlineData("--height", "abc")]
    [InlineData("--name", "")]
    [InlineData("--demo", "castle")]
    [InlineData("--unknown", "x")]
    public void Bad_arguments_are_refused_without_running_the_app(string option, string value)
    {
        var (code, options) = Parse(option, value);
        // Only a nonzero code is required here; the exact code and wording are pinned in
        // OptionRefusalTests.
        Assert.NotEqual(0, code);
        Assert.Null(options);
    }

    /// <summary>
    /// The display text goes from absent, to malformed, to well formed with no display behind it,
    /// and each stage has its own message.
    /// </summary>
    [Theory]
    [InlineData(null, "not set")]
    [InlineData("", "not set")]
    [InlineData("nonsense", "not of the form")]
    [InlineData(":9999", "nothing answers")]
    public void Without_a_display_the_problem_is_named_before_any_window_opens(string? display, string expected) =>
        Assert.Contains(expected, DisplayCheck.Problem(display));
}
