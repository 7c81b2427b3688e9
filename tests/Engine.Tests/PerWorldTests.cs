/*
 * Checks that a PerWorld value is kept separately for each world, follows whichever world is
 * current, and can be read without allocating.
 */
namespace Engine.Tests;

public class PerWorldTests
{
    /// <summary>
    /// One static field serves all worlds; only the value behind it differs.
    /// </summary>
    static readonly PerWorld<int> counter = new(static () => 7);

    [Fact]
    public void Each_world_starts_from_the_initial_value_and_reading_it_allocates_nothing()
    {
        var first = new World();
        first.MakeCurrent();
        Assert.Equal(7, counter.Value);
        counter.Value = 12;
        var second = new World();
        second.MakeCurrent();
        Assert.Equal(7, counter.Value);
        first.MakeCurrent();
        Assert.Equal(12, counter.Value);

        // Read every frame by the game's facades (events, instances, session values): no garbage a read.
        var sum = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) sum += counter.Value;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(12_000, sum);
        // Boxing the int on each read would cost well over 1000 bytes, so 512 leaves room only for
        // incidental allocations.
        Assert.InRange(allocated, 0, 512);
    }
}
