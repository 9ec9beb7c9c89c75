/*
 * Checks what a coroutine may yield: scaled and real seconds, conditions, frame counts, nested
 * enumerators and other routines. Bodies note the frame on which they resume, and the tests
 * compare it with a count worked out from the default step, where half a second is 30 frames.
 * World.TimeScale is changed before or during a wait to tell scaled time from real time. Further
 * tests cover a body that throws, a wait on a routine that is already over, and wait objects
 * shared between routines.
 */
using System.Collections;

namespace CoilRush.Engine.Tests.Routines;

public sealed class RoutineWaitTests
{
    private static Recorder Owner(World w, string name = "owner")
    {
        var r = Recorder.Make(w, name, new List<string>());
        r.RecordTicks = false;
        return r;
    }

    [Theory]
    [InlineData(0f, 100, -1, 30)] // scaled time stands still
    [InlineData(0.5f, 100, 60, 30)]
    [InlineData(2f, 100, 15, 30)]
    [InlineData(0.25f, 200, 120, 30)]
    public void RealTimeWaits_IgnoreTheTimeScale_ScaledOnesFollowIt(float scale, int frames, int scaledAt, int realAt)
    {
        var w = new World(1);
        var owner = Owner(w);
        // Set before either routine starts. At scale 0.5 a frame adds half a step of scaled time,
        // so the scaled wait takes 60 frames and the real one still 30; at scale 0 the scaled wait
        // is never over and its mark stays -1.
        w.TimeScale = scale;
        long scaled = -1, real = -1;
        IEnumerator Scaled() { yield return new WaitForSeconds(0.5f); scaled = w.Frame; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.5f); real = w.Frame; }

        owner.StartCoroutine(Scaled());
        owner.StartCoroutine(Real());
        w.Step(frames);

