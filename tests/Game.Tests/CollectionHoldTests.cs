using System.Runtime;

namespace Game.Tests;

// The hold is the whole process's: it runs alone.
[Collection(ProcessSettings.Name)]
public class CollectionHoldTests
{
    static void Make(long bytes)
    {
        var kept = new List<byte[]>();
        for (long made = 0; made < bytes; made += 1024) kept.Add(new byte[1000]);
        GC.KeepAlive(kept);
    }

    [Fact]
    public void Simulate_holds_collections_off_until_it_has_made_what_the_hold_allows_and_ends_the_hold_either_way()
    {
        using (var hold = SimulateCommand.HoldCollections(64L << 20))
        {
            Assert.NotNull(hold);
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            Assert.Null(SimulateCommand.HoldCollections());   // one at a time
            var collections = GC.CollectionCount(0);
            Make(8L << 20);
            Assert.Equal(collections, GC.CollectionCount(0));
        }
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);

        // Made past what it allows: the collector takes over, and the end of the hold changes nothing.
        using (var hold = SimulateCommand.HoldCollections(16L << 20))
        {
            Assert.NotNull(hold);
            var collections = GC.CollectionCount(0);
            Make(64L << 20);
            Assert.True(GC.CollectionCount(0) > collections, "nothing was collected past the hold");
            Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }
}
