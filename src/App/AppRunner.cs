/*
 * Runs the app from checked options to an exit code. Run first settles what could stop it, the
 * script's text and the display, then creates the world, the window and the devices, and opens a
 * scene inside world.Enter. Each pass of the loop begins a frame, steps the world, takes any
 * screenshot asked for and ends the frame, until the host is told to quit or the --screenshot
 * picture is due. At the end the world is disposed first, while the window, graphics and audio are
 * still open.
 */
using Shooter.App.Demo;
using Shooter.CommandLine;
using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.Audio.Raylib;
using Shooter.Engine.Input;
using Shooter.Engine.Rendering;
using Shooter.Engine.Rendering.Raylib;
using Shooter.Engine.UI;
using Shooter.Game;
using Shooter.Game.UI;

namespace Shooter.App;

/// <summary>Opens the window, steps one world with the window's devices, and closes cleanly.</summary>
public static class AppRunner
{
    /// <summary>
    /// Keeps a missing display apart from the other results: 0 for a normal end, 1 for a failed
    /// --screenshot and 2 for a bad option.
    /// </summary>
    public const int NoDisplayExitCode = 3;

    public static int Run(AppOptions options)
    {
        // A script that cannot be read is a wrong option: said before anything else happens.
        string? script = null;
        if (options.Autoplay is not null)
        {
            var (text, problem) = ReadScript(options.Autoplay);
            if (text is null)
            {
                return PlainCommandLine.Refuse(Console.Error, problem!);
            }
            script = text;
        }
        // Checked before anything native: a window without a display kills the process.
        var noDisplay = DisplayCheck.Problem(Environment.GetEnvironmentVariable("DISPLAY"));
        if (noDisplay is not null)
        {
            Console.Error.WriteLine(noDisplay);
            return NoDisplayExitCode;
        }

        var world = new World(WorldOptions.ForProfile(options.Profile, name: options.Profile));
        using var window = new RaylibWindow(new WindowSettings("Shooter", options.Width, options.Height,
            FrameRateCap: options.FrameRateCap, Antialias: options.Antialias));
        using var graphics = new RaylibGraphics(message => world.Log.Warning(message));
        IInput input = script is null
            ? new RaylibInput(options.Touch)
            : ScriptedInput.FromText(script, message => world.Log.Warning(message));
        var host = new RaylibAppHost(options.Touch, message => world.Log.Warning(message));
        using var audio = options.Mute
            ? AudioDevices.Muted(message => world.Log.Info(message))
            : AudioDevices.Open(RaylibAudioDevice.TryOpen, message => world.Log.Warning(message));
        _ = new WindowDevices(world, graphics, input, host, audio);

        // Filled by the script's event and emptied after the step, because the picture has to be
        // taken once the world has stepped and before EndFrame. A second request before then
        // replaces the first.
        string? pendingShot = null;
        if (input is ScriptedInput scripted)
        {
            // A script quits at once, without the question that the window's close button goes
            // through.
            scripted.QuitRequested += host.Quit;
            scripted.ScreenshotRequested += path => pendingShot = path;
            scripted.LogRequested += text => world.Log.Info($"autoplay: {text}");
            scripted.MarkRequested += path => WriteMarker(path, world);
            scripted.BotRequested += text => Shooter.Game.Player.Bots.ScriptBots.Run(world, text);
            world.Log.Written += entry => scripted.NoteLogLine(entry.Message);
            scripted.Problem = message => world.Log.Warning(message);
            // Lets a script aim at a UI element by name; the answer is null when no entity has
            // that name or the entity has no UiRect.
            scripted.ResolveNamed = name => world.Find(name)?.GetComponent<UiRect>() is { } rect ? rect.ScreenRect.Center : null;
        }

        var exitCode = 0;
        try
        {
            using (world.Enter())
            {
                OpenFirstScene(world, options);
            }
            var frames = 0;
            // Starts as true, so a window that opens without focus causes a pause call after the
            // first frame, while a focused one causes none.
            var focused = true;
            var closeAsked = false;
            while (!host.QuitRequested)
            {
                // The window's close button quits like the menu's Quit: a hosting game asks first
                // when others play on its server. The window keeps its close flag, so it asks once.
                if (window.CloseRequested && !closeAsked)
                {
                    closeAsked = true;
                    using (world.Enter())
                    {
                        QuitQuestion.Request(world);
                    }
                    // The request may quit at once when there is nothing to ask. Leaving here
                    // skips one more frame, and NotifyAppQuit below still runs.
                    if (host.QuitRequested)
                    {
                        break;
                    }
                }
                window.BeginFrame();
                // The first step gets zero, since no earlier frame has ended that FrameTime could
                // measure; time spent on loading stays out of the world's clock.
                world.Step(frames == 0 ? 0f : window.FrameTime);
                frames++;
                if (pendingShot is not null)
                {
                    TakeScreenshot(window, pendingShot, world);
                    pendingShot = null;
                }
                // The count already includes the step just made, so --frames 60 takes the picture
                // after the 60th step. The branch ends the frame itself because break skips the
                // EndFrame below.
                if (options.Screenshot is not null && frames >= options.Frames)
                {
                    exitCode = TakeScreenshot(window, options.Screenshot, world) ? 0 : 1;
                    window.EndFrame();
                    break;
                }
                window.EndFrame();
                if (window.Focused != focused)
                {
                    focused = window.Focused;
                    world.NotifyAppPause(!focused);
                }
            }
            // Reached after a quit and after a finished screenshot, but not when a step throws;
            // the finally block then disposes the world without this notice.
            world.NotifyAppQuit();
        }
        finally
        {
            world.Dispose();
        }
        return exitCode;
    }

