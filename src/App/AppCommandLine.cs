/*
 * Turns the process arguments into a checked AppOptions and hands it to a callback that runs the
 * app. Build attaches the checks to the shared static options before it makes the root command, so
 * any parse already sees them. When the command's action fires, Read copies the parsed values into
 * the record. The checks added here look only at the text of a value; reading a script and using
 * the server address come later, in AppRunner.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Shooter.CommandLine;
using Shooter.Engine;

namespace Shooter.App;

/// <summary>The app's options, parsed and checked with System.CommandLine.</summary>
public static class AppCommandLine
{
    private static readonly Option<string?> ServerOption = new("--server")
    {
        Description = "Join the room server at HOST:PORT instead of starting one inside the game",
        HelpName = "HOST:PORT",
    };

    private static readonly Option<int?> ListenOption = PlainCommandLine.OptionalWholeNumber("--listen",
        "Open the embedded room server to the LAN on this UDP port", 1, 65535, "PORT");

    private static readonly Option<string> ProfileOption = new("--profile")
    {
        Description = "Separate preferences and save file, so two windows on one machine are two players",
        HelpName = "NAME",
        DefaultValueFactory = _ => "default",
    };

    private static readonly Option<string?> NameOption = new("--name")
    {
        Description = "Player nickname",
        HelpName = "NICK",
    };

    private static readonly Option<bool> TouchOption = new("--touch")
    {
        Description = "Show the touch control set; the mouse acts as one finger",
    };

    private static readonly Option<string?> AutoplayOption = new("--autoplay")
    {
        Description = "Replay a script of timed key, mouse and pointer actions (format in the README)",
        HelpName = "SCRIPT",
    };

    private static readonly Option<string?> ScreenshotOption = new("--screenshot")
    {
        Description = "Write a PNG of the window after --frames frames, then exit",
        HelpName = "PATH",
    };

    private static readonly Option<int> FramesOption = PlainCommandLine.WholeNumber("--frames",
        "Frames to run before the screenshot", 60, 1, 1_000_000, "N");

    private static readonly Option<int> WidthOption = PlainCommandLine.WholeNumber("--width", "Window width in pixels", 1280, 320, 7680);

    private static readonly Option<int> HeightOption = PlainCommandLine.WholeNumber("--height", "Window height in pixels", 720, 240, 4320);

    private static readonly Option<int> FpsOption = PlainCommandLine.WholeNumber("--fps", "Frame-rate cap (0 = uncapped)", 60, 0, 1000);

    private static readonly Option<bool> MsaaOption = new("--msaa")
    {
        Description = "Smooth edges with 4x multisampling (costly on software renderers)",
    };

    private static readonly Option<bool> MuteOption = new("--mute")
    {
        Description = "Do not open a sound device",
    };

    /// <summary>
    /// ZeroOrOne lets --demo stand alone. Three cases reach Read: absent gives null and so the
    /// game, bare gives 'yard', and a named scene gives that name.
    /// </summary>
    private static readonly Option<string?> DemoOption = new("--demo")
    {
        Description = "Open the engine's demo scene instead of the game: 'yard' (default), 'widgets', 'avatars' (the game's player bodies) or 'cover' (what hides their name tags)",
        HelpName = "SCENE",
        Arity = ArgumentArity.ZeroOrOne,
    };

    private static readonly object s_validatorsGate = new();
    /// <summary>
    /// Guarded by s_validatorsGate. The options are static while Build may run many times, and
    /// Validators.Add appends, so without this flag a second Build would report a bad value twice.
    /// </summary>
    private static bool s_validatorsAdded;

    /// <summary>
    /// Parses and checks <paramref name="args"/>, then runs the app; a bad option gets one line, a hint
    /// to --help and exit code 2.
    /// </summary>
    public static int Run(string[] args, Func<AppOptions, int> run, TextWriter? output = null, TextWriter? error = null) =>
        PlainCommandLine.Run(Build(run), args, output, error);

    /// <summary>Builds the root command; <paramref name="run"/> gets the checked options and returns the exit code.</summary>
    public static RootCommand Build(Func<AppOptions, int> run)
    {
        AddValidators();

        var root = new RootCommand("Shooter: an online multiplayer first-person shooter")
        {
            ServerOption, ListenOption, ProfileOption, NameOption, TouchOption, AutoplayOption,
            ScreenshotOption, FramesOption, WidthOption, HeightOption, FpsOption, MsaaOption, MuteOption, DemoOption,
        };
        root.SetAction(parse => run(Read(parse)));
        return root;
    }

    /// <summary>
    /// Each option needs its line here: one left out would parse without error, yet leave the
    /// record's own default in force. The number options carry defaults in their declarations too,
    /// and those replace the record's, so 1280 for the width stands in both places and has to
    /// change in both to stay equal.
    /// </summary>
    public static AppOptions Read(ParseResult parse) => new()
    {
        Server = parse.GetValue(ServerOption),
        Listen = parse.GetValue(ListenOption),
        Profile = parse.GetValue(ProfileOption) ?? "default",
        Name = parse.GetValue(NameOption),
        Touch = parse.GetValue(TouchOption),
        Autoplay = parse.GetValue(AutoplayOption),
        Screenshot = parse.GetValue(ScreenshotOption),
        Frames = parse.GetValue(FramesOption),
        Width = parse.GetValue(WidthOption),
        Height = parse.GetValue(HeightOption),
        FrameRateCap = parse.GetValue(FpsOption),
        Mute = parse.GetValue(MuteOption),
        Antialias = parse.GetValue(MsaaOption),
        Demo = parse.GetResult(DemoOption) is null ? null : parse.GetValue(DemoOption) ?? "yard",
    };

    /// <summary>
    /// Splits at the last colon, so a bracketed IPv6 address keeps its inner ones: '[::1]:7000'
    /// gives host '::1' and port 7000. The --server check uses only the answer; AppRunner calls it
    /// again for the parts. On false the out values mean nothing: 'box:70000' leaves host 'box' and
    /// port 70000 behind.
    /// </summary>
    public static bool TrySplitEndpoint(string value, out string host, out int port)
    {
        host = "";
        port = 0;
        var colon = value.LastIndexOf(':');
        // The first test catches both a missing colon (-1) and an empty host (0), the second an
        // empty port, as in 'box:'.
        if (colon <= 0 || colon == value.Length - 1)
        {
            return false;
        }
        host = value[..colon].Trim('[', ']');
        return host.Length > 0 && int.TryParse(value[(colon + 1)..], out port) && port is >= 1 and <= 65535;
    }

    // The options are shared by every command built here; their checks are added once.
    private static void AddValidators()
    {
        lock (s_validatorsGate)
        {
            if (!s_validatorsAdded)
            {
                // Set before the checks are added, so even if adding them throws, a later call
                // can't append them again. The lock is held until AddValidatorsOnce returns, so
                // another thread can't go on to parse with half of the checks in place.
                s_validatorsAdded = true;
                AddValidatorsOnce();
            }
        }
    }

    private static void AddValidatorsOnce()
    {
        ServerOption.Validators.Add(result =>
        {
            var value = result.GetValueOrDefault<string?>();
            if (value is not null && !TrySplitEndpoint(value, out _, out _))
            {
                result.AddError($"--server expects HOST:PORT with a port from 1 to 65535, got '{PlainCommandLine.Shorten(value)}'");
            }
        });
        ProfileOption.Validators.Add(result =>
        {
            var value = result.GetValueOrDefault<string>() ?? "";
            if (!StoragePaths.IsValidProfileName(value))
            {
                result.AddError($"--profile must be 1 to 32 letters, digits, '-' or '_', got '{PlainCommandLine.Shorten(value)}'");
            }
        });
        DemoOption.Validators.Add(result =>
        {
            // A bare --demo has no value and passes, as Read fills in the scene. The match is
            // case-sensitive, so 'Yard' is refused. A new scene name belongs here and in
            // AppRunner's switch, whose default arm would otherwise open the yard.
            if (result.GetValueOrDefault<string?>() is { } scene && scene is not ("yard" or "widgets" or "avatars" or "cover"))
            {
                result.AddError($"--demo takes 'yard', 'widgets', 'avatars' or 'cover', got '{PlainCommandLine.Shorten(scene)}'");
            }
        });
        NameOption.Validators.Add(result =>
        {
            var value = result.GetValueOrDefault<string?>();
            if (value is not null && (value.Length is 0 or > 24 || value.Any(char.IsControl)))
            {
                result.AddError($"--name must be 1 to 24 printable characters, got '{PlainCommandLine.Shorten(value)}'");
            }
        });
        AutoplayOption.Validators.Add(result => CheckPathText(result, "--autoplay"));
        ScreenshotOption.Validators.Add(result => CheckPathText(result, "--screenshot"));
    }

    /// <summary>
    /// Shared by both path options; name serves only the message. The set of barred path characters
    /// depends on the platform, so a path with '|' passes on Linux and fails on Windows. Whether a
    /// script exists is found out later, by AppRunner.ReadScript.
    /// </summary>
    private static void CheckPathText(OptionResult result, string name)
    {
        var value = result.GetValueOrDefault<string?>();
        if (value is not null && (value.Trim().Length == 0 || value.Any(c => char.IsControl(c)) || value.IndexOfAny(Path.GetInvalidPathChars()) >= 0))
        {
            result.AddError($"{name} needs a file path, got '{PlainCommandLine.Shorten(value)}'");
        }
    }
}
