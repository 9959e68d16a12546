namespace Shooter.Testing;

/// <summary>
/// Zero-allocation checks that hold on any machine: the same measured work runs in up to a few windows,
/// and the least of them is what counts. An allocation of the work itself shows in every window; a one-off
/// of the runtime (a method promoted by the tiered JIT in the middle of a window, a pool refilled after
/// another thread's collection) shows in one. Counted on the calling thread only.
/// </summary>
public static class AllocationWindows
{
    public const int Windows = 3;

    /// <summary>The least bytes one run of <paramref name="work"/> allocated, stopping at the first run that allocated none.</summary>
    public static long Least(Action work, int windows = Windows)
    {
        long least = long.MaxValue;
        for (int i = 0; i < windows && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    /// <summary>
    /// Several counts per window (one per peer): <paramref name="window"/> adds each party's bytes to the
    /// cleared array it is given. Returns the counts of the first window where every count stayed 0, or else
    /// of the window with the least total.
    /// </summary>
    public static long[] Least(int parties, Action<long[]> window, int windows = Windows)
    {
        long[]? least = null;
        for (int i = 0; i < windows; i++)
        {
            var bytes = new long[parties];
            window(bytes);
            if (least is null || bytes.Sum() < least.Sum()) least = bytes;
            if (least.Sum() == 0) break;
        }
        return least!;
    }
}
