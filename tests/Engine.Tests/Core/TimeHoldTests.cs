/*
 * Checks that holding time freezes game time while real time runs on. Clocks sets up one reader of
 * each kind, and a test steps the world before, during and after a hold to see which counters
 * move. A hold belongs to an owner object and lasts until that owner releases it. It is separate
 * from TimeScale, so changing the scale neither ends nor replaces it.
 */
using System.Collections;

namespace CoilRush.Engine.Tests.Core;

public sealed class TimeHoldTests
{
    /// <summary>A world with one of each clock reader: scaled and real routines, a delayed call, scaled and real tweens.</summary>
    private sealed class Clocks
    {
        public readonly World World = new(1);
        public readonly Recorder Owner;
        public readonly List<string> Events = new();
        public int ScaledResumes, RealResumes;
        public float ScaledTween, RealTween, DeltaSum;

        public Clocks()
        {
            Owner = Recorder.Make(World, "owner", Events);
            Owner.RecordTicks = false;
            Owner.UpdateHook = r => DeltaSum += r.World.DeltaTime;
            Owner.StartCoroutine(Every(new WaitForSeconds(0.5f), () => ScaledResumes++));
            Owner.StartCoroutine(Every(new WaitForSecondsRealtime(0.5f), () => RealResumes++));
            Owner.Invoke(nameof(Recorder.Ping), 1f);
            // A linear run from 0 to 10 over 10 seconds makes the value equal to the seconds
            // elapsed on that tween's clock. SetUpdate(true) puts the second one on real time.
            World.Tweens.To(() => ScaledTween, v => ScaledTween = v, 10f, 10f).SetEase(Ease.Linear);
            World.Tweens.To(() => RealTween, v => RealTween = v, 10f, 10f).SetEase(Ease.Linear).SetUpdate(true);
        }

        /// <summary>
        /// Reuses one wait object for each round, so a wait has to start afresh whenever it is
        /// yielded. The tick comes after the wait, so the first count appears at 0.5 s, not at 0.
        /// </summary>
        private static IEnumerator Every(object wait, Action tick)
        {
            while (true) { yield return wait; tick(); }
        }

        public bool Pinged => Events.Exists(e => e.StartsWith("owner.Ping", StringComparison.Ordinal));
    }

    [Fact]
    public void AHeldWorld_StopsScaledRoutinesCallsAndTweens_WhileRealTimeOnesGoOn()
    {
        var c = new Clocks();
        var w = c.World;
        w.Step(15); // a quarter second of play first
        var card = new object();
        w.HoldTime(card);
        // Values at the start of the hold; the scaled ones must be unchanged after three seconds
        // of held steps.
        var (scaled, tween, time, delta) = (c.ScaledResumes, c.ScaledTween, w.Time, c.DeltaSum);

        w.Step(180);

        Assert.True(w.IsTimeHeld);
        Assert.Equal(scaled, c.ScaledResumes);
        Assert.Equal(tween, c.ScaledTween);
        Assert.Equal(time, w.Time);
        Assert.Equal(delta, c.DeltaSum);
        Assert.False(c.Pinged); // due at 1 s of game time, which never came
        // Half-second waits end at 0.5, 1, 1.5, 2, 2.5 and 3 s; the seventh would need 3.5 s.
        Assert.Equal(6, c.RealResumes); // 3.25 s of real time
        Assert.Equal(3.25f, c.RealTween, 1e-3f);

        w.ReleaseTime(card);
        // The quarter second before the hold plus these 45 steps makes one second of game time,
        // just enough for the call due at 1 s and the second scaled resume.
        w.Step(45);
        Assert.True(c.Pinged);
        Assert.Equal(2, c.ScaledResumes);
        Assert.Equal(1f, c.ScaledTween, 1e-3f);
    }

    [Theory]
    [InlineData(0f, 1f)] // a pause menu: paused, then restored
    [InlineData(0f, 0f)] // a mini-game that leaves the scale at 0
    [InlineData(2f, 1f)]
    public void TimeScaleChangesDuringTheHold_DoNotEndIt(float during, float after)
    {
        var w = new World(1);
        var card = new object();
        w.HoldTime(card);
        w.TimeScale = during;
        w.Step(10);
        w.TimeScale = after;
        w.Step(10);

        Assert.True(w.IsTimeHeld);
        Assert.Equal(0.0, w.Time);
        Assert.Equal(0f, w.DeltaTime);

        w.ReleaseTime(card);
        w.Step();
        // The scale set during the hold applies once it ends: with 1 the step is a full one, with
        // 0 it stays at zero.
        Assert.Equal(w.FixedDeltaTime * after, w.DeltaTime);
    }

    [Fact]
    public void HoldsAreCountedByOwner_TheLastReleaseEndsThem()
    {
        var w = new World(1);
        var card = new object();
        var debugger = new object();
        w.HoldTime(card);
        w.HoldTime(card); // the same owner again is one hold
        w.HoldTime(debugger);

        w.ReleaseTime(card);
        w.ReleaseTime(new object()); // never held: ignored
        w.Step();
        // The debugger's hold is still there, so that step added no time.
        Assert.Equal(0.0, w.Time);

        w.ReleaseTime(debugger);
        w.Step();
        Assert.False(w.IsTimeHeld);
        // Of the two steps only the last ran free, so the clock shows a single step.
        Assert.Equal(w.FixedDeltaTime, w.Time, 1e-9);
    }
}
