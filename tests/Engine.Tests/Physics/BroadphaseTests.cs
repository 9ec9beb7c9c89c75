using System.Numerics;

namespace CoilRush.Engine.Tests.Physics;

public sealed class BroadphaseTests
{
    /// <summary>
    /// A seeded field of spheres, turned boxes and a few long walls on a square floor centred on the
    /// origin; a quarter of them detect contacts. Every frame some of them move.
    /// </summary>
    private sealed class Field
    {
        public readonly World World;
        public readonly List<string> Events = new();
        private readonly List<Transform> _objects = new();
        private readonly float _half;

        public Field(int seed, int count, float size, bool broadphase)
        {
            World = new World(seed);
            World.Physics.UseBroadphase = broadphase;
            _half = size / 2;
            var rand = World.Rand;
            for (int i = 0; i < count; i++)
            {
                var r = Recorder.Make(World, $"c{i}", Events);
                r.RecordTicks = false;
                r.Transform.Position = RandomPoint();
                r.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rand.Range(0f, MathF.Tau));
                var detects = rand.RangeInclusive(1, 4) == 1;
                Collider c = rand.RangeInclusive(0, 9) switch
                {
                    0 => new BoxCollider { Size = new Vector3(20, 1, 0.5f) }, // a wall across many cells
                    < 5 => new SphereCollider { Radius = rand.Range(0.3f, 1.5f) },
                    _ => new BoxCollider { Size = new Vector3(rand.Range(0.5f, 3f), 1, rand.Range(0.5f, 3f)) },
                };
                c.DetectsContacts = detects;
                c.Center = new Vector3(0, rand.Range(-0.3f, 0.3f), 0);
                r.GameObject.AddComponent(c);
                _objects.Add(r.Transform);
            }
            Events.Clear();
        }

        private Vector3 RandomPoint() =>
            new(World.Rand.Range(-_half, _half), 0, World.Rand.Range(-_half, _half));

