/*
 * Covers the everyday rules of ObjectPool: the order in which a clone is built and woken, reuse
 * after Despawn, placing, prewarming, the limit and refusals. Most tests take a Fixture, whose
 * template logs building and lifecycle calls into one shared list, and compare what Drain returns
 * after each step. Counts and object identity then tell a reused clone from a new one. The last
 * test makes its own pool, because it needs one without a template.
 */
using System.Numerics;

namespace CoilRush.Engine.Tests.Pools;

public sealed class ObjectPoolTests
{
    /// <summary>A pool of "gem" clones (a recorded root with a recorded child) and a turned, scaled parent to spawn under.</summary>
    private sealed class Fixture
    {
        public readonly World World = new(1);
        public readonly List<string> Events = new();
        public readonly ObjectPool Pool;
        public readonly Transform Parent;

        public Fixture()
        {
            Pool = new GameObject(World, "gems").AddComponent<ObjectPool>();
            Pool.Template = new Prefab("gem", w =>
            {
                var root = Recorder.Make(w, "gem", Events);
                // Keeps per-step entries out of the log, so tests can call World.Step and still
                // compare exact lists.
                root.RecordTicks = false;
                Recorder.Make(w, "sparkle", Events, root.Transform).RecordTicks = false;
                // Logged last in the factory, so an Awake ahead of it would mean that a half-made
                // clone was woken.
                Events.Add("built");
                return root.GameObject;
            });
            Parent = new GameObject(World, "arena").Transform;
            // Moved, given a quarter turn and scaled so that local and world poses differ: the
            // world point (4, 1, -2) is (1, 0.5, -3) in this parent's space.
            Parent.Position = new Vector3(10, 0, 0);
            Parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            Parent.LocalScale = new Vector3(2);
        }

        public List<string> Drain()
        {
            // Copied before the clear, since returning the list itself would hand back an empty
            // one.
            var e = Events.ToList();
            Events.Clear();
            return e;
        }
    }

    [Fact]
    public void Spawn_BuildsAWholeCloneBeforeWakingIt()
    {
        var f = new Fixture();

        var gem = f.Pool.Spawn(Vector3.Zero, Quaternion.Identity)!;

        Assert.Equal(["built", "gem.Awake", "gem.OnEnable", "sparkle.Awake", "sparkle.OnEnable"], f.Drain());
        Assert.True(gem.ActiveInHierarchy);
        Assert.True(f.Pool.IsSpawned(gem));
        Assert.Equal(1, f.Pool.CountCreated);
    }

