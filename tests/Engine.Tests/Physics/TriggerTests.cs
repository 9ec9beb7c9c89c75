/*
 * Checks the enter and exit events that the physics world raises when colliders begin and stop
 * overlapping: which pairs meet, in what order events go out, and how tags, groups, disabling,
 * destroying and reparenting affect them. Recorder components append lines such as
 * "head.Enter(other)" to a shared list, and the tests compare that list after stepping the world.
 * Changes to transforms or colliders take effect in the next World.Step, so each test changes
 * something, steps, then reads. The simple two-body cases use Fixture; the others build their own
 * world, several of them once with the broadphase and once without.
 */
using System.Numerics;

namespace CoilRush.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// A detecting sphere "head" (radius 0.5) at the origin and an "other" (sphere radius 0.5 or unit
    /// box) far away; <see cref="StepAt"/> moves the other and returns the trigger events raised.
    /// </summary>
    private sealed class Fixture
    {
        public readonly World World = new(1);
        public readonly List<string> Events = new();
        public readonly Recorder Head, Other;
        public readonly Collider HeadCollider, OtherCollider;

        /// <summary>
        /// "sphere" gives a sphere and any other name the unit box. The step at the end runs while
        /// the two are 10 apart, so set-up lines are logged and cleared before a test begins.
        /// </summary>
        public Fixture(string otherShape)
        {
            Head = Quiet("head");
            HeadCollider = Head.GameObject.AddComponent(new SphereCollider { Radius = 0.5f, DetectsContacts = true });
            Other = Quiet("other");
            Other.Transform.Position = new Vector3(10, 0, 0);
            OtherCollider = otherShape == "sphere"
                ? Other.GameObject.AddComponent(new SphereCollider { Radius = 0.5f })
                : Other.GameObject.AddComponent(new BoxCollider { Size = Vector3.One });
            World.Step();
            Events.Clear();
        }

        private Recorder Quiet(string name) => TriggerTests.Quiet(World, name, Events);

        public List<string> StepAt(float x, int frames = 1) => StepAt(new Vector3(x, 0, 0), frames);

        /// <summary>
        /// Returns only enter and exit lines, from all the frames stepped, and clears the list so
        /// that the next call sees nothing old. The position is written even when it is unchanged.
        /// </summary>
        public List<string> StepAt(Vector3 position, int frames = 1)
        {
            Other.Transform.Position = position;
            World.Step(frames);
            var e = Events.Where(x => x.Contains("Enter(") || x.Contains("Exit(")).ToList();
            Events.Clear();
            return e;
        }
    }

    /// <summary>A recorder that logs only its trigger events.</summary>
    private static Recorder Quiet(World w, string name, List<string> events)
    {
        var r = Recorder.Make(w, name, events);
        r.RecordTicks = false;
        return r;
    }

    /// <summary>
    /// Both shapes meet the head at a distance of 1.0: 0.5 for its radius plus 0.5 for the other's
    /// radius or half width. So 0.99 touches and 1.01 does not.
    /// </summary>
    [Theory]
    [InlineData("sphere", 0.99f, 1.01f)]
    [InlineData("box", 0.99f, 1.01f)]
    public void Overlap_RaisesOneEnterOnBothSides_ExitWhenItEnds_EnterAgainOnReturn(string shape, float touching, float apart)
    {
        var f = new Fixture(shape);

        Assert.Equal(["head.Enter(other)", "other.Enter(head)"], f.StepAt(touching));
        Assert.Empty(f.StepAt(0.2f, 5)); // still overlapping: nothing new
        Assert.Equal(["head.Exit(other)", "other.Exit(head)"], f.StepAt(apart));
        Assert.Empty(f.StepAt(5f, 3));
        Assert.Equal(["head.Enter(other)", "other.Enter(head)"], f.StepAt(0f));
        Assert.Equal(1, f.World.Physics.ActivePairs);
    }

    [Fact]
    public void SphereAgainstTurnedBox_UsesTheBoxShape_NotItsBounds()
    {
        var f = new Fixture("box");
        f.Other.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        f.Other.Transform.LocalScale = new Vector3(2); // a 2x2x2 box turned 45°: its bounds reach 1.41 out

        // Diagonally off: the head is inside the box's bounds but 1.12 from its nearest face.
        Assert.Empty(f.StepAt(new Vector3(1.5f, 0, 1.5f)));
        // The centres are 1.27 apart along the diagonal and the face lies 1 out, which leaves
        // 0.27, less than the head's radius of 0.5.
        Assert.Equal(["head.Enter(other)", "other.Enter(head)"], f.StepAt(new Vector3(0.9f, 0, 0.9f)));
    }

    [Fact]
    public void ScaledSphere_GrowsItsReach()
    {
        var f = new Fixture("sphere");
        // Unscaled, the two reach 0.5 + 0.5 = 1.0. At scale 2 the other's radius becomes 1.0 and
        // the reach 1.5, so the same distance of 1.4 now touches.
        Assert.Empty(f.StepAt(1.4f));

        f.Other.Transform.LocalScale = new Vector3(2);

        Assert.Equal(["head.Enter(other)", "other.Enter(head)"], f.StepAt(1.4f));
    }

    public static TheoryData<string> WaysToSilence => new() { "collider disabled", "object inactive", "parent inactive" };

    private static void Silence(Fixture f, string how, bool silent)
    {
        switch (how)
        {
            case "collider disabled": f.OtherCollider.Enabled = !silent; break;
            case "object inactive": f.Other.GameObject.SetActive(!silent); break;
            case "parent inactive":
                // The holder is made on the first call only, so later calls switch that same
                // parent. It stands at the origin, so positions mean the same under it.
                if (f.Other.Transform.Parent == null) f.Other.Transform.SetParent(new GameObject(f.World, "holder").Transform);
                f.Other.Transform.Parent!.GameObject.SetActive(!silent);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(WaysToSilence))]
    public void SilencedCollider_RaisesNothing_AndRaisesEnterOnceBackWhileStillOverlapping(string how)
    {
        var f = new Fixture("sphere");
        // Silenced while still 10 away, so the move to the origin below brings it into an overlap
        // that must go unreported.
        Silence(f, how, true);

        Assert.Empty(f.StepAt(0f, 3));

        Silence(f, how, false);
        // The other already lay at the origin, so it is the return of the collider and not a
        // movement that begins the contact.
        Assert.Equal(["head.Enter(other)", "other.Enter(head)"], f.StepAt(0f));

        Silence(f, how, true); // silenced mid-overlap: no exit either
        Assert.Empty(f.StepAt(0f, 2));
        Assert.Empty(f.StepAt(10f, 2));
        // The pair is forgotten, not merely muted; a pair kept here could raise a late exit once
        // the collider came back.
        Assert.Equal(0, f.World.Physics.ActivePairs);
    }

    [Fact]
    public void DisabledBehaviour_MissesItsEvents_TheOtherSideStillGetsThem()
    {
        var f = new Fixture("sphere");
        // Disables the component that receives the events, not the collider, so the contact itself
        // still takes place.
        f.Other.Enabled = false;

        Assert.Equal(["head.Enter(other)"], f.StepAt(0f));
    }

    [Fact]
    public void TwoNonDetectingColliders_AreNeverTested()
    {
        var f = new Fixture("sphere");
        f.HeadCollider.DetectsContacts = false;
        // The walls are all left at the origin, on top of the head and of each other, so only the
        // missing detector keeps them from being tested.
        for (int i = 0; i < 5; i++) new GameObject(f.World, $"wall{i}").AddComponent<BoxCollider>();

        Assert.Empty(f.StepAt(0f, 3));
        Assert.Equal(0, f.World.Physics.PairTests);
    }

    [Fact]
    public void TwoDetectors_MeetOnce()
    {
        var f = new Fixture("sphere");
        // Each side could now find the other, yet the pair must count once and raise one enter on
        // each side.
        f.OtherCollider.DetectsContacts = true;

        Assert.Equal(["head.Enter(other)", "other.Enter(head)"], f.StepAt(0f));
        Assert.Equal(1, f.World.Physics.ActivePairs);
    }

    [Fact]
    public void CollidersOfOneObject_NeverMeetEachOther()
    {
        var f = new Fixture("sphere");
        // The box encloses the head's own detecting sphere but reaches only 1.5 out, so the other
        // at 10 stays clear of it.
        f.Head.GameObject.AddComponent(new BoxCollider { Size = new Vector3(3) });

        Assert.Empty(f.StepAt(10f));
        Assert.Equal(0, f.World.Physics.ActivePairs);
    }

    [Fact]
    public void DestroyingAnOverlappingObject_RaisesNoEventsOnItsPartner()
    {
        var f = new Fixture("sphere");
        f.StepAt(0f);

        GameObject.Destroy(f.Other.GameObject);

        // The overlap ended by destruction, so the head gets no exit. Code that counts contacts by
        // enter and exit has to allow for that.
        Assert.Empty(f.StepAt(0f));
        Assert.Equal(1, f.World.Physics.ColliderCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Events_FollowRegistrationOrder_WhereverTheCollidersLie(bool broadphase)
    {
        var w = new World(1);
        w.Physics.UseBroadphase = broadphase;
        var ev = new List<string>();
        // Registered first, lying last along x, in different grid cells.
        var items = new[] { ("c", 5.5f), ("b", 0.2f), ("a", -5.5f) };
        foreach (var (name, x) in items)
        {
            var r = Quiet(w, name, ev);
            r.Transform.Position = new Vector3(x, 0, 0);
            r.GameObject.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1) });
        }
        var head = Quiet(w, "head", ev);
        head.GameObject.AddComponent(new BoxCollider { Size = new Vector3(12, 1, 1), DetectsContacts = true });
        // A second detector, registered later but lying first: its contacts come after the first's.
        var tail = Quiet(w, "tail", ev);
        tail.Transform.Position = new Vector3(-3f, 0, 0);
        // The head spans x from -6 to 6 and touches all three items and the tail. The tail spans
        // -6 to 0, so it touches b (-0.3 to 0.7) and a (-6 to -5) but not c (5 to 6).
        tail.GameObject.AddComponent(new BoxCollider { Size = new Vector3(6, 1, 1), DetectsContacts = true });
        ev.Clear();

        w.Step();

        Assert.Equal(
            ["head.Enter(c)", "c.Enter(head)", "head.Enter(b)", "b.Enter(head)", "head.Enter(a)", "a.Enter(head)",
             "head.Enter(tail)", "tail.Enter(head)", "tail.Enter(b)", "b.Enter(tail)", "tail.Enter(a)", "a.Enter(tail)"],
            ev.Where(e => e.Contains("Enter")));

        // Ends go out in the same order, whatever ends first in space.
        ev.Clear();
        // Moving both detectors away in opposite directions ends all six pairs in one frame, the
        // pair of head and tail included, so the order of the exits can be compared in full.
        head.Transform.Position = new Vector3(0, 50, 0);
        tail.Transform.Position = new Vector3(0, -50, 0);
        w.Step();
        Assert.Equal(
            ["head.Exit(c)", "c.Exit(head)", "head.Exit(b)", "b.Exit(head)", "head.Exit(a)", "a.Exit(head)",
             "head.Exit(tail)", "tail.Exit(head)", "tail.Exit(b)", "b.Exit(tail)", "tail.Exit(a)", "a.Exit(tail)"],
            ev.Where(e => e.Contains("Exit")));
    }

    // A filtering detector meets only objects with its tag, whichever side detects.
    [Theory]
    [InlineData(true, "Feed", false, true)]
    [InlineData(true, "Body", false, false)]
    [InlineData(true, "Body", true, false)]   // the other detects too, and is found from its side
    [InlineData(false, "Feed", true, true)]
    [InlineData(false, "Body", true, false)]
    public void MeetsTag_LimitsContactsToThatTag(bool broadphase, string otherTag, bool otherDetects, bool expectContact)
    {
        var w = new World(1);
        w.Physics.UseBroadphase = broadphase;
        var ev = new List<string>();
        var other = Quiet(w, "other", ev);
        other.GameObject.Tag = otherTag;
        // The other has no filter of its own. When it detects, it would accept the mouth, so the
        // mouth's MeetsTag has to be honoured from that side as well.
        other.GameObject.AddComponent(new SphereCollider { Radius = 0.5f, DetectsContacts = otherDetects });
        var mouth = Quiet(w, "mouth", ev);
        mouth.GameObject.AddComponent(new SphereCollider { Radius = 0.5f, DetectsContacts = true, MeetsTag = "Feed" });
        ev.Clear();

        w.Step();

        var contacts = ev.Where(e => e.Contains("Enter(")).ToList();
        // Two lines are one contact, reported once to each side.
        if (expectContact) Assert.Equal(2, contacts.Count);
        else Assert.Empty(contacts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MeetsTag_FollowsATagChangedAfterTheColliderWasAdded(bool broadphase)
    {
        var w = new World(1);
        w.Physics.UseBroadphase = broadphase;
        var ev = new List<string>();
        var other = Quiet(w, "other", ev);
        other.GameObject.AddComponent(new SphereCollider { Radius = 0.5f });
        var mouth = Quiet(w, "mouth", ev);
        mouth.GameObject.AddComponent(new SphereCollider { Radius = 0.5f, DetectsContacts = true, MeetsTag = "Feed" });
        w.Step();
        Assert.DoesNotContain(ev, e => e.Contains("Enter("));

        // A new string with equal text is a different object, so the tag must match by its
        // characters and not by reference.
        other.GameObject.Tag = new string("Feed".AsSpan()); // made at run time, as read from data
        w.Step();
        Assert.Contains("mouth.Enter(other)", ev);

        // Nothing moves here: the tag alone stops matching, and the running contact must end with
        // an exit.
        other.GameObject.Tag = "Body";
        w.Step();
        Assert.Contains("mouth.Exit(other)", ev);
    }

    // Colliders of one group (a head and its own segments) never meet; any other pairing does.
    [Theory]
    [InlineData(true, "same", false, false)]
    [InlineData(true, "same", true, false)]   // two detectors: the sweep between detectors skips them too
    [InlineData(false, "same", false, false)]
    [InlineData(true, "different", false, true)]
    [InlineData(true, "one", false, true)]
    [InlineData(false, "none", true, true)]
    public void Group_KeepsThePartsOfOneBodyApart(bool broadphase, string groups, bool otherDetects, bool expectContact)
    {
        var w = new World(1);
        w.Physics.UseBroadphase = broadphase;
        var ev = new List<string>();
        // A group is only an identity: two plain objects serve as two bodies.
        object snakeA = new(), snakeB = new();
        var head = Quiet(w, "head", ev);
        var headColl = head.GameObject.AddComponent(new SphereCollider { Radius = 0.5f, DetectsContacts = true });
        var seg = Quiet(w, "seg", ev);
        // 0.5 apart with a reach of 1.0, so the pair overlaps in every case and only the groups
        // decide.
        seg.Transform.Position = new Vector3(0.5f, 0, 0);
        var segColl = seg.GameObject.AddComponent(new SphereCollider { Radius = 0.5f, DetectsContacts = otherDetects });
        headColl.Group = groups == "none" ? null : snakeA;
        // With "one" the head has a group and the segment null; with "none" both are null. Both
        // cases must meet, so null means no group and two nulls do not count as the same one.
        segColl.Group = groups switch { "same" => snakeA, "different" => snakeB, _ => null };

        w.Step();

        var contacts = ev.Where(e => e.Contains("Enter(")).ToList();
        if (expectContact) Assert.Equal(2, contacts.Count);
        else Assert.Empty(contacts);
    }

    [Fact]
    public void EveryColliderOfAMovedObject_IsPlacedAgain()
    {
        var w = new World(1);
        var ev = new List<string>();
        var head = Quiet(w, "head", ev);
        head.GameObject.AddComponent(new SphereCollider { Radius = 0.5f, DetectsContacts = true });
        var body = Quiet(w, "body", ev);
        body.Transform.Position = new Vector3(40, 0, 0);
        // The sphere sits 20 along z from its object and the box at the object's centre, so one
        // transform move has to place two colliders in different spots.
        body.GameObject.AddComponent(new SphereCollider { Radius = 0.5f, Center = new Vector3(0, 0, 20) });
        body.GameObject.AddComponent(new BoxCollider { Size = Vector3.One });
        w.Step();
        ev.Clear();

        body.Transform.Position = Vector3.Zero; // the box comes to the head
        w.Step();
        // Now the sphere lies at 20 - 20 = 0, on the head, and the box at -20. If only one
        // collider were placed again after a move, one of the two contacts would be missed.
        body.Transform.Position = new Vector3(0, 0, -20); // then the sphere
        w.Step();

        // The sphere's contact begins as the box's ends: enters go out first.
        Assert.Equal(["head.Enter(body)", "body.Enter(head)", "head.Enter(body)", "body.Enter(head)", "head.Exit(body)", "body.Exit(head)"],
            ev.Where(e => e.Contains("Enter(") || e.Contains("Exit(")));
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("looks")]
    [InlineData("middle")]
    [InlineData("everything")]
    public void ColliderBelowAMovedAncestor_IsPlacedAgain_WhateverIsReadBetweenFrames(string read)
    {
        // A body (no collider) over a part (no collider, with looks) over a trigger: the draw reads
        // some of the tree between frames, and only the root is ever moved.
        var w = new World(1);
        var ev = new List<string>();
        var head = Quiet(w, "head", ev);
        head.GameObject.AddComponent(new SphereCollider { Radius = 0.5f, DetectsContacts = true });
        var root = new GameObject(w, "root").Transform;
        var mid = new GameObject(w, "mid", root).Transform;
        var look = new GameObject(w, "look", mid).Transform;
        var trigger = Quiet(w, "trigger", ev);
        // Keeps the local position instead of the world one, so the trigger rides one unit along z
        // from its parent.
        trigger.Transform.SetParent(mid, worldPositionStays: false);
        trigger.Transform.LocalPosition = new Vector3(0, 0, 1);
        trigger.GameObject.AddComponent(new SphereCollider { Radius = 0.5f });
        var other = new GameObject(w, "other").Transform;
        other.Position = new Vector3(-40, 0, 0);

        List<string> contacts = [];
        // Moves, steps and collects first, then reads matrices as a draw after the frame would. A
        // read brings some cached matrices up to date and leaves others stale, and neither may
        // hide the next move from the physics.
        void StepTo(Transform t, Vector3 p)
        {
            t.Position = p;
            ev.Clear();
            w.Step();
            contacts.AddRange(ev.Where(e => e.Contains("Enter(") || e.Contains("Exit(")));
            if (read is "looks" or "everything") _ = look.WorldMatrix;
            if (read is "middle" or "everything") _ = mid.WorldMatrix;
            if (read == "everything") _ = trigger.Transform.WorldMatrix;
        }

        // The trigger was built at (0, 0, 1), right beside the head, so the root is moved away
        // before the first step can see it there.
        StepTo(root, new Vector3(40, 0, 0));
        StepTo(root, new Vector3(20, 0, 0));
        Assert.Empty(contacts);
        // The root's z of -1 plus the trigger's local 1 puts the trigger exactly on the head.
        StepTo(root, new Vector3(0, 0, -1)); // the trigger reaches the head
        Assert.Equal(["head.Enter(trigger)", "trigger.Enter(head)"], contacts);
        contacts.Clear();
        StepTo(root, new Vector3(20, 0, 0));
        Assert.Equal(["head.Exit(trigger)", "trigger.Exit(head)"], contacts);
        contacts.Clear();

        // Moved under another body, it follows that one.
        trigger.Transform.SetParent(other, worldPositionStays: false);
        StepTo(other, new Vector3(-20, 0, 0));
        // The old root returns to the place that caused the contact before. The trigger no longer
        // hangs under it, so nothing may happen until the new parent makes the same move.
        StepTo(root, new Vector3(0, 0, -1));
        Assert.Empty(contacts);
        StepTo(other, new Vector3(0, 0, -1));
        Assert.Equal(["head.Enter(trigger)", "trigger.Enter(head)"], contacts);
    }

    [Fact]
    public void Group_JoinedDuringAContact_EndsItWithAnExit()
    {
        var f = new Fixture("sphere");
        Assert.Contains("head.Enter(other)", f.StepAt(0.5f));
        var body = new object();
        f.HeadCollider.Group = body;
        f.OtherCollider.Group = body;

        // The position is the same as before, so the exit comes from the shared group alone.
        var ev = f.StepAt(0.5f);

        Assert.Equal(["head.Exit(other)", "other.Exit(head)"], ev);
    }

    [Fact]
    public void ReservePairs_LetsThatManyContactsBeginAndEndWithoutAllocating()
    {
        var w = new World(1);
        const int Crowd = 600; // past the pair lists' and the pair sets' own doublings
        w.Physics.ReservePairs(Crowd + 1);
        for (int i = 0; i < Crowd; i++)
        {
            var item = new GameObject(w, $"item{i}");
            // Integer division lays the 600 items out in 20 rows of 30, with x from 0 to 29 and z
            // from 0 to 19.
            item.Transform.Position = new Vector3(i % 30, 0, i / 30);
            item.AddComponent(new SphereCollider { Radius = 0.3f });
        }
        var head = new GameObject(w, "head");
        head.Transform.Position = new Vector3(500, 0, 0);
        head.AddComponent(new SphereCollider { Radius = 40f, DetectsContacts = true });
        // Lets colliders be registered and first-use storage be made before measuring. The head's
        // radius of 40 reaches nothing from x = 500.
        w.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // From here the farthest item, at the origin, is about 18 away, so all 600 contacts begin
        // in one step. Moving back ends them all in the next.
        head.Transform.Position = new Vector3(15, 0, 10);
        w.Step();
        int during = w.Physics.ActivePairs;
        head.Transform.Position = new Vector3(500, 0, 0);
        w.Step();
        // Read before the assertions, which may allocate themselves; for the same reason the pair
        // count is kept in a local until then.
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(Crowd, during);
        Assert.Equal(0, w.Physics.ActivePairs);
        Assert.Equal(0, made);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OverlapSphere_FindsTheTouchingColliders_ByTag(bool broadphase)
    {
        var w = new World(1);
        w.Physics.UseBroadphase = broadphase;
        var near = new GameObject(w, "near") { Tag = "Feed" };
        near.Transform.Position = new Vector3(1, 0, 0);
        near.AddComponent<SphereCollider>();
        var wall = new GameObject(w, "wall") { Tag = "Wall" };
        // The centre lies 1.2 away, outside the query's radius of 1, yet the wall is expected: the
        // query tests the shape and not the centre.
        wall.Transform.Position = new Vector3(0, 0, 1.2f);
        wall.AddComponent<BoxCollider>();
        var far = new GameObject(w, "far") { Tag = "Feed" };
        far.Transform.Position = new Vector3(9, 0, 0);
        far.AddComponent<SphereCollider>();
        w.Step();

        var all = new List<Collider>();
        w.Physics.OverlapSphere(Vector3.Zero, 1f, all);
        var feed = new List<Collider>();
        w.Physics.OverlapSphere(Vector3.Zero, 1f, feed, "Feed");

        // Names are sorted first, so the test promises nothing about the order in which the query
        // returns its hits.
        Assert.Equal(["near", "wall"], all.Select(c => c.GameObject.Name).Order());
        Assert.Equal(["near"], feed.Select(c => c.GameObject.Name));
    }
}
