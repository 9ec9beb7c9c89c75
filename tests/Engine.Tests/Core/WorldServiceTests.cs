/*
 * Checks the services a world holds and which world counts as current. Each world has its own
 * slots, keyed by the type a service was set as, and World.Current follows the world made, stepped
 * or entered last. Publisher fills its slot in Awake and empties it in OnDestroy, noting there
 * which world was current. The dispose test uses it to see that teardown runs inside the dying
 * world.
 */
namespace CoilRush.Engine.Tests.Core;

public sealed class WorldServiceTests
{
    private interface IThing { }
    private sealed class Thing : IThing { }

    /// <summary>Publishes itself as its world's service while it lives, as the game's controllers do.</summary>
    private sealed class Publisher : Behaviour
    {
        public readonly List<string> Events = new();

        protected internal override void Awake() => World.SetService(this);

        protected internal override void OnDestroy()
        {
            // Teardown code reads the static accessors: they must still see this world.
            Events.Add(World.Current == World ? "OnDestroy(current)" : "OnDestroy(other)");
            // Clears the slot only if it still holds this instance, so a later publisher is not
            // removed by an earlier one's teardown.
            World.ClearService(this);
        }
    }

    [Fact]
    public void EachWorldHasItsOwnSlots_OnePerType()
    {
        var a = new World();
        var b = new World();
        var thing = new Thing();
        a.SetService(thing);

        Assert.Same(thing, a.GetService<Thing>());
        Assert.Null(b.GetService<Thing>());
        Assert.Null(a.GetService<IThing>()); // the slot is the type it was set as

        a.SetService<IThing>(thing);
        var newer = new Thing();
        a.SetService(newer);
        // The Thing slot now holds newer, so this call finds another instance there and leaves it.
        a.ClearService(thing); // an old one leaving does not clear its successor
        Assert.Same(newer, a.GetService<Thing>());
        Assert.Same(thing, a.GetService<IThing>());
        a.ClearService(newer);
        Assert.Null(a.GetService<Thing>());
    }

    [Fact]
    public void TheCurrentWorldIsTheOneMadeOrSteppedLast_AndEnterGivesTheOldOneBack()
    {
        var a = new World();
        var b = new World();
        Assert.Same(b, World.Current);
        a.Step();
        Assert.Same(a, World.Current);
        // Leaving the using block restores the world that was current before Enter.
        using (b.Enter()) Assert.Same(b, World.Current);
        Assert.Same(a, World.Current);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DisposeDestroysEveryObject_PersistentOnesToo_AndLeavesNoServiceBehind(bool disposedIsCurrent)
    {
        var other = new World();
        var w = new World();
        w.Scenes.Register("level", 0, _ => new GameObject(w, "level-obj").AddComponent<Publisher>());
        w.Scenes.LoadScene("level");
        // Takes over the Publisher slot from the level's object, so two publishers live at once
        // and only this one is the service.
        var kept = new GameObject(w, "kept").AddComponent<Publisher>();
        GameObject.DontDestroyOnLoad(kept.GameObject);
        // No component clears this one, so Dispose itself has to empty the slot.
        w.SetService(new Thing());
        w.Step();
        var level = w.Find("level-obj")!.GetComponent<Publisher>()!;
        // The step above made w current; this hands the role to the other world for the second
        // case.
        if (!disposedIsCurrent) other.MakeCurrent();

        w.Dispose();

        Assert.True(level.IsDestroyed);
        Assert.True(kept.IsDestroyed);
        Assert.Equal(["OnDestroy(current)"], level.Events);
        // Also holds when the other world was current, so Dispose has to enter its own world while
        // it destroys objects.
        Assert.Equal(["OnDestroy(current)"], kept.Events);
        Assert.Null(w.GetService<Publisher>());
        Assert.Null(w.GetService<Thing>());
        Assert.Null(w.Find("kept"));
        // Disposing the current world leaves none; otherwise the one that was current gets its
        // place back.
        Assert.Same(disposedIsCurrent ? null : other, World.Current);
        Assert.Throws<ObjectDisposedException>(() => w.Step());
    }
}
