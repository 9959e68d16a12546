using Shooter.Engine;
using Shooter.Engine.Input;

namespace Shooter.Testing;

/// <summary>One peer of a harness: its world, its scripted input and its watched log.</summary>
public sealed class TestWorld
{
    internal TestWorld(WorldHarness harness, World world)
    {
        Harness = harness;
        World = world;
        Input = new ManualInput();
        world.Input = Input;
        Log = new LogWatch(world.Log, world.Name);
    }

    public WorldHarness Harness { get; }
    public World World { get; }

    /// <summary>This world's input; the app's scripted device can fill it, or the test sets it directly.</summary>
    public ManualInput Input { get; }

    public LogWatch Log { get; }

    public string Name => World.Name;

    /// <summary>Expects a warning or error in this world (the test fails if it never appears).</summary>
    public LogExpectation ExpectLog(LogLevel level, string text) => Log.Expect(level, text);

    /// <summary>Runs code with this world current (creating entities, reading singletons).</summary>
    public void Do(Action action)
    {
        using (World.Enter()) action();
    }

    public T Do<T>(Func<T> action)
    {
        using (World.Enter()) return action();
    }

    /// <summary>Steps only this world by whole frames of the harness's frame time.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Harness.FrameTime);
            Log.ThrowIfUnexpected();
        }
    }

    public override string ToString() => Name;
}
