using System.Diagnostics;
using Shooter.App.Demo;
using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.Input;
using Shooter.Engine.Rendering;
using Shooter.Engine.Rendering.Raylib;

namespace Shooter.Bench.Render;

/// <summary>
/// Frames per second of the demo yard at 1280x720 against an empty Raylib loop in the same window,
/// uncapped, plus the bytes the steady frame allocates. Needs a display (run it under Xvfb).
/// </summary>
public static class RenderBench
{
    private const int Warmup = 60;
    private const int Frames = 400;

    public static void Run()
    {
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable("DISPLAY")) is { } problem)
        {
            Console.WriteLine($"render: skipped ({problem})");
            return;
        }
        using var window = new RaylibWindow(new WindowSettings("Render bench", 1280, 720, Resizable: false, VSync: false, FrameRateCap: 0));
        var empty = EmptyLoop(window);

        var world = new World(new WorldOptions { Name = "bench", LogToConsole = false, Seed = 1 });
        using var graphics = new RaylibGraphics(message => Console.WriteLine($"render: {message}"));
        var host = new RaylibAppHost(false, _ => { });
        _ = new WindowDevices(world, graphics, new ScriptedInput([]), host, new SilentAudioDevice());
        using (world.Enter())
        {
            DemoScenes.Register(world);
            world.Scenes.LoadNow(DemoScenes.Yard);
        }
        for (var i = 0; i < Warmup; i++)
        {
            Frame(window, world);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
        {
            Frame(window, world);
        }
        var demo = Frames / clock.Elapsed.TotalSeconds;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Frames;
        world.Dispose();
        Console.WriteLine($"render: empty Raylib loop {empty:F0} fps, demo yard {demo:F0} fps ({graphics.DrawnMeshes} meshes), "
            + $"ratio {demo / empty:F2}; {bytes:F0} bytes allocated per frame");
    }

    private static void Frame(RaylibWindow window, World world)
    {
        window.BeginFrame();
        world.Step(1f / 60f);
        window.EndFrame();
    }

    private static double EmptyLoop(RaylibWindow window)
    {
        for (var i = 0; i < Warmup; i++)
        {
            EmptyFrame(window);
        }
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
        {
            EmptyFrame(window);
        }
        return Frames / clock.Elapsed.TotalSeconds;
    }

    private static void EmptyFrame(RaylibWindow window)
    {
        window.BeginFrame();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        window.EndFrame();
    }
}
