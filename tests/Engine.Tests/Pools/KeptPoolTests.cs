/*
 * Checks how an ObjectPool gets its clones back when the scene they sit in goes away. A Fixture
 * registers two scenes, loads the first and makes a pool that is kept across loads; its Spawn puts
 * a clone under a scene's root object and leaves a timer, a tween and a scene reference pending on
 * it. The tests then load or unload scenes and read the counts, the Reclaimed list and the build
 * counter to tell which clones were kept, dropped or reused. The last test adds a pool that is not
 * kept, for contrast.
 */
using System.Numerics;

namespace CoilRush.Engine.Tests.Pools;

/// <summary>A pool kept across scene loads: its clones come back from a scene before it goes, at rest and holding nothing of it.</summary>
public sealed class KeptPoolTests
{
    /// <summary>A clone that remembers a scene object, keeps a timer and has a tween running.</summary>
    public sealed class Spark : Behaviour
    {
        public GameObject? target;
        public int timersFired;
        public void expire() => timersFired++;
    }

    private sealed class Fixture
    {
        public readonly World World = new(1);
        public readonly ObjectPool Pool;
        public readonly List<GameObject> Reclaimed = new();
        /// <summary>
        /// Goes up only when the template's factory runs, so an unchanged value after a spawn
        /// proves reuse.
        /// </summary>
        public int Builds;

        public Fixture()
        {
            World.Scenes.Register("level", 1, _ => new GameObject(World, "floor"));
            World.Scenes.Register("overlay", 2, _ => new GameObject(World, "panel"));
            World.Scenes.LoadScene("level");
            Pool = new GameObject(World, "sparks").AddComponent<ObjectPool>();
            Pool.Template = new Prefab("spark", w =>
            {
                Builds++;
                var go = new GameObject(w, "spark");
                go.AddComponent<Spark>();
                new GameObject(w, "glow", go.Transform);
                return go;
            });
            Pool.KeepAcrossLoads();
            // Drops the clone's link to the old scene as it comes back, and records the order of
            // returns.
            Pool.Reclaimed += go => { Reclaimed.Add(go); go.GetComponent<Spark>()!.target = null; };
        }

        /// <summary>
        /// Looked up afresh on each call, because a reload builds a new floor and a stored one
        /// would belong to the scene that went.
        /// </summary>
        public Transform Floor(string scene = "level") => World.Scenes.GetSceneByName(scene)!.RootObjects[0].Transform;

        /// <summary>A spark under the floor with a timer, a tween on its child and a scene object in mind.</summary>
        public GameObject Spawn(string scene = "level")
        {
            var go = Pool.Spawn(Vector3.Zero, Quaternion.Identity, Floor(scene))!;
            var spark = go.GetComponent<Spark>()!;
            spark.target = Floor(scene).GameObject;
            spark.Invoke(nameof(Spark.expire), 1f);
            var glow = go.Transform.GetChild(0);
            // The value runs from 0 to 5 and is added to 1, so the finished scale is 6. The owner
            // is the child, not the clone's root, so giving the clone back has to settle tweens
            // further down the tree.
            World.Tweens.Value(0f, 5f, 1f, v => glow.LocalScale = new Vector3(1f + v)).SetOwner(glow.GameObject);
            return go;
        }
    }