        Assert.Equal(scaledAt, scaled);
        Assert.Equal(realAt, real);
    }

    [Fact]
    public void ScaledWait_PausedHalfway_ResumesWhenItsScaledTimeIsUsedUp()
    {
        var w = new World(1);
        var owner = Owner(w);
        long resumed = -1;
        IEnumerator Body() { yield return new WaitForSeconds(1f); resumed = w.Frame; }

        owner.StartCoroutine(Body());
        // Thirty frames use up half of the scaled second. The 500 frames at scale 0 add nothing,
        // so 30 more are needed, which gives 30 + 500 + 30 = 560.
        w.Step(30);
        w.TimeScale = 0;
        w.Step(500);
        Assert.Equal(-1, resumed);
        w.TimeScale = 1;
        w.Step(29);
        Assert.Equal(-1, resumed);
        w.Step();
        Assert.Equal(560, resumed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ConditionWaits_ResumeOnTheFrameTheConditionIsMet(bool waitWhile)
    {
        var w = new World(1);
        var owner = Owner(w);
        var flag = false;
        long resumed = -1;
        int checks = 0;
        IEnumerator Body()
        {
            // WaitWhile gets the opposite condition, so both kinds resume when flag turns true and
            // share the expected numbers.
            yield return waitWhile
                ? new WaitWhile(() => { checks++; return !flag; })
                : new WaitUntil(() => { checks++; return flag; });
            resumed = w.Frame;
        }

        owner.StartCoroutine(Body());
        w.Step(10);
        Assert.Equal(-1, resumed);
        flag = true;
        w.Step();
        Assert.Equal(11, resumed);
        // The yield itself does not test the condition: the first check falls on frame 1, so
        // frames 1 to 11 make eleven.
        Assert.Equal(11, checks); // once a frame, and never again once met
        w.Step(5);
        Assert.Equal(11, checks);
    }

    [Fact]
    public void FrameWait_CountsWholeFrames()
    {
        var w = new World(1);
        var owner = Owner(w);
        var marks = new List<long>();
        IEnumerator Body()
        {
            yield return new WaitForFrames(3);
            marks.Add(w.Frame);
            yield return null;
            marks.Add(w.Frame);
        }

        owner.StartCoroutine(Body());
        w.Step(10);

        Assert.Equal([3, 4], marks);
    }

    [Fact]
    public void NestedEnumerators_RunInline_AndTheOuterGoesOnWhenTheInnerEnds()
    {
        var w = new World(1);
        var owner = Owner(w);
        var marks = new List<string>();
        IEnumerator Inner(string name, int frames)
        {
            marks.Add($"{name}-in@{w.Frame}");
            // With frames 0 the loop yields nothing, so the in and out marks fall on the same
            // frame and the outer body goes on within that step.
            for (int i = 0; i < frames; i++) yield return null;
            marks.Add($"{name}-out@{w.Frame}");
        }
        IEnumerator Middle()
        {
            yield return Inner("a", 2);
            yield return Inner("b", 0); // an inner routine with no waits costs no frame
            marks.Add($"middle@{w.Frame}");
            yield return new WaitForSeconds(0.05f);
            marks.Add($"middle-end@{w.Frame}");
        }
        IEnumerator Outer()
        {
            marks.Add($"outer@{w.Frame}");
            yield return Middle();
            marks.Add($"outer-end@{w.Frame}");
        }

        var routine = owner.StartCoroutine(Outer());
        w.Step(10);

        // Inner a takes two frames, b none, and 0.05 s is three frames, so Middle ends on frame 5.
        // Outer goes on in that same frame, since returning from a nested body costs nothing.
        Assert.Equal(["outer@0", "a-in@0", "a-out@2", "b-in@2", "b-out@2", "middle@2", "middle-end@5", "outer-end@5"], marks);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void WaitingForAnotherRoutine_ResumesWhenItEnds_EvenIfItIsOwnedElsewhere()
    {
        var w = new World(1);
        var a = Owner(w, "a");
        var b = Owner(w, "b");
        long resumed = -1;
        IEnumerator Worker() { yield return new WaitForFrames(4); }
        IEnumerator Waiter(Routine other) { yield return other; resumed = w.Frame; }

        // Started before the waiter, so the routine pass reaches it first. The expected frame 4
        // depends on this order.
        var worker = b.StartCoroutine(Worker());
        a.StartCoroutine(Waiter(worker));
        w.Step(3);
        Assert.Equal(-1, resumed);
        w.Step(3);

        Assert.True(worker.IsDone);
        Assert.Equal(4, resumed); // it ended earlier in the same routine pass
    }

    [Theory]
    [InlineData("finished")]
    [InlineData("stopped")]
    [InlineData("ownerDestroyed")]
    public void WaitingForARoutineThatCanNoLongerRun_DoesNotHang(string how)
    {
        var w = new World(1);
        var a = Owner(w, "a");
        var b = Owner(w, "b");
        long resumed = -1;
        IEnumerator Forever() { while (true) yield return null; }
        IEnumerator Quick() { yield break; }
        IEnumerator Waiter(Routine other) { yield return other; resumed = w.Frame; }

        var other = b.StartCoroutine(how == "finished" ? Quick() : Forever());
        if (how == "stopped") b.StopCoroutine(other);
        if (how == "ownerDestroyed") GameObject.Destroy(b.GameObject);
        // The other routine is already over in all three cases, so the waiter goes straight
        // through its yield inside StartCoroutine and notes frame 0, before any step.
        a.StartCoroutine(Waiter(other));
        w.Step(2);

        Assert.Equal(0, resumed);
    }

    [Fact]
    public void RoutineThatThrows_IsStoppedAndLogged_OthersRunOn()
    {
        var w = new World(1);
        var owner = Owner(w);
        var ticks = 0;
        IEnumerator Faulty() { yield return null; throw new InvalidOperationException("boom"); }
        IEnumerator Steady() { while (true) { ticks++; yield return null; } }

        // Started first, so when it throws on frame 1 the same pass still has Steady to run. The
        // error must not leave World.Step or cut that pass short.
        var faulty = owner.StartCoroutine(Faulty());
        owner.StartCoroutine(Steady());
        w.Step(3);

        Assert.True(faulty.IsDone);
        // One tick at the start on frame 0 and one on each of frames 1 to 3.
        Assert.Equal(4, ticks);
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }

    [Fact]
    public void SharedWaits_AreOneObjectPerDuration_AndEachRoutineWaitsFromItsOwnStart()
    {
        var w = new World(1);
        var owner = Owner(w);
        // Asking for seconds equal to the fixed step gives the very object that Step holds, not a
        // second one of the same length.
        Assert.Same(w.Waits.Step, w.Waits.Seconds(w.FixedDeltaTime));
        Assert.Same(w.Waits.Seconds(0.2f), w.Waits.Seconds(0.2f));
        Assert.NotSame(w.Waits.Seconds(0.2f), w.Waits.Seconds(0.25f));
        Assert.Same(w.Waits.RealSeconds(0.2f), w.Waits.RealSeconds(0.2f));
        Assert.Equal(0.2f, w.Waits.RealSeconds(0.2f).Seconds);

        var resumed = new List<string>();
        IEnumerator Body(string name)
        {
            yield return w.Waits.Step;
            resumed.Add($"{name} step@{w.Frame}");
            yield return w.Waits.Seconds(0.2f);
            resumed.Add($"{name} 0.2@{w.Frame}");
        }
        owner.StartCoroutine(Body("a"));
        w.Step(5);
        owner.StartCoroutine(Body("b"));
        w.TimeScale = 0.5f;
        w.Step(40);

        // At full speed a passes its step on frame 1 and has used 4 of its 12 frames by frame 5.
        // At half speed the other 8 take 16, giving 21. b needs 2 frames for its step, giving 7,
        // and 24 for 0.2 s, giving 31. The progress must therefore be kept per routine, not in the
        // shared wait.
        Assert.Equal(["a step@1", "b step@7", "a 0.2@21", "b 0.2@31"], resumed);
    }
}
