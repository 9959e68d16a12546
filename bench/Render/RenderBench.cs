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
/// Frames per second of scenes at 1280x720 against an empty Raylib loop in the same window, uncapped, and
/// the bytes each scene's frame allocates (the window world's Step with its render hook, and the window's
/// begin and end of the frame). Every scene is set up once and warmed up; then rounds run every scene in
/// turn, with the empty loop as the baseline of each round, and the figures are the median over the
/// rounds with the spread (lowest to highest). Left out: set-up, and in the live match the other peers'
/// frames and the room server (headless, between the window's frames). Needs a display (run it under
/// Xvfb); Mesa's software renderer takes every core unless LP_NUM_THREADS says otherwise.
/// `render --screenshots DIR` also writes each scene's last frame to DIR as a PNG.
/// </summary>
public static class RenderBench
{
    private const int Warmup = 300;
    private const int Rounds = 7;
    private const int FramesPerRound = 240;
    private const float Dt = 1f / 60f;

    private sealed class Scene(string name, World world)
    {
        public string Name { get; } = name;
        public World World { get; } = world;
        public Action? BeforeRound { get; init; }
        public Action? AfterFrame { get; init; }
        public WindowDevices? Devices { get; set; }
        public List<double> Fps { get; } = [];
        public List<double> Bytes { get; } = [];
        public int Meshes { get; set; }
    }

