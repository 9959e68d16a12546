using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Rendering;

namespace Shooter.Game.Weapons;

// Something on an impact effect that starts over when the effect is used again.
public interface IImpactReplay
{
    void Replay();
}

// Keeps the impact effects of a world bounded and reused: sixteen players holding their triggers down
// would otherwise leave well over a thousand marks on the walls, each one more thing to draw and a new
// entity for every bullet. Up to MaxPerSurface impacts of each kind are created; after that the oldest
// of that kind is moved to the new hit and played again. An impact whose time is over waits inactive
// and is the first one reused, so steady fire creates no entity at all. Explosions are kept the same
// way (a blast is an entity tree of some 7 KB): every copy of a rocket or shell shows one from here.
public static class ImpactBudget
{
    public const int MaxPerSurface = 48;

    private sealed class Pools
    {
        public readonly Dictionary<string, Queue<Entity>> ByTemplate = new(StringComparer.Ordinal);
        public readonly List<ParticleBurst> Bursts = [];
        public readonly List<IImpactReplay> Replays = [];
    }

    private static readonly WorldSlot<Pools> Slot = new();

    // The impact at a hit, created from its template or, past the limit, the oldest one of its kind reused.
    public static Entity? Spawn(World world, string template, Vector3 position, Quaternion rotation, Entity? parent)
    {
        var pools = PoolsOf(world);
        if (!pools.ByTemplate.TryGetValue(template, out var queue))
            pools.ByTemplate[template] = queue = new Queue<Entity>(MaxPerSurface + 1);
        while (queue.Count > 0 && !queue.Peek().Exists()) queue.Dequeue();
        Entity? impact;
        // Every impact of a kind lives as long, so the oldest is also the first to have gone dormant.
        if (queue.Count >= MaxPerSurface || (queue.Count > 0 && !queue.Peek().ActiveSelf))
        {
            impact = queue.Dequeue();
            impact.Transform.SetParent(parent?.Transform, keepWorldPose: false);
            impact.Transform.SetPositionAndRotation(position, rotation);
            impact.SetActive(true);
            Replay(pools, impact);
        }
        else
        {
            impact = world.Templates.Create(template, position, rotation, parent);
            if (impact is null) return null;
            if (impact.GetComponent<HitParticleBehaviour>() is { } effect) effect.Budgeted = true;
        }
        queue.Enqueue(impact);
        return impact;
    }

    // Impacts of a template shown in the world (not the dormant ones waiting for reuse).
    public static int LiveCount(World world, string template)
    {
        if (Slot.Get(world)?.ByTemplate.GetValueOrDefault(template) is not { } queue) return 0;
        int live = 0;
        foreach (var e in queue) if (e.Exists() && e.ActiveSelf) live++;
        return live;
    }

    private static void Replay(Pools pools, Entity impact)
    {
        pools.Bursts.Clear();
        impact.GetComponentsInChildren(pools.Bursts);
        foreach (var burst in pools.Bursts)
        {
            burst.Stop();
            burst.Play();
        }
        pools.Replays.Clear();
        impact.GetComponentsInChildren(pools.Replays);
        foreach (var replay in pools.Replays) replay.Replay();
    }

    private static Pools PoolsOf(World world)
    {
        var pools = Slot.Get(world);
        if (pools is not null) return pools;
        pools = new Pools();
        using (world.Enter()) Slot.Value = pools;
        return pools;
    }
}