    [Fact]
    public void Despawn_ThenSpawn_ReusesTheSameObject_AndEnablesItAgain()
    {
        var f = new Fixture();
        var first = f.Pool.Spawn(Vector3.Zero, Quaternion.Identity)!;
        // Lets the first Start run, so that the drain below discards it and any later one would
        // show up as a repeat.
        f.World.Step();
        f.Drain();

        Assert.True(f.Pool.Despawn(first));
        Assert.False(first.ActiveSelf);
        Assert.Equal(["gem.OnDisable", "sparkle.OnDisable"], f.Drain());
        Assert.Equal(1, f.Pool.CountFree);

        var again = f.Pool.Spawn(new Vector3(1, 0, 0), Quaternion.Identity)!;
        f.World.Step();

        Assert.Same(first, again);
        Assert.Equal(["gem.OnEnable", "sparkle.OnEnable"], f.Drain()); // no second Awake or Start
        Assert.Equal(1, f.Pool.CountCreated);
        Assert.Equal(0, f.Pool.CountFree);
        Assert.Equal(1, f.Pool.CountSpawned);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Spawn_PlacesTheCloneAtTheWorldPoseUnderTheParent_NewOrReused(bool reused)
    {
        var f = new Fixture();
        // Returns the clone from a far-off pose, so a pose left over from its last use would fail
        // the checks below.
        if (reused) f.Pool.Despawn(f.Pool.Spawn(new Vector3(-7, 3, 2), Quaternion.Identity));
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);

        var gem = f.Pool.Spawn(new Vector3(4, 1, -2), rotation, f.Parent)!;

        Assert.Equal(1, f.Pool.CountCreated);
        Assert.Same(f.Parent, gem.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(4, 1, -2), gem.Transform.Position) < 1e-5f, $"at {gem.Transform.Position}");
        Assert.True(MathUtil.Angle(rotation, gem.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Prewarm_CreatesInactiveClonesThatSpawnWithoutBuilding()
    {
        var f = new Fixture();
        f.Pool.Prewarm(3);
        Assert.Equal(3, f.Pool.CountFree);
        Assert.Equal(0, f.Pool.CountSpawned);
        Assert.All(f.Pool.Transform.Children, c => Assert.False(c.GameObject.ActiveInHierarchy));
        // Drops the entries from prewarming, so that only a build caused by the spawns can fail
        // the check.
        f.Drain();

        for (int i = 0; i < 3; i++) f.Pool.Spawn(Vector3.Zero, Quaternion.Identity);

        Assert.DoesNotContain("built", f.Events);
        Assert.Equal(3, f.Pool.CountCreated);
        f.Pool.Spawn(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(4, f.Pool.CountCreated);
    }

    [Fact]
    public void Prewarm_WhileAHoldIsOn_WakesTheClonesWhenItEnds_ThenPutsThemToSleep()
    {
        // A scene build holds activation: prewarmed clones must still have had their Awake by the
        // time play spawns them, so the first spawn runs no set-up.
        var f = new Fixture();
        GameObject taken;
        using (f.World.HoldActivation())
        {
            f.Pool.Prewarm(2);
            // Takes one of the two clones before either has woken. When the hold ends both get
            // their Awake, but only the one still in the pool is disabled, which gives the 2 and
            // the 1 below.
            taken = f.Pool.Spawn(Vector3.Zero, Quaternion.Identity)!;
            Assert.DoesNotContain("gem.Awake", f.Events);
        }

        var events = f.Drain();
        Assert.Equal(2, events.Count(e => e == "gem.Awake"));
        Assert.Equal(1, events.Count(e => e == "gem.OnDisable"));
        Assert.True(taken.ActiveInHierarchy); // spawned during the hold: left awake
        Assert.Equal(1, f.Pool.CountFree);
        Assert.All(f.Pool.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));

        f.Pool.Spawn(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(["gem.OnEnable", "sparkle.OnEnable"], f.Drain());
        Assert.Equal(2, f.Pool.CountCreated);
    }

    [Fact]
    public void Limit_WithEveryCloneOut_HandsOutTheOneOutLongest_AndNeverBuildsMore()
    {
        var f = new Fixture();
        f.Pool.Limit = 3;
        var a = f.Pool.Spawn(Vector3.Zero, Quaternion.Identity)!;
        var b = f.Pool.Spawn(Vector3.Zero, Quaternion.Identity)!;
        var c = f.Pool.Spawn(Vector3.Zero, Quaternion.Identity)!;
        f.Pool.Despawn(a); // back early: the free one goes first, no recycling

        // Once a goes out again, the order from longest out is b, c, a. Each further spawn at the
        // limit takes the front one and moves it to the end.
        Assert.Same(a, f.Pool.Spawn(Vector3.One, Quaternion.Identity));
        Assert.Same(b, f.Pool.Spawn(Vector3.One, Quaternion.Identity)); // b is now the oldest out
        Assert.Same(c, f.Pool.Spawn(Vector3.One, Quaternion.Identity));
        for (int i = 0; i < 20; i++) f.Pool.Spawn(Vector3.One, Quaternion.Identity);

        Assert.Equal(3, f.Pool.CountCreated);
        Assert.Equal(3, f.Pool.CountSpawned);
        Assert.All(new[] { a, b, c }, g => Assert.True(g.ActiveInHierarchy));
    }

    [Fact]
    public void DespawnAll_TakesBackEverySpawnedClone()
    {
        var f = new Fixture();
        // ToList makes the spawns happen now; left lazy, they would run only when the final check
        // walks the sequence.
        var spawned = Enumerable.Range(0, 4).Select(_ => f.Pool.Spawn(Vector3.Zero, Quaternion.Identity)!).ToList();

        f.Pool.DespawnAll();

        Assert.Equal(4, f.Pool.CountFree);
        Assert.Equal(0, f.Pool.CountSpawned);
        Assert.All(spawned, go => Assert.False(go.ActiveInHierarchy));
    }

    [Theory]
    [InlineData("twice")]
    [InlineData("foreign")]
    [InlineData("other pool")]
    public void Despawn_OfAnObjectThePoolDoesNotHaveOut_IsRefusedWithALogLine(string what)
    {
        var f = new Fixture();
        var gem = f.Pool.Spawn(Vector3.Zero, Quaternion.Identity)!;
        GameObject victim;
        if (what == "twice") { f.Pool.Despawn(gem); victim = gem; }
        else if (what == "foreign") victim = new GameObject(f.World, "stranger");
        else
        {
            var other = new GameObject(f.World, "others").AddComponent<ObjectPool>();
            // Shares the template, so the refusal must depend on which pool has the clone out, not
            // on its kind.
            other.Template = f.Pool.Template;
            victim = other.Spawn(Vector3.Zero, Quaternion.Identity)!;
        }
        // Read after the set-up, because the count is already 1 in the "twice" case and 0 in the
        // others.
        var free = f.Pool.CountFree;

        Assert.False(f.Pool.Despawn(victim));

        Assert.Equal(free, f.Pool.CountFree);
        Assert.Contains(f.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("cannot take back"));
        // The clone given back twice is already inactive from the first Despawn, so only the other
        // two can show that a refusal leaves the object active.
        if (what != "twice") Assert.True(victim.ActiveInHierarchy);
    }

    [Fact]
    public void Spawn_WithoutATemplate_LogsAndReturnsNull()
    {
        var w = new World(1);
        var pool = new GameObject(w, "empty").AddComponent<ObjectPool>();

        Assert.Null(pool.Spawn(Vector3.Zero, Quaternion.Identity));
        Assert.True(w.Log.Contains("Pool 'empty' has no template"));
    }
}
