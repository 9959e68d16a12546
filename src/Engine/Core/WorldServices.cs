namespace Shooter.Engine;

public sealed partial class World
{
    private object?[] _services = new object?[8];
    private object?[] _slots = new object?[16];

    /// <summary>Stores this world's instance of a service (physics world, network client, renderer...).</summary>
    public void SetService<T>(T? service) where T : class
    {
        int id = ServiceId<T>.Id;
        if (id >= _services.Length) Array.Resize(ref _services, Math.Max(id + 1, _services.Length * 2));
        _services[id] = service;
    }

    /// <summary>This world's instance of a service, or null when none was set.</summary>
    public T? GetService<T>() where T : class
    {
        int id = ServiceId<T>.Id;
        return id < _services.Length ? (T?)_services[id] : null;
    }

    /// <summary>This world's instance of a service; throws when none was set.</summary>
    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"{this} has no {typeof(T).Name} service.");

    private void DisposeServices()
    {
        // One object may sit under several service types; dispose it once.
        var done = new HashSet<object>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < _services.Length; i++)
        {
            if (_services[i] is not IDisposable d) continue;
            _services[i] = null;
            if (!done.Add(d)) continue;
            try
            {
                d.Dispose();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"disposing the {d.GetType().Name} service");
            }
        }
    }

    internal object? GetSlot(int id) => id < _slots.Length ? _slots[id] : null;

    internal void SetSlot(int id, object? value)
    {
        if (id >= _slots.Length) Array.Resize(ref _slots, Math.Max(id + 1, _slots.Length * 2));
        _slots[id] = value;
    }

    private static class ServiceId<T>
    {
        public static readonly int Id = Interlocked.Increment(ref s_nextServiceId) - 1;
    }

    private static int s_nextServiceId;
}

/// <summary>
/// A per-world static slot, for singletons that game code reaches through a static <c>instance</c>:
/// <code>static readonly WorldSlot&lt;GameManager&gt; s_instance = new();
/// public static GameManager? instance { get => s_instance.Value; set => s_instance.Value = value; }</code>
/// Reads and writes go to the current world, so two worlds in one process never share the object.
/// A destroyed component reads as null.
/// </summary>
public sealed class WorldSlot<T> where T : class
{
    private readonly int _id = SlotIds.Next();

    public T? Value
    {
        get => Get(World.Current);
        set => World.Current.SetSlot(_id, value);
    }

    public T? Get(World world)
    {
        var value = world.GetSlot(_id) as T;
        return value is Component { IsDestroyed: true } ? null : value;
    }

    public void Set(World world, T? value) => world.SetSlot(_id, value);
}

internal static class SlotIds
{
    private static int s_next;
    public static int Next() => Interlocked.Increment(ref s_next) - 1;
}
