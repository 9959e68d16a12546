using Shooter.Engine;

namespace Shooter.Testing;

/// <summary>
/// Several worlds in one process, stepped together frame by frame on a fixed frame time. Each world
/// has scripted input and a watched log: a warning or error that the test did not expect fails the
/// frame that logged it, and an expected line that never came fails at dispose.
/// </summary>
public sealed class WorldHarness : IDisposable
{
    private readonly List<TestWorld> _worlds = new();
    private bool _disposed;

    public WorldHarness(float frameTime = 1f / 60f)
    {
        if (!(frameTime > 0)) throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "Frame time must be positive.");
        FrameTime = frameTime;
    }

    public float FrameTime { get; set; }

    public IReadOnlyList<TestWorld> Worlds => _worlds;

    /// <summary>Frames stepped so far by <see cref="Step"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>Runs after every world stepped once (the in-memory transport pumps here).</summary>
    public event Action? BetweenFrames;

    /// <summary>Adds a world with a fixed seed (derived from its position) and in-memory files.</summary>
    public TestWorld AddWorld(string? name = null, int? seed = null, Action<World>? setup = null) =>
        AddWorld(new WorldOptions { Name = name ?? $"peer{_worlds.Count + 1}", Seed = seed }, setup);

    /// <summary>Adds a world with the given options (files on disk, say); the seed defaults as above and the log stays off the console.</summary>
    public TestWorld AddWorld(WorldOptions options, Action<World>? setup = null)
    {
        var world = new World(options with { Seed = options.Seed ?? 1000 + _worlds.Count, LogToConsole = false });
        var tw = new TestWorld(this, world);
        _worlds.Add(tw);
        if (setup is not null)
        {
            using (world.Enter()) setup(world);
            tw.Log.ThrowIfUnexpected();
        }
        return tw;
    }

    /// <summary>Steps every world one frame, in the order added, then the between-frames work; repeated.</summary>
    public void Step(int frames = 1)
    {
        for (int f = 0; f < frames; f++)
        {
            for (int i = 0; i < _worlds.Count; i++) _worlds[i].World.Step(FrameTime);
            BetweenFrames?.Invoke();
            Frames++;
            for (int i = 0; i < _worlds.Count; i++) _worlds[i].Log.ThrowIfUnexpected();
        }
    }

    /// <summary>Steps all worlds for (at least) this many seconds of game time.</summary>
    public void RunFor(float seconds) => Step(FramesFor(seconds));

    /// <summary>Steps until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public int FramesFor(float seconds) => (int)Math.Ceiling(seconds / FrameTime - 1e-6);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var w in _worlds) w.World.Dispose();
        foreach (var w in _worlds) w.Log.ThrowIfUnexpected();
        foreach (var w in _worlds) w.Log.ThrowIfUnmet();
        foreach (var w in _worlds) w.Log.Dispose();
    }
}