    private static void OpenFirstScene(World world, AppOptions options)
    {
        if (options.Demo is null)
        {
            // Without --server this gives a null host and port 0, and the game uses its embedded
            // server. A value from the command line has already passed the same split in the
            // option's check.
            var endpoint = options.Server is { } server && AppCommandLine.TrySplitEndpoint(server, out var host, out var port)
                ? (host, port) : (null, 0);
            // The game connects the world to a room server itself: the embedded one, or --server's.
            GameBootstrap.Register(world, new GameOptions
            {
                ServerHost = endpoint.Item1,
                ServerPort = endpoint.Item2,
                ListenPort = options.Listen,
                Profile = options.Profile,
                Nickname = options.Name,
                Touch = options.Touch,
                Autoplay = options.Autoplay is not null,
            });
            world.Scenes.LoadNow(world.Scenes.NameOf(0));
            return;
        }
        DemoScenes.Register(world);
        // The default arm is what serves 'yard'; the option's check turns unknown names away
        // earlier.
        world.Scenes.LoadNow(options.Demo switch
        {
            "widgets" => DemoScenes.Widgets,
            "avatars" => DemoScenes.Avatars,
            "cover" => DemoScenes.Cover,
            _ => DemoScenes.Yard,
        });
    }

    /// <summary>The text of an --autoplay script, or the reason it cannot be used.</summary>
    public static (string? Text, string? Problem) ReadScript(string path)
    {
        var shown = PlainCommandLine.Shorten(path);
        try
        {
            // Inside the try because the constructor itself can throw on a malformed path. The
            // length is tested before the text is read, so an oversized file is refused without
            // being loaded; exactly 1,000,000 bytes still passes.
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return (null, $"--autoplay: no script at '{shown}'");
            }
            if (info.Length > 1_000_000)
            {
                return (null, $"--autoplay: '{shown}' is over 1 MB; scripts are small text files");
            }
            return (File.ReadAllText(path), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, $"--autoplay: cannot read '{shown}': {e.Message}");
        }
    }

    // An empty file another window's script waits for ("waitfile"); written whole, so it exists only once complete.
    private static void WriteMarker(string path, World world)
    {
        try
        {
            File.WriteAllBytes(path, []);
            world.Log.Info($"marker written to {Path.GetFullPath(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Error($"marker '{path}' could not be written: {e.Message}");
        }
    }

    /// <summary>
    /// A false result and a caught exception both end in a log line and false. Only the
    /// --screenshot call turns that into exit code 1; after a failed script picture the game goes
    /// on.
    /// </summary>
    private static bool TakeScreenshot(RaylibWindow window, string path, World world)
    {
        try
        {
            if (window.Screenshot(path))
            {
                world.Log.Info($"screenshot written to {Path.GetFullPath(path)}");
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Error($"screenshot to '{path}' failed: {e.Message}");
            return false;
        }
        world.Log.Error($"screenshot to '{path}' failed");
        return false;
    }
}