    [Fact]
    public void A_reload_gives_every_clone_back_at_rest_and_the_next_level_reuses_them()
    {
        var f = new Fixture();
        var a = f.Spawn();
        var b = f.Spawn();
        // Short of the one second that the timer and the tween need, so both are still pending
        // when the scene goes.
        f.World.Step(10);

        f.World.Scenes.LoadScene("level");

        Assert.False(f.Pool.IsDestroyed);
        Assert.Equal("DontDestroyOnLoad", f.Pool.GameObject.Scene.Name);
        Assert.Equal([a, b], f.Reclaimed); // in the order they were made
        foreach (var go in new[] { a, b })
        {
            Assert.False(go.IsDestroyed);
            Assert.False(go.ActiveSelf);
            Assert.Same(f.Pool.Transform, go.Transform.Parent);
            Assert.Null(go.GetComponent<Spark>()!.target);
            // The tween ended at its end value rather than stopping half way.
            Assert.Equal(new Vector3(6f), go.Transform.GetChild(0).LocalScale);
        }
        Assert.Equal(2, f.Pool.CountFree);

        // Their timers went with the old level, as a destroyed clone's would.
        f.World.Step(120);
        Assert.Equal(0, a.GetComponent<Spark>()!.timersFired + b.GetComponent<Spark>()!.timersFired);

        var again = f.Spawn();
        Assert.True(again == a || again == b);
        Assert.Equal(2, f.Builds);
    }

    [Fact]
    public void A_level_that_needed_more_than_the_pool_keeps_at_rest_lets_the_extra_go_at_the_reload()
    {
        var f = new Fixture();
        f.Pool.KeepAcrossLoads(atRest: 3);
        // Three are built here; the five spawns use them up and build two more, hence 5. At the
        // reload two of the five exceed the three allowed at rest and are destroyed.
        f.Pool.Prewarm(3);
        f.World.Step();
        var first = Enumerable.Range(0, 5).Select(_ => f.Spawn()).ToList();
        Assert.Equal(5, f.Builds);

        f.World.Scenes.LoadScene("level");
        f.World.Step();

        Assert.Equal(3, f.Pool.CountFree);
        Assert.Equal(2, first.Count(go => go.IsDestroyed));
        Assert.Equal(3, f.Pool.Transform.ChildCount);
        // The next level takes the three kept ones, then makes what it needs beyond them.
        var second = Enumerable.Range(0, 4).Select(_ => f.Spawn()).ToList();
        Assert.Equal(3, second.Count(first.Contains));
        Assert.Equal(6, f.Builds);
        Assert.All(second, go => Assert.True(go.ActiveInHierarchy));

        // Four are out this time, so the limit has to hold on later reloads too, not just the
        // first.
        f.World.Scenes.LoadScene("level");
        f.World.Step();
        Assert.Equal(3, f.Pool.CountFree);
        Assert.Equal(0, f.Pool.CountSpawned);
    }

    [Fact]
    public void An_additive_scene_that_unloads_takes_back_only_its_own_clones()
    {
        var f = new Fixture();
        var inLevel = f.Spawn();
        f.World.Scenes.LoadSceneAdditive("overlay");
        var inOverlay = f.Spawn("overlay");

        f.World.Scenes.UnloadScene("overlay");

        Assert.Equal([inOverlay], f.Reclaimed);
        Assert.True(f.Pool.IsSpawned(inLevel));
        Assert.True(inLevel.ActiveInHierarchy);
    }

    [Fact]
    public void A_clone_spawned_without_a_parent_belongs_to_the_scene_in_play()
    {
        var f = new Fixture();
        var loose = f.Pool.Spawn(Vector3.Zero, Quaternion.Identity)!;

        Assert.Equal("level", loose.Scene.Name);
        f.World.Scenes.LoadScene("level");
        Assert.Equal([loose], f.Reclaimed);
        // Once taken back it hangs under the pool, so it must not be left as a root of the
        // persistent scene.
        Assert.DoesNotContain(loose, f.World.Scenes.Persistent.RootObjects);
    }

    [Fact]
    public void An_unkept_pool_goes_with_its_scene()
    {
        var f = new Fixture();
        // KeepAcrossLoads is not called on this one, so the pool and its clone under the floor
        // both belong to the level and go with it.
        var plain = new GameObject(f.World, "plain").AddComponent<ObjectPool>();
        plain.Template = new Prefab("bit", w => new GameObject(w, "bit"));
        var bit = plain.Spawn(Vector3.Zero, Quaternion.Identity, f.Floor())!;

        f.World.Scenes.LoadScene("level");

        Assert.True(plain.IsDestroyed);
        Assert.True(bit.IsDestroyed);
    }
}
