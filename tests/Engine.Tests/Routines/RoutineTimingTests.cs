/*
 * Pins down on which frame a waiting coroutine resumes. Each test builds its own World, starts a
 * body that notes World.Frame after its yield, and steps an exact number of frames. The cases
 * cover waits in seconds over long runs and at several frame rates, the shortest waits, and the
 * first step, which runs inside StartCoroutine.
 */
using System.Collections;

namespace CoilRush.Engine.Tests.Routines;

public sealed class RoutineTimingTests
{
    private static Recorder Owner(World w)
    {
        var r = Recorder.Make(w, "owner", new List<string>());
        r.RecordTicks = false;
        return r;
    }

    private static object SecondsWait(bool realTime, float s) =>
        realTime ? new WaitForSecondsRealtime(s) : new WaitForSeconds(s);

    // The expected counts are whole frames of the nominal rate: the first frame at or after start + s.
    [Theory]
    [InlineData(0.05, 60, 0, 3)]
    [InlineData(0.1, 60, 0, 6)]
    [InlineData(0.3, 60, 0, 18)]
    [InlineData(1.0, 60, 0, 60)]
    [InlineData(5.0, 60, 0, 300)]
    [InlineData(75.0, 60, 0, 4500)]
    [InlineData(0.025, 60, 0, 2)] // 1.5 frames
    [InlineData(0.01, 60, 0, 1)]
    [InlineData(0.3, 60, 20000, 18)] // time has accumulated for over five minutes
    [InlineData(75.0, 60, 20000, 4500)]
    [InlineData(0.1, 50, 0, 5)]
    [InlineData(0.3, 50, 7000, 15)]
    [InlineData(75.0, 50, 0, 3750)] // a 1/50 step is a little short as a float
    [InlineData(100.0, 100, 0, 10000)]
    [InlineData(1.0, 100, 30000, 100)]
    public void SecondsWait_ResumesOnTheFirstFrameAtOrAfterTheTarget(double seconds, int rate, int warmup, int frames)
    {
        // Each kind of wait gets a fresh world, so both start from the same accumulated time. With
        // the time scale untouched they must give the same frame counts.
        foreach (var realTime in new[] { false, true })
        {
            // The step is a rounded float. At rate 50 it is about 0.01999999955, and 3750 of them
            // sum to about 74.9999983, so a bare comparison with 75 would resume on frame 3751
            // instead of 3750.
            var w = new World(1, 1f / rate);
            var owner = Owner(w);
            w.Step(warmup);
            // The count is taken from the frame the warm-up reached, and -1 means not resumed, as
            // no frame has that number.
            long start = w.Frame, resumed = -1;
            IEnumerator Body() { yield return SecondsWait(realTime, (float)seconds); resumed = w.Frame; }

            owner.StartCoroutine(Body());
            // Stops one frame short, so that an early resume and a late one fail separately. For
            // an expected count of 1 this is Step(0), which must not move the frame.
            w.Step(frames - 1);
            Assert.True(resumed == -1, $"realTime={realTime}: resumed early at frame {resumed - start}");
            w.Step();
            Assert.True(resumed == start + frames, $"realTime={realTime}: resumed at frame {(resumed < 0 ? "never" : resumed - start)}, not {frames}");
        }
    }

    [Theory]
    [InlineData(0.1f, 60, 6)]
    [InlineData(0.3f, 60, 18)]
    [InlineData(0.1f, 50, 5)]
    [InlineData(0.02f, 100, 2)]
    public void BackToBackWaits_KeepTheirFrameCountOverThousandsOfFrames(float seconds, int rate, int frames)
    {
        var w = new World(1, 1f / rate);
        var owner = Owner(w);
        var resumes = new List<long>();
        var wait = new WaitForSeconds(seconds); // one cached instance, yielded again and again
        IEnumerator Body()
        {
            while (true) { yield return wait; resumes.Add(w.Frame); }
        }

        owner.StartCoroutine(Body());
        w.Step(frames * 2000);

        Assert.Equal(2000, resumes.Count);
        // For 0.1 s at rate 60 the resumes must fall on 6, 12, 18 and so on up to 12000. A single
        // wait that took a frame too many or too few would shift each later entry.
        for (int i = 0; i < resumes.Count; i++) Assert.Equal((i + 1L) * frames, resumes[i]);
    }

    public static TheoryData<string, bool> ZeroWaits => new()
    {
        { "null", false }, { "null", true },
        { "seconds0", false }, { "seconds0", true },
        { "realtime0", false }, { "realtime0", true },
        { "frames1", false }, { "frames1", true },
        { "untilTrue", false }, { "untilTrue", true },
    };

    /// <summary>
    /// A null here becomes a plain yield return null. The others are waits that are already over,
    /// or one frame long, when they are yielded.
    /// </summary>
    private static object ZeroWait(string kind) => kind switch
    {
        "null" => null!,
        "seconds0" => new WaitForSeconds(0),
        "realtime0" => new WaitForSecondsRealtime(0),
        "frames1" => new WaitForFrames(1),
        "untilTrue" => new WaitUntil(() => true),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(ZeroWaits))]
    public void ShortestWaits_ResumeOnTheNextFrame_WhereverTheRoutineStarted(string kind, bool startInUpdate)
    {
        var w = new World(1);
        var owner = Owner(w);
        w.Step(3);
        long started = -1, resumed = -1;
        IEnumerator Body()
        {
            started = w.Frame;
            yield return ZeroWait(kind);
            resumed = w.Frame;
        }

        // The hook runs in the Update of frame 5, ahead of that frame's routine pass. The pass
        // must leave the new routine alone: it resumes on 6, not on 5. Started from outside it
        // goes from frame 3 to 4.
        if (startInUpdate) owner.UpdateHook = r => { if (w.Frame == 5) r.StartCoroutine(Body()); };
        else owner.StartCoroutine(Body());
        w.Step(4);

        Assert.Equal(startInUpdate ? 5 : 3, started);
        Assert.Equal(started + 1, resumed);
    }

    [Fact]
    public void FirstStep_RunsAtOnceWhenStarted()
    {
        var w = new World(1);
        var owner = Owner(w);
        var steps = new List<string>();
        IEnumerator Body() { steps.Add("first"); yield return null; steps.Add("second"); }

        var routine = owner.StartCoroutine(Body());

        // No World.Step has run yet, so "first" can only have come from inside StartCoroutine.
        Assert.Equal(["first"], steps);
        Assert.False(routine.IsDone);
        w.Step();
        Assert.Equal(["first", "second"], steps);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void RoutineWithoutWaits_IsDoneAtOnce()
    {
        var w = new World(1);
        var ran = false;
        IEnumerator Body() { ran = true; yield break; }

        var routine = Owner(w).StartCoroutine(Body());

        Assert.True(ran);
        Assert.True(routine.IsDone);
        // The body ended during its first step, so the scheduler is left with nothing to hold.
        Assert.Equal(0, w.Routines.Count);
    }
}
