using Shooter.Engine.Input;
using Shooter.Engine.Platform;

namespace Shooter.Engine;

/// <summary>
/// Everything that belongs to one peer: entities and scenes, time, routines, delayed calls, random
/// source, preferences, data folder, log, input, services and the static-singleton slots. Several
/// worlds can live in one process; a thread-static current world routes static reads to the right one.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? s_current;

    /// <summary>The world stepping (or entered) on this thread; throws when there is none.</summary>
    public static World Current => s_current ?? throw new InvalidOperationException(
        "No world is current on this thread: code runs inside World.Step, or inside using (world.Enter()).");

    /// <summary>The current world, or null outside any world.</summary>
    public static World? CurrentOrNull => s_current;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Name = options.Name;
        Log = new DebugLog(Name) { WriteToConsole = options.LogToConsole };
        Time = new WorldTime();
        Log.FrameSource = () => Time.FrameCount;
        Random = new RandomSource(options.Seed ?? Environment.TickCount);
        Data = options.DataFolderPath is null ? DataFolder.InMemory() : DataFolder.AtPath(options.DataFolderPath);
        Preferences = new PreferenceStore(options.PreferencesPath, Log);
        Scenes = new SceneDirector(this);
        Templates = new TemplateRegistry(this);
        Routines = new RoutineScheduler(this);
        Calls = new DelayedCalls(this);
        Input = NullInput.Instance;
        Host = new HeadlessHost();
    }

    public string Name { get; }
    public WorldTime Time { get; }
    public RandomSource Random { get; }
    public DebugLog Log { get; }
    public PreferenceStore Preferences { get; }
    public DataFolder Data { get; }
    public SceneDirector Scenes { get; }
    public TemplateRegistry Templates { get; }

    /// <summary>The input device read by this world's components; updated at the start of each frame.</summary>
    public IInput Input { get; set; }

    /// <summary>The app around this world: platform, screen, quit, open address.</summary>
    public IAppHost Host { get; set; }

    internal RoutineScheduler Routines { get; }
    internal DelayedCalls Calls { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>Makes this world current on this thread until the scope is disposed.</summary>
    public WorldScope Enter()
    {
        var previous = s_current;
        s_current = this;
        return new WorldScope(previous, this);
    }

    internal static void Restore(World? previous) => s_current = previous;

    /// <summary>Creates an entity in this world (at the root, or under a parent).</summary>
    public Entity CreateEntity(string name = "Entity", Entity? parent = null)
    {
        ThrowIfDisposed();
        var entity = new Entity(this, name);
        if (parent is not null) entity.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return entity;
    }

    /// <summary>Destroys every entity (destroy hooks run), saves preferences and disposes the services that are disposable.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        using (Enter())
        {
            for (int i = _entities.Count - 1; i >= 0; i--)
            {
                var e = _entities[i];
                if (!e.IsDestroyed && e.Transform.Parent is null) DestroyEntityNow(e);
            }
            Preferences.SaveIfDirty();
            DisposeServices();
        }
        IsDisposed = true;
    }

    private void ThrowIfDisposed()
    {
        if (IsDisposed) throw new ObjectDisposedException($"World \"{Name}\"");
    }

    public override string ToString() => $"World \"{Name}\"";
}

/// <summary>Restores the previously current world when disposed.</summary>
public readonly struct WorldScope : IDisposable
{
    private readonly World? _previous;
    private readonly World _entered;

    internal WorldScope(World? previous, World entered)
    {
        _previous = previous;
        _entered = entered;
    }

    public void Dispose()
    {
        if (World.CurrentOrNull == _entered) World.Restore(_previous);
    }
}
