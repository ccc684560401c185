/*
 * Checks CollectionHold, which keeps the garbage collector from running through the runtime's
 * no-GC region until a given number of bytes has been allocated. A hold is followed through its
 * states: on, spent by allocating past its budget, ended by Dispose or EndAndCollect, or off from
 * the start. The process has a single such region, so each test ends the hold it began and holds
 * must not disturb one another. Collection counts are read after Start, because entering the
 * region may itself collect.
 */
using System.Runtime;

namespace Engine.Tests.Core;

/// <summary>The hold is process-wide: these tests must not run beside others that allocate.</summary>
[CollectionDefinition(nameof(CollectionHoldCollection), DisableParallelization = true)]
public sealed class CollectionHoldCollection { }

[Collection(nameof(CollectionHoldCollection))]
public class CollectionHoldTests
{
    /// <summary>
    /// 16 MB: the 100 small arrays of 10,000 bytes take about 1 MB and stay within it, while 64
    /// arrays of 1 MB go four times past it.
    /// </summary>
    const long Bytes = 16L * 1024 * 1024;

    [Fact]
    public void No_collection_runs_while_a_hold_lasts_and_disposing_it_gives_the_collector_back()
    {
        var hold = CollectionHold.Start(Bytes);
        int before = GC.CollectionCount(0);
        var small = new List<byte[]>();
        for (int i = 0; i < 100; i++) small.Add(new byte[10_000]);

        Assert.True(hold.IsOn);
        Assert.Equal(before, GC.CollectionCount(0));
        hold.Dispose();
        // A repeated Dispose must do nothing, though the region it would end is already gone.
        hold.Dispose();
        Assert.False(hold.IsOn);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        GC.KeepAlive(small);
    }

    [Fact]
    public void A_second_hold_while_one_is_on_does_nothing_and_leaves_the_first_on()
    {
        using var first = CollectionHold.Start(Bytes);
        var second = CollectionHold.Start(Bytes);

        Assert.False(second.IsOn);
        // The second hold does not own the region, so its Dispose must not end it; first is
        // disposed at the end of the test.
        second.Dispose();
        Assert.True(first.IsOn);
    }

    [Fact]
    public void A_hold_allocated_past_ends_with_a_collection_and_disposes_quietly()
    {
        var hold = CollectionHold.Start(Bytes);
        int before = GC.CollectionCount(0);
        var big = new List<byte[]>();
        for (int i = 0; i < 64; i++) big.Add(new byte[1024 * 1024]);

        // The runtime left the region by itself during the loop, and IsOn must show that before
        // anything has been called on the hold.
        Assert.False(hold.IsOn);
        Assert.True(GC.CollectionCount(0) > before);
        hold.Dispose();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        GC.KeepAlive(big);
    }

    [Fact]
    public void A_hold_that_ran_out_leaves_a_later_hold_on_when_it_is_disposed()
    {
        var spent = CollectionHold.Start(Bytes);
        var big = new List<byte[]>();
        for (int i = 0; i < 64; i++) big.Add(new byte[1024 * 1024]);
        GC.KeepAlive(big);
        // Drops the last reference to the 64 MB, so it can be reclaimed when the next hold asks
        // for its budget.
        big = null;
        Assert.False(spent.IsOn);

        using var later = CollectionHold.Start(Bytes);
        Assert.True(later.IsOn);
        Assert.False(spent.IsOn);
        // The latency mode is no-GC again, but on behalf of the later hold; a spent hold that
        // looked at the mode alone would end a region that is not its own.
        spent.Dispose();
        Assert.True(later.IsOn);
        Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    // on: the hold is still on when it is ended; spent: it ran out first (its collection came then); off: it never started.
    [Theory]
    [InlineData("on", 1)]
    [InlineData("spent", 0)]
    [InlineData("off", 0)]
    public void Ending_a_hold_with_its_collection_collects_once_only_when_the_hold_kept_one_back(string state, int collections)
    {
        // A budget of 0 gives a hold that is off, which is how the "off" case is made.
        var hold = CollectionHold.Start(state == "off" ? 0 : Bytes);
        var big = new List<byte[]>();
        if (state == "spent") for (int i = 0; i < 64; i++) big.Add(new byte[1024 * 1024]);
        // Read after the allocations, so the collection that ended a spent hold is not counted
        // against EndAndCollect.
        int before = GC.CollectionCount(0);

        hold.EndAndCollect();

        Assert.Equal(collections, GC.CollectionCount(0) - before);
        Assert.False(hold.IsOn);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        // Ending again adds no collection: the difference stays 1 for "on" and 0 for the others.
        hold.EndAndCollect();
        Assert.Equal(collections, GC.CollectionCount(0) - before);
        GC.KeepAlive(big);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-1L)]
    public void A_hold_of_nothing_is_off(long bytes)
    {
        using var hold = CollectionHold.Start(bytes);
        Assert.False(hold.IsOn);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }
}
