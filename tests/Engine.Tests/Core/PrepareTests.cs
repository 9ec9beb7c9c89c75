/*
 * Checks the Prepare callback, which runs for a built scene before its objects wake. Recorders
 * write Prepare next to their other callbacks in one shared list, so the tests can compare the
 * exact order. One test loads a scene with nested, inactive, early-prepared and late-made objects;
 * the other makes objects after the load, when Prepare runs on request.
 */
namespace CoilRush.Engine.Tests.Core;

public sealed class PrepareTests
{
    /// <summary>Writes "label.Prepare" and its other lifecycle calls; a prepare hook may build more.</summary>
    private sealed class Prepping : Recorder
    {
        public Action<Prepping>? PrepareHook { get; set; }
        protected internal override void Prepare()
        {
            // Recorded before the hook runs, so the entry is there even when the hook throws.
            Events.Add($"{Label}.Prepare");
            PrepareHook?.Invoke(this);
        }
    }

    private static Prepping Make(World w, string name, List<string> events, Transform? parent = null, bool active = true)
    {
        // Set up before it is attached, because attaching to an active object can run Awake at
        // once, and that writes to the list under this label.
        var p = new Prepping { Events = events, Label = name, RecordTicks = false };
        new GameObject(w, name, parent, active).AddComponent(p);
        return p;
    }

    [Fact]
    public void ABuiltScene_IsPreparedOnce_BeforeAnythingWakes_InactiveObjectsToo()
    {
        var w = new World(1);
        var events = new List<string>();
        Prepping? early = null;
        w.Scenes.Register("level", 0, _ =>
        {
            var root = Make(w, "root", events);
            Make(w, "child", events, root.Transform);
            Make(w, "off", events, root.Transform, active: false);
            // A builder may prepare a part early; the scene's pass leaves it alone.
            early = Make(w, "early", events);
            w.Prepare(early.GameObject);
            // What a prepare makes is prepared in turn.
            root.PrepareHook = _ => Make(w, "spare", events);
        });

        w.Scenes.LoadScene("level");
        // Asking again after the load adds no entry. The inactive object was prepared with the
        // rest but does not wake or start.
        w.Prepare(early!.GameObject);
        w.Step();

        Assert.Equal(
            ["early.Prepare", "root.Prepare", "child.Prepare", "off.Prepare", "spare.Prepare",
             "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable", "early.Awake", "early.OnEnable", "spare.Awake", "spare.OnEnable",
             "root.Start", "child.Start", "early.Start", "spare.Start"],
            events);
    }

    [Fact]
    public void ObjectsMadeInPlay_AreNotPrepared_UnlessAskedFor_AndAFailingPrepareIsLogged()
    {
        var w = new World(1);
        var events = new List<string>();
        w.Scenes.Register("level", 0, _ => Make(w, "built", events));
        w.Scenes.LoadScene("level");
        w.Step();
        events.Clear();

        Make(w, "later", events);
        // Inactive, so neither this object nor its child wakes, yet Prepare still reaches both.
        var asked = Make(w, "asked", events, active: false);
        asked.PrepareHook = _ => throw new InvalidOperationException("no room");
        Make(w, "under", events, asked.Transform);
        w.Prepare(asked.GameObject);
        // The throw in the first call did not stop the child from being prepared, and this second
        // call repeats neither, so a failed Prepare is not retried.
        w.Prepare(asked.GameObject);

        Assert.Equal(["later.Awake", "later.OnEnable", "asked.Prepare", "under.Prepare"], events);
        Assert.True(w.Log.Contains("no room"));
    }
}
