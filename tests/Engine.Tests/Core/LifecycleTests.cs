/*
 * Pins down when the world calls lifecycle methods and how a frame is ordered. Recorder behaviours
 * append entries such as "a.Awake" to a list that a test shares between its objects, so the order
 * across objects is checked as well as the order within one. A test builds objects, steps the
 * world, and compares the list with the exact sequence expected, often emptying it first to
 * isolate one stage. Hooks on the recorders make things happen in the middle of a callback. The
 * closing tests cover clocks, frame counts and application focus.
 */
using System.Collections;
using System.Numerics;

namespace CoilRush.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// Clears the same list instance instead of replacing it, because the recorders keep writing to
    /// it. The next assertion then sees just what happened since this call.
    /// </summary>
    private static List<string> Drain(List<string> events)
    {
        var copy = events.ToList();
        events.Clear();
        return copy;
    }

    [Fact]
    public void FullLife_AwakeOnFirstActivation_OnEnableEachTime_StartOnce()
    {
        var w = new World(1);
        var ev = new List<string>();
        var a = Recorder.Make(w, "a", ev, active: false);
        Assert.Empty(ev); // Awake waits until the object is first active

        // Awake and OnEnable run inside SetActive, before any step; Start waits for the next
        // frame.
        a.GameObject.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], Drain(ev));
        w.Step();
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], Drain(ev));

        // The frame stepped while inactive adds nothing, so two frames yield one Update and one
        // LateUpdate. Awake and Start are absent because both have already run.
        a.GameObject.SetActive(false);
        w.Step();
        a.GameObject.SetActive(true);
        w.Step();
        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate"], Drain(ev));

        GameObject.Destroy(a.GameObject);
        w.Step();
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], Drain(ev));
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void ChildUnderAnInactiveParent_WakesWhenTheParentIsActivated()
    {
        var w = new World(1);
        var ev = new List<string>();
        var parent = new GameObject(w, "p", active: false);
        var child = Recorder.Make(w, "c", ev, parent.Transform);
        // This object's own flag is off, so activating the parent must not wake it, unlike its
        // sibling.
        var inactiveChild = Recorder.Make(w, "off", ev, parent.Transform, active: false);

        Assert.Empty(ev);
        Assert.False(child.GameObject.ActiveInHierarchy);
        parent.SetActive(true);

        Assert.Equal(["c.Awake", "c.OnEnable"], ev);
        Assert.False(inactiveChild.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void DisabledBehaviour_IsAwokenButNotEnabled_StartsOnlyOnceEnabled()
    {
        var w = new World(1);
        var ev = new List<string>();
        var go = new GameObject(w, "a");
        // Enabled is cleared before the component is attached, so attaching it runs Awake but not
        // OnEnable. Two frames then pass without a Start.
        var a = new Recorder { Events = ev, Label = "a", Enabled = false };
        go.AddComponent(a);
        w.Step(2);
        Assert.Equal(["a.Awake"], Drain(ev));

        a.Enabled = true;
        w.Step();
        // A second round of disabling and enabling shows that OnEnable repeats while Start does
        // not.
        a.Enabled = false;
        w.Step();
        a.Enabled = true;
        w.Step();

        Assert.Equal(["a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate"], ev);
    }

    [Fact]
    public void DisabledBeforeItsFirstFrame_StartsWhenEnabledAgain()
    {
        var w = new World(1);
        var ev = new List<string>();
        var a = Recorder.Make(w, "a", ev);
        // OnEnable has run by now but Start is still pending. The frame stepped while disabled
        // must neither run that Start nor lose it; it comes in the first frame after enabling.
        a.Enabled = false;
        w.Step();
        a.Enabled = true;
        w.Step();

        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], ev);
    }

    [Fact]
    public void ObjectCreatedDuringUpdate_StartsAndTicksFromTheNextFrame()
    {
        var w = new World(1);
        var ev = new List<string>();
        var spawner = Recorder.Make(w, "spawner", ev);
        // Keeps the spawner's Update and LateUpdate out of the list; its other callbacks are still
        // recorded.
        spawner.RecordTicks = false;
        spawner.UpdateHook = r =>
        {
            // Frame already reads 1 inside the first step, so one object is made. It wakes within
            // the spawner's Update, yet gets no Start or tick until frame 2.
            if (w.Frame == 1) Recorder.Make(w, "late", ev);
        };

        w.Step();
        Assert.Equal(["spawner.Awake", "spawner.OnEnable", "spawner.Start", "late.Awake", "late.OnEnable"], Drain(ev));
        w.Step();
        Assert.Equal(["late.Start", "late.Update", "late.LateUpdate"], ev);
    }

    [Fact]
    public void DestroyDuringAFrame_TakesEffectAtItsEnd()
    {
        var w = new World(1);
        var ev = new List<string>();
        var killer = Recorder.Make(w, "killer", ev);
        killer.RecordTicks = false;
        var victim = Recorder.Make(w, "victim", ev);
        // The killer was made first and updates first, so the victim's Update and LateUpdate in
        // frame 2 both come after the Destroy call. OnDisable and OnDestroy follow once that
        // frame's callbacks are done.
        killer.UpdateHook = r => { if (w.Frame == 2) GameObject.Destroy(victim.GameObject); };
        killer.LateUpdateHook = r => { if (w.Frame == 2) ev.Add($"destroyed in LateUpdate: {victim.IsDestroyed}"); };
        w.Step();
        ev.Clear();

        // The first of these steps is frame 2, where the victim is destroyed; the second shows
        // that it gets no further calls.
        w.Step(2);

        Assert.Equal(["victim.Update", "destroyed in LateUpdate: False", "victim.LateUpdate", "victim.OnDisable", "victim.OnDestroy"], ev);
        Assert.True(victim.IsDestroyed);
        Assert.Null(w.Find("victim"));
    }

    [Fact]
    public void DestroyingAParent_DestroysTheChildren_NeverAwokenOnesGetNoOnDestroy()
    {
        var w = new World(1);
        var ev = new List<string>();
        var parent = Recorder.Make(w, "p", ev);
        var child = Recorder.Make(w, "c", ev, parent.Transform);
        var sleeper = Recorder.Make(w, "s", ev, parent.Transform, active: false);
        ev.Clear();

        // No step follows: outside a frame, Destroy takes effect before it returns, for the
        // children too.
        GameObject.Destroy(parent.GameObject);

        Assert.True(child.IsDestroyed);
        Assert.True(sleeper.IsDestroyed);
        Assert.Contains("c.OnDestroy", ev);
        Assert.Contains("p.OnDestroy", ev);
        // The sleeper is destroyed without having had an Awake, so no callback of its own may
        // appear.
        Assert.DoesNotContain(ev, e => e.StartsWith("s."));
        Assert.Empty(w.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void ThrowingCallback_IsLogged_AndOtherBehavioursStillTick()
    {
        var w = new World(1);
        var ev = new List<string>();
        var bad = Recorder.Make(w, "bad", ev);
        bad.UpdateHook = _ => throw new InvalidOperationException("kaput");
        Recorder.Make(w, "good", ev);
        ev.Clear();

        w.Step(2);

        // The bad behaviour was made first and throws in both frames, so two updates of the good
        // one show that a throw does not cut the frame short.
        Assert.Equal(2, ev.Count(e => e == "good.Update"));
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("kaput") && l.Text.Contains("'bad'"));
    }

    // ---- activation held while a template or scene is built ----

    private static Prefab TwoPartTemplate(List<string> ev) => new("snake", world =>
    {
        var root = new GameObject(world, "head");
        var head = Recorder.On(root, ev);
        var tail = Recorder.Make(world, "tail", ev, root.Transform);
        tail.Value = 7; // configured after creation, before anything wakes
        // The hook is set after the recorder was attached, which works because Instantiate holds
        // back Awake until the builder has returned. Built outside such a hold, the head would
        // wake on attachment and miss the hook.
        head.AwakeHook = r =>
        {
            // The tail already counts as active here, with its value set, although its own Awake
            // comes after the head's OnEnable.
            var found = r.GameObject.Transform.GetChild(0).GameObject.GetComponent<Recorder>()!;
            ev.Add($"head sees tail {found.Value}, active {found.GameObject.ActiveInHierarchy}");
            ev.Add($"head finds in children: {r.GameObject.GetComponentsInChildren<Recorder>().Count}");
        };
        ev.Add("built");
        return root;
    });

    [Fact]
    public void Instantiate_WakesNothingUntilTheWholeTemplateIsBuilt()
    {
        var w = new World(1);
        var ev = new List<string>();
        var parent = new GameObject(w, "parent");
        // Moves the parent off the origin to tell world from local placement. The position passed
        // below is a world position: taken as local, (1, 2, 3) would end up at (6, 2, 3).
        parent.Transform.Position = new Vector3(5, 0, 0);

        var go = w.Instantiate(TwoPartTemplate(ev), new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);

        Assert.Equal(
            ["built", "head.Awake", "head sees tail 7, active True", "head finds in children: 2", "head.OnEnable", "tail.Awake", "tail.OnEnable"],
            ev);
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.Position);
        Assert.Same(parent.Transform, go.Transform.Parent);
    }

    [Fact]
    public void AwakeThatDeactivatesAChild_KeepsThatChildAsleep()
    {
        var w = new World(1);
        var ev = new List<string>();
        var prefab = new Prefab("p", world =>
        {
            var root = Recorder.Make(world, "root", ev);
            var child = Recorder.Make(world, "child", ev, root.Transform);
            Recorder.Make(world, "grandchild", ev, child.Transform);
            // Runs while the new tree is being woken, before the child's turn. The child and the
            // grandchild beneath it must then be skipped, although both were active when built.
            root.AwakeHook = _ => child.GameObject.SetActive(false);
            return root.GameObject;
        });

        var go = w.Instantiate(prefab, Vector3.Zero, Quaternion.Identity);

        Assert.Equal(["root.Awake", "root.OnEnable"], ev);
        Assert.False(go.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        Assert.False(go.Transform.GetChild(0).GetChild(0).GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void HoldActivation_DefersAwakeForEverythingBuiltInside()
    {
        var w = new World(1);
        var ev = new List<string>();
        Recorder a, b;
        // Leaving the block ends the hold. The objects then wake in the order they were made, each
        // getting Awake and OnEnable before the next one starts.
        using (w.HoldActivation())
        {
            a = Recorder.Make(w, "a", ev);
            b = Recorder.Make(w, "b", ev);
            a.Value = b.Value = 1;
            ev.Add("built");
            // While the hold lasts, even an object created active reports itself as inactive.
            Assert.False(a.GameObject.ActiveInHierarchy);
        }

        Assert.Equal(["built", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], ev);
        Assert.True(a.GameObject.ActiveInHierarchy && b.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void SceneBuild_WakesObjectsOnlyAfterTheWholeSceneIsBuilt()
    {
        var w = new World(1);
        var ev = new List<string>();
        w.Scenes.Register("level", 0, scene =>
        {
            Recorder.Make(w, "first", ev);
            Recorder.Make(w, "second", ev);
            ev.Add("built");
        });

        // The load builds and wakes the scene before returning, so the list is complete without a
        // step.
        w.Scenes.LoadScene("level");

        Assert.Equal(["built", "first.Awake", "first.OnEnable", "second.Awake", "second.OnEnable"], ev);
    }

    // ---- frame order ----

    [Fact]
    public void Frame_RunsInputPhysicsUpdateRoutinesDelayedCallsTweensLateUpdate_InThatOrder()
    {
        var w = new World(1);
        var ev = new List<string>();
        w.InputSystems.Add(new ActionSystem(() => ev.Add("input")));
        w.EndOfFrameSystems.Add(new ActionSystem(() => ev.Add("end of frame")));

        var a = Recorder.Make(w, "a", ev);
        // Gets Start out of the way, so the frame under test holds just the recurring calls.
        w.Step(); // started
        // The colliders arrive after the first step, so their contact is new in the frame under
        // test. Object b has no recorder, hence the single Enter entry.
        a.GameObject.AddComponent<SphereCollider>().DetectsContacts = true;
        new GameObject(w, "b").AddComponent<SphereCollider>();

        // The entry comes after a yield, and the one step below must reach it.
        IEnumerator Body() { yield return null; ev.Add("routine"); }
        a.StartCoroutine(Body());
        a.Invoke(nameof(Recorder.Ping), 0f);
        w.Tweens.Value(0f, 1f, 1f, _ => ev.Add("tween"));
        // Drops what the setup recorded, leaving the calls of a single frame in the list.
        ev.Clear();

        w.Step();

        Assert.Equal(["input", "a.Enter(b)", "a.Update", "routine", "a.Ping@2", "tween", "a.LateUpdate", "end of frame"], ev);
    }

    [Fact]
    public void BehaviourActivatedDuringAFrame_StartsBeforeItsFirstTriggerEvent()
    {
        var w = new World(1);
        var ev = new List<string>();
        var detector = new GameObject(w, "detector");
        detector.AddComponent<SphereCollider>().DetectsContacts = true;
        var spawner = Recorder.Make(w, "spawner", ev);
        spawner.RecordTicks = false;
        spawner.UpdateHook = _ =>
        {
            // Physics runs before Update, so an item made during frame 1's Update has its overlap
            // found in frame 2. The item's Start is due in that same frame and has to come before
            // the contact.
            if (w.Frame != 1) return;
            var item = Recorder.Make(w, "item", ev);
            item.GameObject.AddComponent<SphereCollider>();
        };
        w.Step();
        ev.Clear();

        w.Step();

        Assert.Equal(["item.Start", "item.Enter(detector)", "item.Update", "item.LateUpdate"], ev);
    }

    [Fact]
    public void Time_AdvancesOneStepPerFrame_ScaledByTheTimeScale()
    {
        var w = new World(1);
        w.TimeScale = 0.5f;
        // Sixty default steps make one second of unscaled time, and half of that at a scale of
        // 0.5. The tolerance on both clocks allows for rounding.
        w.Step(60);

        Assert.Equal(60, w.Frame);
        Assert.Equal(0.5, w.Time, 1e-5);
        Assert.Equal(1.0, w.UnscaledTime, 1e-5);
        // Compared exactly, since a single product gathers no rounding error over the frames.
        Assert.Equal(w.FixedDeltaTime * 0.5f, w.DeltaTime);
    }

    /// <summary>
    /// The expected count is seconds times rate, for example 75 × 50 = 3750. A step of 1f / rate is
    /// not exact, so the division lands beside the whole number: 1.0 / (1f / 60) is about
    /// 59.999997, which truncation would turn into 59, while 75 / (1f / 50) comes out slightly
    /// above 3750, which rounding up would turn into 3751.
    /// </summary>
    [Theory]
    [InlineData(1.0, 60, 60)]
    [InlineData(0.05, 60, 3)]
    [InlineData(75.0, 50, 3750)]
    [InlineData(0.3, 50, 15)]
    public void StepSeconds_StepsTheWholeFramesOfThatTime(double seconds, int rate, int frames)
    {
        var w = new World(1, 1f / rate);
        w.StepSeconds(seconds);
        Assert.Equal(frames, w.Frame);
    }

    [Fact]
    public void FocusLoss_RaisesFocusAndPauseOnce()
    {
        var w = new World(1);
        var focus = new FocusProbe();
        new GameObject(w, "f").AddComponent(focus);

        w.SetApplicationFocus(false);
        // Repeating the current state must add no calls; just the two real changes are reported,
        // focus first and then pause with the opposite value.
        w.SetApplicationFocus(false);
        w.SetApplicationFocus(true);

        Assert.Equal(["focus False", "pause True", "focus True", "pause False"], focus.Calls);
    }

    /// <summary>
    /// Puts both callbacks into one list so that their relative order can be compared.
    /// </summary>
    private sealed class FocusProbe : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void OnApplicationFocus(bool focused) => Calls.Add($"focus {focused}");
        protected internal override void OnApplicationPause(bool paused) => Calls.Add($"pause {paused}");
    }
}
