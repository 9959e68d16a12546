namespace Shooter.Testing;

// Tests that count allocations run alone, after the parallel ones: other tests' collections make the
// runtime's shared pools drop buffers, and the refill then shows up in the count although the code under
// test allocates nothing.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounts
{
    public const string Name = "Allocation counts";
}
