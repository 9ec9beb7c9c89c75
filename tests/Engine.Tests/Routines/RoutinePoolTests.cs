/*
 * Checks a pool that runs one kind of coroutine body for an owner and reuses what it has made.
 * Pool.Start takes the first step at once, and World.Step then moves the frame on and gives each
 * live run its next step. Bodies write what they did and on which frame into a list, so a test
 * compares one string to check order, timing and restarts together. RunCount, Running and
 * BodiesMade show whether a start reused a run and its body or had to make them.
 */
using System.Collections;

namespace CoilRush.Engine.Tests.Routines;

public sealed class RoutinePoolTests
{
    /// <summary>
    /// An owner with a pool whose body is a loop of runs: each run counts three frames in a local
    /// that starts at 0, writes "name:k@frame" for each, and ends with EndOfRun (or runs out).
    /// </summary>
    private sealed class Fixture
    {
        public readonly World World = new(1);
        public readonly GameObject Parent;
        public readonly Recorder Owner;
        public readonly List<string> Ticks = new();
        public readonly RoutinePool Pool;
        public bool RunOut; // the body ends instead of ending its run
        /// <summary>
        /// Counted up at a body's first step, not when the iterator is made, so names follow the
        /// order in which bodies first run.
        /// </summary>
        private int _bodies;

        public Fixture()
        {
            Parent = new GameObject(World, "parent");
            Owner = Recorder.Make(World, "owner", new List<string>(), Parent.Transform);
            Owner.RecordTicks = false;
            Pool = new RoutinePool(Owner, Body);
        }

        private IEnumerator Body()
        {
            var name = "b" + _bodies++;
            while (true)
            {
                for (int k = 0; k < 3; k++)
                {
                    Ticks.Add($"{name}:{k}@{World.Frame}");
                    yield return null;
                }
                // Read after the third count. Ending here finishes the iterator for good, while
                // EndOfRun leaves it suspended inside the loop, so the next run on that body goes
                // round the while and sets k back to 0.
                if (RunOut) yield break;
                yield return Routine.EndOfRun;
            }
        }

        public string Log() => string.Join(' ', Ticks);
    }

    [Fact]
    public void RunsStartedAgainAndAgain_AfterWarmUp_MakeNoRunBodyOrRoutineRoom()
    {
        var f = new Fixture();
        f.Pool.Prewarm(3);
        // Read after the warm-up, so growth of the owner's routine list during the 300 frames
        // would show as a different capacity.
        var room = f.Owner.Routines.Capacity;
        Assert.Equal(3, f.Pool.BodiesMade);

        // Three at once for a long while: every start finds a run that has ended.
        int starts = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            // Starts at frames 0, 1 and 2 bring three runs up. In the step to frame 3 b0 ends its
            // run, so the start at frame 3 finds it free, then b1 at frame 4, and so on: one start
            // a frame.
            if (f.Pool.Running < 3) { f.Pool.Start(); starts++; }
            f.World.Step();
        }

