/*
 * Checks that a caller can keep one Routine object and start it again with a new body through
 * StartCoroutine(routine, body). A start takes the body's first step at once, and World.Step gives
 * the later ones. Bodies log name@frame, so a step run twice, skipped or taken by the old body
 * shows in the compared string. The other tests cover starts that are refused and room reserved
 * ahead for many routines.
 */
using System.Collections;

namespace CoilRush.Engine.Tests.Routines;

public sealed class RoutineReuseTests
{
    private sealed class Fixture
    {
        public readonly World World = new(1);
        public readonly Recorder Owner;
        public readonly List<string> Ticks = new();

        public Fixture()
        {
            Owner = Recorder.Make(World, "owner", new List<string>());
            Owner.RecordTicks = false;
        }

        /// <summary>
        /// With steps 2 started on frame 0 this logs a@0, a@1 and a.end@2: the end mark comes one
        /// frame after the last numbered step.
        /// </summary>
        public IEnumerator Body(string name, int steps)
        {
            for (int i = 0; i < steps; i++) { Ticks.Add($"{name}@{World.Frame}"); yield return null; }
            Ticks.Add($"{name}.end@{World.Frame}");
        }
    }

    // How the earlier run ended and when the new one starts; whatever the case, the new body runs
    // once a frame from its start, the old one never again, and the scheduler holds the routine once.
    [Theory]
    [InlineData("ran to its end", "a@0 a@1 a.end@2 b@3 b@4 b.end@5")]
    [InlineData("stopped between frames", "a@0 a@1 a@2 b@2 b@3 b.end@4")]
    [InlineData("stopped and started again in one Update", "a@0 a@1 b@2 b@3 b.end@4")]
    [InlineData("started again by a later routine in the pass it ended in", "a@0 a.end@1 b@1 b@2 b.end@3")]
    public void AFinishedRoutine_StartedAgain_RunsTheNewBodyOnceAFrame(string how, string expected)
    {
        var f = new Fixture();
        var r = new Routine(f.Owner);
        switch (how)
        {
            case "ran to its end":
                f.Owner.StartCoroutine(r, f.Body("a", 2));
                f.World.Step(3);
                Assert.True(r.IsDone);
                f.Owner.StartCoroutine(r, f.Body("b", 2));
                break;
            case "stopped between frames":
                f.Owner.StartCoroutine(r, f.Body("a", 10));
                f.World.Step(2);
                f.Owner.StopCoroutine(r);
                f.Owner.StartCoroutine(r, f.Body("b", 2));
                break;
            case "stopped and started again in one Update":
                f.Owner.StartCoroutine(r, f.Body("a", 10));
                f.Owner.UpdateHook = o =>
                {
                    // The hook is called on other frames as well, so this limits the restart to
                    // frame 2. Update comes before the routine pass: a gets no tick on frame 2, b
                    // takes its first step here, and the pass that follows must not step b again.
                    if (o.World.Frame != 2) return;
                    o.StopCoroutine(r);
                    o.StartCoroutine(r, f.Body("b", 2));
                };
                f.World.Step(2);
                break;
            default:
                // The body a is started before Restarter, so in the pass of frame 1 it ends first
                // and r is free when Restarter starts it again. The pass must not step b a second
                // time on that frame.
                f.Owner.StartCoroutine(r, f.Body("a", 1));
                f.Owner.StartCoroutine(Restarter());
                break;
        }
        IEnumerator Restarter()
        {
            yield return null;
            f.Owner.StartCoroutine(r, f.Body("b", 2));
        }

        // One step is enough for Restarter to finish as well, so a count of 1 means r alone is
        // held; a second entry for r would make it 2.
        f.World.Step();
        Assert.Equal(1, f.World.Routines.Count);
        f.World.Step(5);

        Assert.Equal(expected, string.Join(' ', f.Ticks));
        Assert.True(r.IsDone);
        Assert.Equal(0, f.World.Routines.Count);
    }

    [Theory]
    [InlineData("while it runs", typeof(InvalidOperationException))]
    [InlineData("on another behaviour's routine", typeof(ArgumentException))]
    [InlineData("without a body", typeof(ArgumentNullException))]
    public void AStartThatCannotBe_IsRefused_AndLeavesTheRoutineAsItWas(string how, Type error)
    {
        var f = new Fixture();
        var other = Recorder.Make(f.World, "other", new List<string>());
        // A routine that was never started already counts as done, which is why the last assertion
        // also holds in the two cases where nothing ever ran.
        var r = new Routine(how == "on another behaviour's routine" ? other : f.Owner);
        if (how == "while it runs") f.Owner.StartCoroutine(r, f.Body("a", 3));

        // The exception is caught here so that the world can step on and show what the refusal
        // left behind. In the running case a goes on to a.end@3 and b logs nothing.
        var thrown = Record.Exception(() => f.Owner.StartCoroutine(r, how == "without a body" ? null! : f.Body("b", 3)));
        f.World.Step(5);

        Assert.IsType(error, thrown);
        Assert.Equal(how == "while it runs" ? "a@0 a@1 a@2 a.end@3" : "", string.Join(' ', f.Ticks));
        Assert.True(r.IsDone);
    }

    [Fact]
    public void OnAnInactiveObject_TheStartIsRefusedWithALogLine_AndWorksOnceActive()
    {
        var f = new Fixture();
        var r = new Routine(f.Owner);
        f.Owner.GameObject.SetActive(false);

        f.Owner.StartCoroutine(r, f.Body("a", 1));
        f.World.Step(2);
        Assert.True(f.World.Log.Contains("Coroutine couldn't be started because the game object 'owner' is inactive!"));
        // The refusal leaves r done, not half started, so the same object can be started once the
        // owner is active.
        Assert.True(r.IsDone);

        f.Owner.GameObject.SetActive(true);
        f.Owner.StartCoroutine(r, f.Body("b", 1));
        f.World.Step(2);

        Assert.Equal("b@2 b.end@3", string.Join(' ', f.Ticks));
    }
    /// <summary>
    /// Makes ReserveRoutines callable from the test, which needs a component of this class and so
    /// attaches one by hand.
    /// </summary>
    private sealed class Roomy : Recorder
    {
        public void Reserve(int count) => ReserveRoutines(count);
    }

    [Fact]
    public void RoomReservedAhead_HoldsEveryRoutineStartedAtOnce_AndTheyRunAsWithout()
    {
        var world = new World(1);
        var owner = new Roomy { RecordTicks = false };
        new GameObject(world, "owner").AddComponent(owner);
        owner.Reserve(40);
        // Read after the reservation and before the first start; the same value at the end means
        // 40 live routines fitted without the list growing.
        var room = owner.Routines.Capacity;
        var ticks = new List<string>();
        IEnumerator Body(int k) { ticks.Add($"{k}@{world.Frame}"); yield return null; ticks.Add($"{k}.end@{world.Frame}"); }

        var runs = new List<Routine>();
        for (int k = 0; k < 40; k++) runs.Add(owner.StartCoroutine(new Routine(owner), Body(k)));
        world.Step(2);

        Assert.True(room >= 40);
        Assert.Equal(room, owner.Routines.Capacity);
        // Forty bodies log twice each, once inside StartCoroutine on frame 0 and once on frame 1.
        Assert.Equal(80, ticks.Count);
        Assert.Equal("0@0 1@0", string.Join(' ', ticks.Take(2)));
        Assert.All(runs, r => Assert.True(r.IsDone));
    }
}
