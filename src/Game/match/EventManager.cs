using System.Buffers;
using Shooter.Engine;

namespace Shooter.Game.Match;

// String-keyed, argument-less publish/subscribe inside one peer. Listeners are plain delegates:
// two delegates built from the same target and method compare equal, which is what lets a
// component remove a registration with a freshly built callback.
public sealed class EventManager : Component
{
    public const string MissingBusError =
        "There needs to be one active EventManager component on an entity in your scene.";

    private static readonly WorldSlot<EventManager> s_eventManager = new();

    public Dictionary<string, List<Action>>? eventDictionary;

    // The cached bus of the current world; null until the first lookup or after its entity died.
    public static EventManager? eventManager
    {
        get => s_eventManager.Value;
        private set => s_eventManager.Value = value;
    }

    public static EventManager? instance
    {
        get
        {
            var cached = eventManager;
            if (cached is not null) return cached;
            var found = FindActiveBus();
            if (found is null)
            {
                World.Current.Log.Error(MissingBusError);
                return null;
            }
            eventManager = found;
            found.Init();
            return found;
        }
    }

    public void Init() => eventDictionary ??= new Dictionary<string, List<Action>>(StringComparer.Ordinal);

    public static void StartListening(string eventName, Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var bus = instance;
        if (bus is null) return;
        if (bus.eventDictionary!.TryGetValue(eventName, out var list)) list.Add(listener);
        else bus.eventDictionary[eventName] = [listener];
    }

    public static void StopListening(string eventName, Action listener)
    {
        // Scenes being torn down: the bus may already be gone, and searching would only log noise.
        var bus = eventManager;
        if (bus?.eventDictionary is null) return;
        if (!bus.eventDictionary.TryGetValue(eventName, out var list)) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Equals(listener)) list.RemoveAt(i);
    }

    public static void TriggerEvent(string eventName)
    {
        var bus = instance;
        if (bus is null || !bus.eventDictionary!.TryGetValue(eventName, out var list) || list.Count == 0) return;
        // Listeners may (un)register during the raise; those changes apply from the next raise on.
        int count = list.Count;
        var snapshot = ArrayPool<Action>.Shared.Rent(count);
        try
        {
            list.CopyTo(snapshot);
            for (int i = 0; i < count; i++)
            {
                var listener = snapshot[i];
                if (listener.Target is Component { IsDestroyed: true }) continue;
                listener();
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Action>.Shared.Return(snapshot);
        }
    }

    private static EventManager? FindActiveBus()
    {
        foreach (var bus in World.Current.FindComponents<EventManager>())
            if (bus.Enabled && bus.Entity.ActiveInHierarchy) return bus;
        return null;
    }
}
