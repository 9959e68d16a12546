using Shooter.Engine;

namespace Shooter.Game.Weapons;

// Keeps the number of impact effects alive in a world bounded: sixteen players holding their triggers
// down would otherwise leave well over a thousand marks on the walls, each one more thing to draw.
// When a new impact would pass the limit, the oldest still there goes at once.
public static class ImpactBudget
{
    public const int MaxLive = 96;

    private static readonly WorldSlot<Queue<Entity>> Live = new();

    public static void Add(World world, Entity impact)
    {
        var queue = Live.Get(world);
        if (queue is null)
        {
            queue = new Queue<Entity>(MaxLive + 1);
            using (world.Enter()) Live.Value = queue;
        }
        queue.Enqueue(impact);
        while (queue.Count > MaxLive)
        {
            var oldest = queue.Dequeue();
            if (oldest.Exists()) oldest.Destroy();
        }
    }

    // Impacts that are still in the world, oldest first (removed ones are dropped as they are met).
    public static int LiveCount(World world)
    {
        var queue = Live.Get(world);
        if (queue is null) return 0;
        int live = 0;
        foreach (var e in queue) if (e.Exists()) live++;
        return live;
    }
}