    public static void Run(string[] args)
    {
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable("DISPLAY")) is { } problem)
        {
            Console.WriteLine($"render: skipped ({problem})");
            return;
        }
        int at = Array.IndexOf(args, "--screenshots");
        string? shots = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        using var window = new RaylibWindow(new WindowSettings("Render bench", 1280, 720, Resizable: false, VSync: false, FrameRateCap: 0));
        using var graphics = new RaylibGraphics(message => Console.WriteLine($"render: {message}"));
        var scenes = new List<Scene>();
        LiveMatch? live = null;
        try
        {
            scenes.Add(Load(graphics, "demo yard", w =>
            {
                DemoScenes.Register(w);
                w.Scenes.LoadNow(DemoScenes.Yard);
            }));
            // A match map's geometry, markers, light and scene camera, without the network.
            scenes.Add(Load(graphics, "map Dockyard", w =>
            {
                var map = MapCatalogue.Get("Dockyard");
                w.Scenes.Register("Bench map", s =>
                {
                    var root = s.CreateEntity("Map");
                    MapGeometry.Build(map, root);
                    MapMarkers.Build(map, root);
                });
                w.Scenes.LoadNow("Bench map");
            }));
            // The same with the match's whole interface (HUD, menus, touch controls) laid out and drawn each frame.
            scenes.Add(Load(graphics, "Dockyard with the match interface", w =>
            {
                var map = MapCatalogue.Get("Dockyard");
                w.Scenes.Register("Bench match", s => MatchSceneBuilder.Build(s, map));
                w.Scenes.LoadNow("Bench match");
            }));
            // Sixteen armed avatars standing, then the same sixteen firing ten shots a second each (flashes
            // and impacts) with an explosion every second: the weapons' effects are the difference.
            foreach (bool firing in new[] { false, true })
                scenes.Add(Load(graphics, $"Dockyard, interface, 16 armed players {(firing ? "firing" : "standing")}", w =>
                {
                    var map = MapCatalogue.Get("Dockyard");
                    w.Scenes.Register("Bench players", s => MatchSceneBuilder.Build(s, map));
                    w.Scenes.LoadNow("Bench players");
                    Weapons.FiringScene.Add(w, firing);
                }));
            // A spawned player's view of a live deathmatch: the HUD and what changes in it.
            WindowDevices? liveDevices = null;
            live = new LiveMatch(w => liveDevices = Attach(graphics, w), w => Frame(window, w, null));
            var liveMatch = live;
            scenes.Add(new Scene("live deathmatch: HUD, clock, overlay, feed, name tags", live.Window)
            {
                Devices = liveDevices,
                BeforeRound = () =>
                {
                    liveMatch.AddFeedLines();
                    for (int i = 0; i < 3; i++) Frame(window, liveMatch.Window, liveMatch.StepOthers);
                },
                AfterFrame = live.StepOthers,
            });

            foreach (var scene in scenes)
                for (int i = 0; i < Warmup; i++) Frame(window, scene.World, scene.AfterFrame);
            var empty = new List<double>();
            for (int round = -1; round < Rounds; round++)
            {
                // Round -1 warms everything up once more and is not counted.
                double emptyFps = EmptyRound(window);
                foreach (var scene in scenes)
                {
                    var (fps, bytes) = Round(window, scene);
                    if (round < 0) continue;
                    scene.Fps.Add(fps);
                    scene.Bytes.Add(bytes);
                    scene.Meshes = scene.Devices?.DrawnMeshes ?? 0;
                }
                if (round >= 0) empty.Add(emptyFps);
            }

            Console.WriteLine($"render (1280x720, uncapped, {Rounds} rounds of {FramesPerRound} frames, median and spread):");
            Console.WriteLine($"  empty Raylib loop (baseline) {Figure.Of(empty).Text("0", "fps")}");
            foreach (var scene in scenes)
                Console.WriteLine($"  {scene.Name} ({scene.Meshes} meshes): {Figure.Of(scene.Fps).Text("0", "fps")}, ratio {Figure.Ratio(scene.Fps, empty).Text("0.00")}; "
                    + $"{Figure.Of(scene.Bytes).Text("0.0", "bytes allocated per frame")}");
            Console.WriteLine("  the firing scene's explosion every second shows a dormant one again (ImpactBudget), as the game does;");
            Console.WriteLine("  left out: set-up and warm-up, and in the live match the other peers' frames and the room server (headless, between frames)");
            if (shots is not null) Screenshots(window, scenes, shots);
        }
        finally
        {
            foreach (var scene in scenes)
                if (live is null || !ReferenceEquals(scene.World, live.Window)) scene.World.Dispose();
            live?.Dispose();
        }
    }

    private static Scene Load(RaylibGraphics graphics, string name, Action<World> load)
    {
        var world = new World(new WorldOptions { Name = "bench", LogToConsole = false, Seed = 1 });
        var devices = Attach(graphics, world);
        using (world.Enter()) load(world);
        return new Scene(name, world) { Devices = devices };
    }

    private static WindowDevices Attach(RaylibGraphics graphics, World world) =>
        new(world, graphics, new ScriptedInput([]), new RaylibAppHost(false, _ => { }), new SilentAudioDevice());

    private static (double Fps, double Bytes) Round(RaylibWindow window, Scene scene)
    {
        scene.BeforeRound?.Invoke();
        long ticks = 0, bytes = 0;
        for (int i = 0; i < FramesPerRound; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            window.BeginFrame();
            scene.World.Step(Dt);
            window.EndFrame();
            ticks += Stopwatch.GetTimestamp() - start;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            scene.AfterFrame?.Invoke();
        }
        return (FramesPerRound * (double)Stopwatch.Frequency / ticks, bytes / (double)FramesPerRound);
    }

    private static void Frame(RaylibWindow window, World world, Action? after)
    {
        window.BeginFrame();
        world.Step(Dt);
        window.EndFrame();
        after?.Invoke();
    }

    private static double EmptyRound(RaylibWindow window)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < FramesPerRound; i++)
        {
            window.BeginFrame();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            window.EndFrame();
        }
        return FramesPerRound / clock.Elapsed.TotalSeconds;
    }

    private static void Screenshots(RaylibWindow window, List<Scene> scenes, string folder)
    {
        for (int i = 0; i < scenes.Count; i++)
        {
            var scene = scenes[i];
            var path = Path.Combine(folder, $"render-{i + 1}.png");
            window.BeginFrame();
            scene.World.Step(Dt);
            bool written = window.Screenshot(path);
            window.EndFrame();
            scene.AfterFrame?.Invoke();
            Console.WriteLine($"  {(written ? "wrote" : "could not write")} {path}: {scene.Name}");
        }
    }
}
