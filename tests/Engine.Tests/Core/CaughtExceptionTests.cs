/*
 * Feeds a table of faults through one theory, each entry making a different kind of callback
 * throw. An entry's action arranges the fault in a fresh world, the theory steps five frames, and
 * the log must then hold one caught exception and one error line. Some faults surface while the
 * action itself runs and others during the steps, so both are checked at the end. The last test is
 * the counterpart: an error written straight to the log leaves the counter at zero.
 */
using System.Collections;

namespace CoilRush.Engine.Tests.Core;

/// <summary>Every place the engine catches a fault so play goes on counts it, once per fault.</summary>
public sealed class CaughtExceptionTests
{
    /// <summary>
    /// Its three members throw when reached by a contact, by a delayed call that names the method,
    /// or by a resumed coroutine.
    /// </summary>
    private sealed class Faulty : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("contact");
        public void Later() => throw new InvalidOperationException("later");
        /// <summary>
        /// The yield lets the first advance succeed, so the throw comes when the routine is
        /// resumed.
        /// </summary>
        public IEnumerator Routine() { yield return null; throw new InvalidOperationException("routine"); }
    }

    private static Faulty Make(World w, string name)
    {
        var f = new Faulty();
        new GameObject(w, name).AddComponent(f);
        return f;
    }

    public static TheoryData<string, Action<World>> Faults => new()
    {
        { "Update (once)", w =>
            {
                // The hook runs again in later frames, so without this flag the five steps could
                // raise up to five faults.
                bool thrown = false;
                Recorder.Make(w, "r", []).UpdateHook = _ =>
                {
                    if (thrown) return;
                    thrown = true;
                    throw new InvalidOperationException("update");
                };
            } },
        { "Start", w => Recorder.Make(w, "r", []).StartHook = _ => throw new InvalidOperationException("start") },
        { "routine", w => Make(w, "f").StartCoroutine(Make(w, "g").Routine()) },
        { "delayed call", w => Make(w, "f").Invoke(nameof(Faulty.Later), 0.01f) },
        { "tween", w => w.Tweens.Value(0f, 1f, 0.5f, _ => throw new InvalidOperationException("tween")) },
        { "trigger", w =>
            {
                // Neither object is moved, so the two spheres overlap; the throwing behaviour sits
                // on one of them.
                var a = Make(w, "a");
                a.GameObject.AddComponent(new SphereCollider { Radius = 1f, DetectsContacts = true });
                new GameObject(w, "b").AddComponent(new SphereCollider { Radius = 1f });
            } },
        { "click listener", w =>
            {
                var canvas = Canvas.Create(w, "Menu");
                var button = UIRect.Create("Play", canvas.Transform).SetRect(0, 0, 100, 50).GameObject.AddComponent<UIButton>();
                button.OnClick.AddListener(() => throw new InvalidOperationException("click"));
                w.Step();
                button.Click();
            } },
        { "scene build", w =>
            {
                w.Scenes.Register("broken", 1, _ => throw new InvalidOperationException("build"));
                // Loading runs the builder at once, so this fault is caught before the theory
                // takes a step.
                w.Scenes.LoadScene("broken");
            } },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultIsLoggedAndCountedOnce(string where, Action<World> fault)
    {
        // The text serves to name the case in test results; the body has no use for it.
        _ = where;
        var w = new World(1);
        fault(w);
        w.Step(5);

        Assert.Equal(1, w.Log.ExceptionsCaught);
        Assert.Single(w.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AnErrorLineOfItsOwnIsNoCaughtException()
    {
        var w = new World(1);
        w.Log.Error("a save failed");
        w.Step(3);
        Assert.Equal(0, w.Log.ExceptionsCaught);
    }
}
