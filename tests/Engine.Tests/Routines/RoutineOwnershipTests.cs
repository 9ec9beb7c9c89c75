/*
 * Checks what ends a coroutine: its object being deactivated or destroyed, or an explicit stop.
 * Tests start an iterator on the fixture's child object, step the world and compare the frame
 * numbers the iterator noted. StartCoroutine runs the body up to its first yield at once, so tick
 * lists begin with frame 0, and each step then adds one tick after Update has run. Stopping is
 * final: nothing here brings a stopped routine back.
 */
using System.Collections;

namespace CoilRush.Engine.Tests.Routines;

public sealed class RoutineOwnershipTests
{
    /// <summary>
    /// The owner sits on a child object, so a test can act on it directly or through its parent.
    /// </summary>
    private sealed class Fixture
    {
        public readonly World World = new(1);
        public readonly GameObject Parent;
        public readonly Recorder Owner;
        public readonly List<long> Ticks = new();

        public Fixture()
        {
            Parent = new GameObject(World, "parent");
            Owner = Recorder.Make(World, "child", new List<string>(), Parent.Transform);
            Owner.RecordTicks = false;
        }

        /// <summary>
        /// Never finishes by itself, so if the routine is done, something stopped it.
        /// </summary>
        public IEnumerator Ticker()
        {
            while (true) { Ticks.Add(World.Frame); yield return null; }
        }
    }

    [Theory]
    [InlineData("deactivate self")]
    [InlineData("deactivate parent")]
    [InlineData("deactivate from Update")]
    public void Deactivating_StopsRoutines_AndReactivatingDoesNotResumeThem(string how)
    {
        var f = new Fixture();
        var routine = f.Owner.StartCoroutine(f.Ticker());
        f.World.Step(2);

        if (how == "deactivate self") f.Owner.GameObject.SetActive(false);
        else if (how == "deactivate parent") f.Parent.SetActive(false);
        else
        {
            f.Owner.UpdateHook = r => r.GameObject.SetActive(false);
            f.World.Step(); // Update comes before routines, so this frame gets no tick either
        }
        // Read before any further step: deactivating has to end the routine at once, not at its
        // next turn.
        Assert.True(routine.IsDone);
        var ticked = f.Ticks.Count;

        f.Owner.GameObject.SetActive(true);
        f.Parent.SetActive(true);
        // Left in place, the hook would deactivate the object again on the next Update, and the
        // steps below would prove nothing about reactivating.
        f.Owner.UpdateHook = null;
        f.World.Step(5);

        // One tick from the start on frame 0 and one for each of the two steps.
        Assert.Equal(3, ticked);
        Assert.Equal(3, f.Ticks.Count);
        Assert.Equal(0, f.World.Routines.Count);
    }

    [Fact]
    public void FirstStepThatDeactivatesItsObject_StopsTheRoutine()
    {
        var f = new Fixture();
        var resumed = false;
        IEnumerator Body()
        {
            // Runs inside StartCoroutine, before the caller has the routine in hand, so the stop
            // has to take hold while the first step is still under way.
            f.Owner.GameObject.SetActive(false);
            yield return null;
            resumed = true;
        }

        var routine = f.Owner.StartCoroutine(Body());
        // Active again before the next frame, so a routine that was merely skipped while inactive
        // would resume and be caught.
        f.Owner.GameObject.SetActive(true);
        f.World.Step(3);

        Assert.True(routine.IsDone);
        Assert.False(resumed);
    }

    [Fact]
    public void DisablingTheBehaviourAlone_LetsItsRoutinesRunOn()
    {
        var f = new Fixture();
        f.Owner.StartCoroutine(f.Ticker());

        // Only the object's active state governs routines; the behaviour's own switch stops none
        // of them.
        f.Owner.Enabled = false;
        f.World.Step(3);

        Assert.Equal([0, 1, 2, 3], f.Ticks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_StopsRoutines(bool destroyParent)
    {
        var f = new Fixture();
        var routine = f.Owner.StartCoroutine(f.Ticker());
        f.World.Step(2);

        GameObject.Destroy(destroyParent ? f.Parent : f.Owner.GameObject);
        f.World.Step(3);

        Assert.True(routine.IsDone);
        Assert.Equal([0, 1, 2], f.Ticks);
    }

    [Fact]
    public void DestroyDuringAFrame_StopsRoutinesAtTheEndOfThatFrame()
    {
        var f = new Fixture();
        f.Owner.StartCoroutine(f.Ticker());
        // Update comes before routines and destruction waits for the end of the frame, so the tick
        // of frame 2 is still made and that of frame 3 is not.
        f.Owner.UpdateHook = r => { if (r.World.Frame == 2) GameObject.Destroy(r.GameObject); };

        f.World.Step(4);

        Assert.Equal([0, 1, 2], f.Ticks);
        Assert.True(f.Owner.IsDestroyed);
    }

    [Fact]
    public void StopCoroutine_StopsThatRoutineOnly_StopAllStopsTheRest()
    {
        var f = new Fixture();
        var other = new List<long>();
        IEnumerator Other() { while (true) { other.Add(f.World.Frame); yield return null; } }
        var ticker = f.Owner.StartCoroutine(f.Ticker());
        var second = f.Owner.StartCoroutine(Other());
        f.World.Step();

        f.Owner.StopCoroutine(ticker);
        f.World.Step(2);
        Assert.True(ticker.IsDone);
        // The stopped ticker keeps its ticks from frames 0 and 1, while the other routine of the
        // same owner goes on to frame 3.
        Assert.Equal([0, 1], f.Ticks);
        Assert.Equal([0, 1, 2, 3], other);

        f.Owner.StopCoroutine(null); // harmless
        f.Owner.StopAllCoroutines();
        f.World.Step(2);
        Assert.True(second.IsDone);
        Assert.Equal([0, 1, 2, 3], other);
    }

    [Fact]
    public void RoutineStoppingItself_IsNeverResumedAgain()
    {
        var f = new Fixture();
        var resumedAfterStop = false;
        Routine? self = null;
        IEnumerator Body()
        {
            // The body's first part runs before StartCoroutine returns, when self is still null.
            // Yielding first puts the stop into a later frame, when self is set.
            yield return null;
            f.Owner.StopCoroutine(self);
            // StopCoroutine does not break off the code that calls it; the body runs on to this
            // yield and must not be resumed from there.
            yield return null;
            resumedAfterStop = true;
        }

        self = f.Owner.StartCoroutine(Body());
        f.World.Step(3);

        Assert.True(self.IsDone);
        Assert.False(resumedAfterStop);
        Assert.Equal(0, f.World.Routines.Count);
    }

    [Fact]
    public void StartingOnAnInactiveObject_IsRefusedWithALogLine()
    {
        var f = new Fixture();
        // The child's own flag stays on, so this shows that an inactive parent is enough. The log
        // line still names the child.
        f.Parent.SetActive(false);
        var ran = false;
        IEnumerator Body() { ran = true; yield return null; }

        var routine = f.Owner.StartCoroutine(Body());

        Assert.False(ran);
        // The caller gets a finished routine and not null, so it can read IsDone without a check.
        Assert.True(routine.IsDone);
        Assert.True(f.World.Log.Contains("Coroutine couldn't be started because the game object 'child' is inactive!"));
    }
}
