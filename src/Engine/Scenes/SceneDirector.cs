namespace Shooter.Engine;

/// <summary>A registered scene: its name and its index in the scene order (index 0 is the first scene).</summary>
public readonly record struct Scene(string Name, int Index)
{
    public bool IsValid => Index >= 0;
    public static readonly Scene None = new("", -1);
}

/// <summary>
/// A world's scenes: registered by name with a builder, in index order. A load takes effect at the
/// end of the frame: every entity not marked to survive scene loads is destroyed, the builder runs
/// (creation and enable hooks run when it returns), then <see cref="Loaded"/> fires with the scene.
/// </summary>
public sealed class SceneDirector
{
    private readonly World _world;
    private readonly List<(string Name, Action<World> Build)> _scenes = new();
    private int _pending = -1;

    internal SceneDirector(World world) => _world = world;

    /// <summary>The scene loaded last; <see cref="Scene.None"/> before the first load.</summary>
    public Scene Active { get; private set; } = Scene.None;

    public int Count => _scenes.Count;

    public bool IsLoadPending => _pending >= 0;

    /// <summary>Fires after a scene's builder ran and its creation and enable hooks ran.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>Adds a scene at the next index.</summary>
    public Scene Register(string name, Action<World> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (IndexOf(name) >= 0) throw new InvalidOperationException($"Scene \"{name}\" is registered twice in {_world}.");
        _scenes.Add((name, build));
        return new Scene(name, _scenes.Count - 1);
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _scenes.Count; i++)
            if (_scenes[i].Name == name) return i;
        return -1;
    }

    public string NameOf(int index) => index >= 0 && index < _scenes.Count ? _scenes[index].Name : "";

    public bool Contains(string name) => IndexOf(name) >= 0;

    /// <summary>Loads a scene at the end of this frame. An unknown name is logged and ignored (names may come from the network).</summary>
    public bool Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _world.Log.Error($"Scene \"{name}\" cannot be loaded: it is not registered.");
            return false;
        }
        _pending = index;
        return true;
    }

    public bool Load(int index)
    {
        if (index < 0 || index >= _scenes.Count)
        {
            _world.Log.Error($"Scene index {index} cannot be loaded: {_scenes.Count} scenes are registered.");
            return false;
        }
        _pending = index;
        return true;
    }

    /// <summary>Loads a scene at once; only outside a frame (app start, tests).</summary>
    public bool LoadNow(string name)
    {
        if (_world.IsStepping) throw new InvalidOperationException($"LoadNow(\"{name}\") inside a frame of {_world}: use Load, which takes effect at the end of the frame.");
        if (!Load(name)) return false;
        using (_world.Enter())
        {
            ProcessPendingLoad();
            _world.FinishSceneLoadOutsideFrame();
        }
        return true;
    }

    internal void ProcessPendingLoad()
    {
        while (_pending >= 0)
        {
            int index = _pending;
            _pending = -1;
            LoadScene(index);
        }
    }

    private void LoadScene(int index)
    {
        _world.DestroyAllExceptSurvivors();
        var (name, build) = _scenes[index];
        var scene = new Scene(name, index);
        Active = scene;
        using (_world.Construct())
        {
            try
            {
                build(_world);
            }
            catch (Exception ex)
            {
                _world.Log.Exception(ex, $"builder of scene \"{name}\"");
            }
        }
        // Each listener on its own, so one that throws does not keep the others from hearing of the load.
        if (Loaded is null) return;
        foreach (var listener in Loaded.GetInvocationList())
        {
            try
            {
                ((Action<Scene>)listener)(scene);
            }
            catch (Exception ex)
            {
                _world.Log.Exception(ex, $"scene-loaded handler of \"{name}\"");
            }
        }
    }
}