        public void Run(int frames, int flips = 1)
        {
            for (int f = 0; f < frames; f++)
            {
                foreach (var t in _objects)
                {
                    if (World.Rand.RangeInclusive(1, 5) != 1) continue;
                    var step = new Vector3(World.Rand.Range(-1.5f, 1.5f), 0, World.Rand.Range(-1.5f, 1.5f));
                    t.Position += step;
                }
                // A few switch off and on again, so pairs also end and start that way (many: the
                // physics world closes up the holes they leave in its lists, and its slots move).
                for (int k = 0; k < flips; k++)
                {
                    var flip = _objects[World.Rand.Range(0, _objects.Count)].GameObject;
                    flip.SetActive(!flip.ActiveSelf);
                }
                World.Step();
                Events.Add($"-- frame {World.Frame}");
            }
        }
    }

    [Theory]
    [InlineData(11, 1)]
    [InlineData(12, 1)]
    [InlineData(13, 1)]
    [InlineData(14, 12)]
    public void Broadphase_RaisesExactlyTheEventsOfTheBruteForceTest_InTheSameOrder(int seed, int flips)
    {
        var grid = new Field(seed, 300, 60, broadphase: true);
        var brute = new Field(seed, 300, 60, broadphase: false);

        grid.Run(30, flips);
        brute.Run(30, flips);

        Assert.True(brute.Events.Count(e => e.Contains("Enter")) > 100, "the field should be busy");
        Assert.Contains(brute.Events, e => e.Contains("Exit"));
        Assert.Equal(brute.Events, grid.Events);
        Assert.True(grid.World.Physics.PairTests * 5 < brute.World.Physics.PairTests,
            $"grid tested {grid.World.Physics.PairTests} pairs, brute force {brute.World.Physics.PairTests}");
    }

    [Fact]
    public void OverlapSphere_FindsWhatTheBruteForceFinds_AlsoWhereNoDetectorIs()
    {
        // The grid only spans the detectors' cells, so queries past them must not come back short.
        var grid = new Field(21, 300, 60, broadphase: true);
        var brute = new Field(21, 300, 60, broadphase: false);
        grid.Run(2);
        brute.Run(2);
        // A lone detector in one corner shrinks the grid to a few cells there.
        foreach (var f in new[] { grid, brute })
            foreach (var c in Detectors(f.World)) c.Enabled = false;
        var lone = new GameObject(grid.World, "lone");
        lone.Transform.Position = new Vector3(-29, 0, -29);
        lone.AddComponent(new SphereCollider { Radius = 0.5f, DetectsContacts = true });
        var lone2 = new GameObject(brute.World, "lone");
        lone2.Transform.Position = new Vector3(-29, 0, -29);
        lone2.AddComponent(new SphereCollider { Radius = 0.5f, DetectsContacts = true });
        grid.World.Step();
        brute.World.Step();

        foreach (var (center, radius) in new[] { (new Vector3(-29, 0, -29), 3f), (new Vector3(0, 0, 0), 8f), (new Vector3(25, 0, 20), 6f), (new Vector3(-10, 0, 15), 30f) })
        {
            var a = new List<Collider>();
            var b = new List<Collider>();
            grid.World.Physics.OverlapSphere(center, radius, a);
            brute.World.Physics.OverlapSphere(center, radius, b);
            var names = a.Select(c => c.GameObject.Name).Order().ToList();
            Assert.Equal(b.Select(c => c.GameObject.Name).Order().ToList(), names);
            if (radius > 5f) Assert.NotEmpty(names);
        }
    }

    [Theory]
    [InlineData("parent moves")]
    [InlineData("moves again")]
    [InlineData("radius grows")]
    [InlineData("center shifts")]
    [InlineData("far away")]
    [InlineData("becomes a detector")]
    public void TheKeptGrid_FollowsEveryWayAColliderComesIntoReach(string change)
    {
        // The grid keeps still colliders where they were placed: each change must place them again.
        var w = new World(3);
        var events = new List<string>();
        var head = Recorder.Make(w, "head", events);
        head.RecordTicks = false;
        var headCollider = head.GameObject.AddComponent(new SphereCollider { Radius = 0.5f, DetectsContacts = change != "becomes a detector" });
        var holder = new GameObject(w, "holder");
        var item = Recorder.Make(w, "item", events, holder.Transform);
        item.RecordTicks = false;
        var sphere = item.GameObject.AddComponent(new SphereCollider { Radius = 0.5f, DetectsContacts = change == "becomes a detector" });
        item.Transform.LocalPosition = new Vector3(20, 0, 0);
        if (change == "far away")
        {
            // Something at the origin first, so covering both would take an absurd grid.
            new GameObject(w, "wall").AddComponent(new BoxCollider { Size = new Vector3(4, 1, 4) });
            w.Step();
            head.Transform.Position = new Vector3(5e6f, 0, 5e6f);
            item.Transform.LocalPosition = new Vector3(5e6f + 20, 0, 5e6f);
        }
        w.Step(3);
        Assert.DoesNotContain("head.Enter(item)", events);

        switch (change)
        {
            case "parent moves": holder.Transform.Position = new Vector3(-19.5f, 0, 0); break;
            case "moves again": item.Transform.LocalPosition = new Vector3(0.5f, 0, 0); break;
            case "radius grows": sphere.Radius = 20f; break;
            case "center shifts": sphere.Center = new Vector3(-19.8f, 0, 0); break;
            case "far away": item.Transform.LocalPosition = new Vector3(5e6f + 0.5f, 0, 5e6f); break;
            case "becomes a detector":
                headCollider.DetectsContacts = true;
                item.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
                sphere.DetectsContacts = false;
                break;
        }
        w.Step();

        Assert.Contains("head.Enter(item)", events);
        Assert.Contains("item.Enter(head)", events);

        if (change == "becomes a detector")
        {
            // Its places in the grid went with the change: back to a plain collider and then
            // switched off, nothing meets it there.
            headCollider.DetectsContacts = false;
            w.Step();
            headCollider.Enabled = false;
            new GameObject(w, "probe").AddComponent(new SphereCollider { Radius = 0.5f, DetectsContacts = true });
            w.Step();
            Assert.Equal(1, w.Physics.ActivePairs); // the probe and the item
        }
    }

    private static List<Collider> Detectors(World w)
    {
        var all = new List<Collider>();
        foreach (var root in w.Scenes.ActiveScene.RootObjects) root.GetComponentsInChildren(all, includeInactive: true);
        return all.Where(c => c.DetectsContacts).ToList();
    }

    [Fact]
    public void PairTests_GrowWithTheNumberOfColliders_NotWithItsSquare()
    {
        // Same density: four times the floor, four times the colliders.
        var small = new Field(5, 200, 50, broadphase: true);
        var large = new Field(5, 800, 100, broadphase: true);

        small.Run(1);
        large.Run(1);

        var ratio = (double)large.World.Physics.PairTests / small.World.Physics.PairTests;
        Assert.InRange(ratio, 2.0, 6.0); // a square law would give 16
    }
}
