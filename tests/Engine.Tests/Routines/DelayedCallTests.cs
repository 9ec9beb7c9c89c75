/*
 * Checks calls scheduled with Invoke and InvokeRepeating in a world stepped frame by frame. The
 * fixture's Recorder writes each call into an event list as text ending in '@' and the frame
 * number, so comparing strings checks timing to the exact frame. Calls run as World.Step advances,
 * so a test schedules first and steps afterwards. Several tests also read the world's pending
 * count, to see that finished, cancelled and orphaned calls leave the list.
 */
namespace CoilRush.Engine.Tests.Routines;

public sealed class DelayedCallTests
{
    private sealed class Fixture
    {
        public readonly World World;
        public readonly Recorder Owner;
        public readonly List<string> Events = new();

        public Fixture(int rate = 60)
        {
            World = new World(1, 1f / rate);
            Owner = Recorder.Make(World, "owner", Events);
            Owner.RecordTicks = false;
            // Cleared last, so that anything recorded while the owner was being set up cannot mix
            // with a test's own events.
            Events.Clear();
        }

        /// <summary>
        /// Pings and Calls build a new list on each read, so a copy held by a test does not grow
        /// with later steps.
        /// </summary>
        public List<string> Pings => Events.Where(e => e.StartsWith("owner.Ping")).ToList();
        public List<string> Calls => Events.Where(e => e.Contains('@')).ToList();
    }

    /// <summary>
    /// Frames are delay × rate: 0.5 × 60 = 30 and 75 × 50 = 3750. The row with 12000 warm-up frames
    /// shows that a long-running clock does not shift the due frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 60, 0, 30)]
    [InlineData(0.05f, 60, 0, 3)]
    [InlineData(0.3f, 60, 12000, 18)]
    [InlineData(75f, 60, 0, 4500)]
    [InlineData(75f, 50, 0, 3750)]
    [InlineData(0f, 60, 4, 1)] // invoked between frames: the next frame
    public void Invoke_CallsOnceOnTheFirstFrameAtOrAfterTheDelay(float delay, int rate, int warmup, int frames)
    {
        var f = new Fixture(rate);
        f.World.Step(warmup);
        var start = f.World.Frame;

        f.Owner.Invoke(nameof(Recorder.Ping), delay);
        Assert.True(f.Owner.IsInvoking(nameof(Recorder.Ping)));
        // Stops one frame short to prove the call is not early; the longer step after it proves
        // that the call comes just once. With frames = 1 this steps zero frames.
        f.World.Step(frames - 1);
        Assert.Empty(f.Pings);
        f.World.Step(frames + 10);

        Assert.Equal([$"owner.Ping@{start + frames}"], f.Pings);
        Assert.False(f.Owner.IsInvoking(nameof(Recorder.Ping)));
    }

    [Fact]
    public void Reserve_LetsThatManyPendingCallsBeMadeWithoutAllocating()
    {
        var f = new Fixture();
        const int Burst = 3000; // past the list's own doublings
        f.World.Delayed.Reserve(Burst);
        // Needed before measuring, or the delegate's allocation would count. It is due after 6
        // frames, so the 10 steps also take it off the list and the count below is exactly Burst.
        f.Owner.Invoke(nameof(Recorder.Ping), 0.1f); // the method's delegate is made on first use
        f.World.Step(10);
        f.Events.Clear();

        // Counts this thread alone, so tests running in parallel cannot disturb it. The event
        // strings are made later, while stepping, and stay out of the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Burst; i++) f.Owner.Invoke(nameof(Recorder.Ping), 0.5f);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.Equal(Burst, f.World.Delayed.Count);
        f.World.Step(31);
        Assert.Equal(Burst, f.Pings.Count);
    }

    [Fact]
    public void Invoke_RunsInScaledTime()
    {
        var f = new Fixture();
        f.Owner.Invoke(nameof(Recorder.Ping), 0.5f);

        f.World.TimeScale = 0;
        f.World.Step(100);
        Assert.Empty(f.Pings);
        f.World.TimeScale = 0.5f;
        f.World.Step(60);

        // 100 frames at scale 0 add no time, then 0.5 s at half speed takes 60 frames: 100 + 60 =
        // 160.
        Assert.Equal(["owner.Ping@160"], f.Pings);
    }

    [Fact]
    public void InvokeRepeating_KeepsItsRateOverALongRun_UntilCancelled()
    {
        var f = new Fixture();
        f.Owner.InvokeRepeating(nameof(Recorder.Ping), 0.1f, 0.5f);

        // The first call comes at 0.1 s, frame 6, and then one each 30 frames, so the 200th falls
        // exactly on the last frame stepped, 5976. Any drift would move or lose a call.
        f.World.Step(6 + 30 * 199);
        var pings = f.Pings;
        Assert.Equal(200, pings.Count);
        for (int i = 0; i < pings.Count; i++) Assert.Equal($"owner.Ping@{6 + 30 * i}", pings[i]);

        f.Owner.CancelInvoke(nameof(Recorder.Ping));
        Assert.False(f.Owner.IsInvoking(nameof(Recorder.Ping)));
        f.World.Step(100);
        Assert.Equal(200, f.Pings.Count);
    }

