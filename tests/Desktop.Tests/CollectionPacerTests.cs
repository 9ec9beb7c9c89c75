namespace CoilRush.Desktop.Tests;

/// <summary>
/// When the window's loop collects: after a megabyte of allocations, never while a background
/// gen-2 may still be running (a forced collection would wait for it in the frame), and again
/// once that one is done or its wait ran out.
/// </summary>
public sealed class CollectionPacerTests
{
    /// <summary>A collector and a clock the test moves by hand.</summary>
    private sealed class FakeGc
    {
        public long Allocated;
        public int Gen2;
        public long BackgroundDone;
        public double Seconds;
        public readonly List<int> Collected = [];
        /// <summary>Set: the next collection of ours sets off a background gen-2.</summary>
        public bool StartsBackground;

        public CollectionPacer Pacer() => new(new CollectionPacer.Probe(
            () => Allocated, () => Gen2, () => BackgroundDone, () => Seconds,
            gen =>
            {
                Collected.Add(gen);
                if (StartsBackground) Gen2++;
            }));
    }

    [Fact]
    public void Collects_gen1_once_a_megabyte_is_allocated_and_then_counts_afresh()
    {
        var gc = new FakeGc();
        var pacer = gc.Pacer();
        gc.Allocated = CollectionPacer.Threshold - 1;
        Assert.False(pacer.CollectIfDue());
        gc.Allocated = CollectionPacer.Threshold;
        Assert.True(pacer.CollectIfDue());
        Assert.Equal([1], gc.Collected);
        // Arena play allocates nothing: nothing more to do.
        Assert.False(pacer.CollectIfDue());
        gc.Allocated += CollectionPacer.Threshold;
        Assert.True(pacer.CollectIfDue());
        Assert.Equal(2, pacer.Collections);
    }

    /// <summary>A gen-2 began between two looks: the pacer holds off until its record moves, or a blocking one's wait runs out.</summary>
    [Theory]
    [InlineData(true, 0.2, true)]
    [InlineData(false, 0.9, false)]
    [InlineData(false, CollectionPacer.BackgroundWaitSeconds, true)]
    public void Waits_for_a_gen2_that_may_run_in_the_background(bool backgroundFinishes, double secondsLater, bool collects)
    {
        var gc = new FakeGc();
        var pacer = gc.Pacer();
        gc.Allocated = 5 * CollectionPacer.Threshold;
        gc.Gen2++;
        gc.Seconds = 10;
        Assert.False(pacer.CollectIfDue());
        gc.Seconds += secondsLater;
        if (backgroundFinishes) gc.BackgroundDone++;
        Assert.Equal(collects, pacer.CollectIfDue());
        Assert.Equal(collects ? 1 : 0, gc.Collected.Count);
    }

    [Fact]
    public void A_background_gen2_its_own_collection_set_off_is_waited_for_too()
    {
        var gc = new FakeGc { StartsBackground = true };
        var pacer = gc.Pacer();
        gc.Allocated = CollectionPacer.Threshold;
        Assert.True(pacer.CollectIfDue());
        gc.Allocated += CollectionPacer.Threshold;
        Assert.False(pacer.CollectIfDue());
        gc.BackgroundDone++;
        Assert.True(pacer.CollectIfDue());
    }

    [Fact]
    public void The_full_collection_before_the_first_frame_is_no_gen2_to_wait_for()
    {
        var gc = new FakeGc { StartsBackground = true };
        var pacer = gc.Pacer();
        pacer.CollectAll();
        Assert.Equal([2], gc.Collected);
        gc.Allocated = CollectionPacer.Threshold;
        Assert.True(pacer.CollectIfDue());
    }
}