        Assert.Equal(3, f.Pool.RunCount);
        Assert.Equal(3, f.Pool.BodiesMade);
        Assert.Equal(room, f.Owner.Routines.Capacity);
        Assert.True(starts > 200, $"{starts} starts");
        Assert.Equal("b0:0@0 b0:1@1 b1:0@1 b0:2@2 b1:1@2 b2:0@2 b1:2@3 b2:1@3 b0:0@3", string.Join(' ', f.Ticks.Take(9)));
        // Each body counted 0, 1, 2 in every run, one count a frame.
        foreach (var body in f.Ticks.GroupBy(t => t[..2]))
        {
            // In "b0:1@1" the name is the first two characters and the count is the fourth. Both
            // slices rely on single-digit names and counts.
            var counts = body.Select(t => t[3] - '0').ToArray();
            for (int i = 0; i < counts.Length; i++) Assert.Equal(i % 3, counts[i]);
        }
    }

    [Fact]
    public void RunsGoingAtOnce_EachCountForThemselves_InStartOrder()
    {
        var f = new Fixture();
        f.Pool.Start();
        f.World.Step();
        f.Pool.Start();
        f.World.Step(3);

        Assert.Equal("b0:0@0 b0:1@1 b1:0@1 b0:2@2 b1:1@2 b1:2@3", f.Log());
        // Both runs have ended by frame 4, yet RunCount stays 2: the pool keeps ended runs for
        // later starts, while the world's scheduler has let them go.
        Assert.Equal(2, f.Pool.RunCount);
        Assert.Equal(0, f.Pool.Running);
        Assert.Equal(0, f.World.Routines.Count);
    }

    // How the last run ended; whatever it was, the next run counts from 0 again. Only a run that
    // ended with EndOfRun goes on with its body; the others get a new one.
    [Theory]
    [InlineData("ended its run", "b0:0@0 b0:1@1 b0:2@2 b0:0@4 b0:1@5 b0:2@6", 1)]
    [InlineData("ran out", "b0:0@0 b0:1@1 b0:2@2 b1:0@4 b1:1@5 b1:2@6", 2)]
    [InlineData("stopped with all its owner's routines", "b0:0@0 b0:1@1 b1:0@4 b1:1@5 b1:2@6", 2)]
    [InlineData("its object was switched off and on", "b0:0@0 b0:1@1 b1:0@4 b1:1@5 b1:2@6", 2)]
    public void ARunStartedAgain_StartsClean(string how, string expected, int bodies)
    {
        var f = new Fixture { RunOut = how == "ran out" };
        f.Pool.Start();
        // Three steps carry the run past its last count to its end at frame 3; one step leaves it
        // suspended after its second count, so there is something to cut off.
        f.World.Step(how.StartsWith("stopped") || how.StartsWith("its object") ? 1 : 3);
        if (how.StartsWith("stopped")) f.Owner.StopAllCoroutines();
        if (how.StartsWith("its object"))
        {
            // The owner is a child of this object, so switching the parent off ends the owner's
            // routines too, and switching it on again does not bring them back.
            f.Parent.SetActive(false);
            f.Parent.SetActive(true);
        }
        while (f.World.Frame < 4) f.World.Step();

        f.Pool.Start();
        f.World.Step(4);

        Assert.Equal(expected, f.Log());
        // One run is reused in all four cases, even where BodiesMade is 2: losing a body does not
        // cost the run that carried it.
        Assert.Equal(1, f.Pool.RunCount);
        Assert.Equal(bodies, f.Pool.BodiesMade);
    }

    [Fact]
    public void OnAnInactiveObject_AStartIsRefusedWithALogLine_AndTheNextOneOnceActiveRunsFromTheTop()
    {
        var f = new Fixture();
        f.Parent.SetActive(false);
        f.Pool.Start();
        f.World.Step(2);
        Assert.True(f.World.Log.Contains("Coroutine couldn't be started because the game object 'owner' is inactive!"));
        Assert.Equal(0, f.Pool.Running);

        f.Parent.SetActive(true);
        f.Pool.Start();
        f.World.Step(3);

        // The refused start ran no step, so the body that counts from frame 2 is still the first
        // to take a name.
        Assert.Equal("b0:0@2 b0:1@3 b0:2@4", f.Log());
    }

    /// <summary>
    /// EndOfRun from the inner iterator leaves Outer suspended at its yield of Inner. Going on with
    /// that body would log "outer went on", so the second start has to use a new one, o1.
    /// </summary>
    [Fact]
    public void EndOfRun_InANestedRoutine_EndsTheWholeRoutine_WhichThenStartsAFreshBody()
    {
        var w = new World(1);
        var owner = Recorder.Make(w, "owner", new List<string>());
        owner.RecordTicks = false;
        var log = new List<string>();
        int made = 0;
        IEnumerator Inner() { log.Add($"inner@{w.Frame}"); yield return Routine.EndOfRun; log.Add("inner went on"); }
        IEnumerator Outer()
        {
            var name = "o" + made++;
            while (true)
            {
                log.Add($"{name}@{w.Frame}");
                yield return Inner();
                log.Add("outer went on");
                yield return Routine.EndOfRun;
            }
        }
        var pool = new RoutinePool(owner, Outer);

        pool.Start();
        w.Step(2);
        pool.Start();
        w.Step(2);

        Assert.Equal("o0@0 inner@0 o1@2 inner@2", string.Join(' ', log));
        Assert.Equal(2, pool.BodiesMade);
    }

    [Fact]
    public void ARunIsTheOwnersRoutine_AndStartsOnlyForIt()
    {
        var f = new Fixture();
        Assert.Throws<ArgumentNullException>(() => new RoutinePool(null!, () => f.Ticks.GetEnumerator()));
        // The constructor accepts a factory that returns null; the error comes at Start, when a
        // body is needed.
        var empty = new RoutinePool(f.Owner, () => null!);
        Assert.Throws<InvalidOperationException>(() => empty.Start());

        f.Pool.Start();
        f.Pool.Start();
        Assert.Equal(2, f.Owner.Routines.Count(r => !r.IsDone));
        Assert.All(f.Owner.Routines, r => Assert.Same(f.Owner, r.Owner));

        GameObject.Destroy(f.Owner.GameObject);
        f.World.Step(3);
        Assert.Equal(0, f.Pool.Running);
        // Only the first steps, taken inside the two Start calls, were logged: no body ran again
        // after the owner was destroyed.
        Assert.Equal("b0:0@0 b1:0@0", f.Log());
    }
}