    [Fact]
    public void RepeatingCall_CanBeCancelledFromAnotherCall()
    {
        var f = new Fixture();
        f.Owner.InvokeRepeating(nameof(Recorder.Ping), 0f, 0.1f);
        f.Owner.Invoke(nameof(Recorder.StopPinging), 0.25f);

        f.World.Step(60);

        // The first call is due at once and runs on frame 1, but the next ones are timed from the
        // due time and not from that frame: 6 and 12, not 7 and 13. The stop at frame 15 comes
        // before the one due at 18.
        Assert.Equal(["owner.Ping@1", "owner.Ping@6", "owner.Ping@12", "owner.Stop@15"], f.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CancelInvoke_ByNameOrAll(bool byName)
    {
        var f = new Fixture();
        f.Owner.Invoke(nameof(Recorder.Ping), 0.1f);
        f.Owner.Invoke(nameof(Recorder.StopPinging), 0.1f);

        if (byName) f.Owner.CancelInvoke(nameof(Recorder.StopPinging));
        else f.Owner.CancelInvoke();
        f.World.Step(20);

        Assert.False(f.Owner.IsInvoking(nameof(Recorder.StopPinging)));
        // Both calls were due on frame 6, so cancelling by name must leave the other one its turn.
        Assert.Equal(byName ? ["owner.Ping@6"] : [], f.Calls);
        Assert.Equal(0, f.World.Delayed.Count);
    }


    // Cancelling skips owners with nothing pending: what an owner has pending must stay right
    // through calls that ran, were cancelled, or were made again before the list closed up.
    [Fact]
    public void CancelInvoke_FindsTheNewCallsOfAnOwnerWhoseEarlierOnesRanOrWereCancelled()
    {
        var f = new Fixture();
        var other = Recorder.Make(f.World, "other", f.Events);
        other.RecordTicks = false;
        other.Invoke(nameof(Recorder.Ping), 5f); // keeps the list from emptying

        f.Owner.Invoke(nameof(Recorder.Ping), 0.05f);
        f.World.Step(10); // ran
        f.Owner.CancelInvoke(nameof(Recorder.Ping)); // nothing left to cancel
        f.Owner.Invoke(nameof(Recorder.Ping), 0.1f);
        f.Owner.CancelInvoke(nameof(Recorder.Ping));
        f.World.Step(10);
        f.Owner.Invoke(nameof(Recorder.Ping), 0.1f);
        f.Owner.CancelInvoke(nameof(Recorder.Ping));
        f.Owner.Invoke(nameof(Recorder.Ping), 0.1f); // made again in the same frame
        // The cancelled call may still be in the list beside its replacement, with the same owner
        // and name; only the new one may decide the answer.
        Assert.True(f.Owner.IsInvoking(nameof(Recorder.Ping)));
        f.World.Step(1); // closes up the cancelled one
        f.Owner.CancelInvoke(nameof(Recorder.Ping));
        Assert.False(f.Owner.IsInvoking(nameof(Recorder.Ping)));
        f.World.Step(20);
        f.Owner.Invoke(nameof(Recorder.Ping), 0.1f);
        f.World.Step(20);

        // The first call ran on frame 3. Those made on frames 10 and 20 were cancelled, and the
        // last one, made on frame 41 after 10 + 10 + 1 + 20 steps, ran 6 frames later.
        Assert.Equal(["owner.Ping@3", "owner.Ping@47"], f.Pings);
        Assert.True(other.IsInvoking(nameof(Recorder.Ping)));
        Assert.Equal(1, f.World.Delayed.Count);
    }
    [Fact]
    public void MissingMethod_LogsAnErrorInsteadOfThrowing()
    {
        var f = new Fixture();

        f.Owner.Invoke("NoSuchMethod", 0.1f);
        f.World.Step(10);

        // The name is a plain string that the compiler does not check, so the log line has to give
        // both type and method for the mistake to be found.
        Assert.Contains(f.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Recorder.NoSuchMethod"));
        Assert.False(f.Owner.IsInvoking("NoSuchMethod"));
    }

    [Fact]
    public void CallOfADestroyedOwner_NeverRuns()
    {
        var f = new Fixture();
        f.Owner.Invoke(nameof(Recorder.Ping), 0.1f);
        f.Owner.InvokeRepeating(nameof(Recorder.Ping), 0.2f, 0.2f);

        GameObject.Destroy(f.Owner.GameObject);
        f.World.Step(60);

        Assert.DoesNotContain(f.Events, e => e.Contains("Ping"));
        // Neither the single call nor the repeating one may stay behind, as a repeating call would
        // otherwise hold its place for good.
        Assert.Equal(0, f.World.Delayed.Count);
    }
}
