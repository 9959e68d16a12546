using System.Diagnostics;
using Shooter.App.Demo;
using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.Input;
using Shooter.Engine.Rendering;
using Shooter.Engine.Rendering.Raylib;
using Shooter.Game.Content.Maps;
using Shooter.Game.Content.Scenes;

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
        using var graphics = new RaylibGraphics(message => Console.WriteLine($"render: {message}"));
        var empty = EmptyLoop(window);
        Measure(window, graphics, empty, "demo yard", world =>
        {
            DemoScenes.Register(world);
            world.Scenes.LoadNow(DemoScenes.Yard);
        });
        // A match map's geometry, markers, light and scene camera, without the network.
        Measure(window, graphics, empty, "map Dockyard", world =>
        {
            var map = MapCatalogue.Get("Dockyard");
            world.Scenes.Register("Bench map", w =>
            {
                var root = w.CreateEntity("Map");
                MapGeometry.Build(map, root);
                MapMarkers.Build(map, root);
            });
            world.Scenes.LoadNow("Bench map");
        });
        // The same with the match's whole interface (HUD, menus, touch controls) laid out and drawn each frame.
        Measure(window, graphics, empty, "map Dockyard with the match interface", world =>
        {
            var map = MapCatalogue.Get("Dockyard");
            world.Scenes.Register("Bench match", w => MatchSceneBuilder.Build(w, map));
            world.Scenes.LoadNow("Bench match");
        });
        // Sixteen armed avatars standing, then the same sixteen firing ten shots a second each (flashes
        // and impacts) with an explosion every second: the weapons' effects are the difference.
        foreach (bool firing in new[] { false, true, false, true })
            Measure(window, graphics, empty, $"map Dockyard with the match interface and 16 armed players {(firing ? "firing" : "standing")}", world =>
            {
                var map = MapCatalogue.Get("Dockyard");
                world.Scenes.Register("Bench players", w => MatchSceneBuilder.Build(w, map));
                world.Scenes.LoadNow("Bench players");
                Weapons.FiringScene.Add(world, firing);
            });
    }

    private static void Measure(RaylibWindow window, RaylibGraphics graphics, double empty, string name, Action<World> load)
    {
        var world = new World(new WorldOptions { Name = "bench", LogToConsole = false, Seed = 1 });
        var host = new RaylibAppHost(false, _ => { });
        _ = new WindowDevices(world, graphics, new ScriptedInput([]), host, new SilentAudioDevice());
        using (world.Enter())
        {
            load(world);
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
        var fps = Frames / clock.Elapsed.TotalSeconds;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Frames;
        var meshes = graphics.DrawnMeshes;
        world.Dispose();
        Console.WriteLine($"render: {name} {fps:F0} fps ({meshes} meshes) against an empty Raylib loop at {empty:F0} fps: "
            + $"ratio {fps / empty:F2}; {bytes:F0} bytes allocated per frame");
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
