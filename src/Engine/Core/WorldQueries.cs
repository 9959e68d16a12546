namespace Shooter.Engine;

// Finding entities and components across a world. These scan every entity: call them at setup,
// not every frame.
public sealed partial class World
{
    /// <summary>The first active entity with this name; a '/'-separated path starts at a root entity.</summary>
    public Entity? Find(string name)
    {
        int slash = name.IndexOf('/');
        string first = slash < 0 ? name : name[..slash];
        for (int i = 0; i < _entities.Count; i++)
        {
            var e = _entities[i];
            if (e.IsDestroyed || !e.ActiveInHierarchy || e.Name != first) continue;
            if (slash < 0) return e;
            if (e.Transform.Parent is not null) continue;
            var found = e.Transform.Find(name[(slash + 1)..]);
            if (found is not null && found.Entity.ActiveInHierarchy) return found.Entity;
        }
        return null;
    }

    /// <summary>The first active entity with this tag.</summary>
    public Entity? FindWithTag(string tag)
    {
        for (int i = 0; i < _entities.Count; i++)
        {
            var e = _entities[i];
            if (!e.IsDestroyed && e.ActiveInHierarchy && e.Tag == tag) return e;
        }
        return null;
    }

    /// <summary>Every active entity with this tag, in creation order.</summary>
    public Entity[] FindAllWithTag(string tag)
    {
        var list = new List<Entity>();
        for (int i = 0; i < _entities.Count; i++)
        {
            var e = _entities[i];
            if (!e.IsDestroyed && e.ActiveInHierarchy && e.Tag == tag) list.Add(e);
        }
        return list.ToArray();
    }

    /// <summary>The first T on an active entity (creation order), or null.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _entities.Count; i++)
        {
            var e = _entities[i];
            if (e.IsDestroyed || (!includeInactive && !e.ActiveInHierarchy)) continue;
            var c = e.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Every T on active entities (or all entities), in creation order.</summary>
    public T[] FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _entities.Count; i++)
        {
            var e = _entities[i];
            if (e.IsDestroyed || (!includeInactive && !e.ActiveInHierarchy)) continue;
            e.GetComponents(list);
        }
        return list.ToArray();
    }
}

/// <summary>Null-safe liveness checks for references that may point at destroyed objects.</summary>
public static class Liveness
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool Exists(this Entity? entity) => entity is { IsDestroyed: false };

    /// <summary>Not null and not destroyed.</summary>
    public static bool Exists(this Component? component) => component is { IsDestroyed: false };
}
