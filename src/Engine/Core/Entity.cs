namespace Shooter.Engine;

/// <summary>
/// A named thing in a world: tag, layer, active flag, an ordered list of components and one transform.
/// Create with <see cref="Create"/> (current world) or <see cref="World.CreateEntity"/>.
/// </summary>
public sealed partial class Entity
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _name;

    internal Entity(World world, string name)
    {
        World = world;
        Id = world.NextEntityId();
        _name = name ?? "";
        Transform = new Transform(this);
        ActiveInHierarchy = true;
        world.AddEntity(this);
    }

    /// <summary>Creates an entity in the current world, at the root or under a parent.</summary>
    public static Entity Create(string name = "Entity", Entity? parent = null) => World.Current.CreateEntity(name, parent);

    public World World { get; }
    public Transform Transform { get; }

    /// <summary>Unique within its world, in creation order (never reused).</summary>
    public int Id { get; }

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>One tag per entity; "Untagged" by default.</summary>
    public string Tag { get; set; } = Tags.Untagged;

    /// <summary>Layer 0-31, used by physics masks and cameras.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of \"{Name}\" must be 0-31.");
            _layer = value;
        }
    }

    private int _layer;

    /// <summary>The entity's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Destroyed (its destruction has taken effect).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        ActiveInHierarchy = false;
    }
    internal bool IsBeingDestroyed { get; set; }

    /// <summary>Survives scene loads (applies to the whole tree of its root).</summary>
    public bool SurvivesSceneLoads => Transform.Root.Entity._survives;

    private bool _survives;

    public Entity? Parent => Transform.Parent?.Entity;

    public IReadOnlyList<Component> Components => _components;

    internal List<Component> ComponentList => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Keeps this entity's root (and its tree) alive across scene loads.</summary>
    public void SurviveSceneLoads() => Transform.Root.Entity._survives = true;

    /// <summary>Sets the active flag; children follow through their active-in-hierarchy state.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        bool parentActive = Transform.Parent is null || Transform.Parent.Entity.ActiveInHierarchy;
        bool now = _activeSelf && parentActive && !IsDestroyed;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        World.OnActivationChanged(this, now);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Entity.RefreshActiveInHierarchy();
    }

    /// <summary>Destroys this entity and its children at the end of the frame, or after a delay of game time.</summary>
    public void Destroy(float delay = 0) => World.QueueDestroy(this, delay);

    /// <summary>Adds a component; its creation and enable hooks run now unless the world is constructing.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T(), null);

    /// <summary>Adds a component and sets it up (tuning fields) before its creation and enable hooks run.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(configure);
        var c = new T();
        Attach(c, x => configure((T)x));
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!, null);
    }

    private Component Attach(Component c, Action<Component>? configure)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed entity \"{Name}\".");
        c.Bind(this);
        _components.Add(c);
        configure?.Invoke(c);
        World.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Appends this entity's components of type T to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>First T on this entity or a descendant, depth first; inactive entities only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Entity.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Appends every T on this entity and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Entity.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First T on this entity or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.Entity.ActiveInHierarchy) continue;
            var found = t.Entity.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}

/// <summary>Well-known tag values.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
}
