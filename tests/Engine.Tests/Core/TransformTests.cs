/*
 * Checks the transform hierarchy: local and world values, cached world values, parenting, sibling
 * order and the rotation helpers. World values combine a transform's local ones with its
 * ancestors' and are cached, so many tests read a value first, change something above it, and read
 * again. Most hierarchy tests start from Pair, whose moved, turned and scaled parent makes a
 * skipped or misordered step show up in the numbers. Forward is +z, right is +x and up is +y, and
 * a positive yaw turns forward to the right.
 */
using System.Numerics;

namespace CoilRush.Engine.Tests.Core;

public sealed class TransformTests
{
    private const float Eps = 1e-5f;

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);

    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps)
    {
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Compares by the angle between the rotations, not component by component, so small rounding
    /// differences pass.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathUtil.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>A parent at (10,0,0), turned 90° to the right and scaled 2, with one child.</summary>
    private static (Transform parent, Transform child) Pair()
    {
        var w = new World(1);
        var parent = new GameObject(w, "parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Yaw(90);
        // With the turn, one local unit along +z becomes two world units along +x, and local +x
        // points to world -z. The expected numbers in the tests follow from this.
        parent.LocalScale = new Vector3(2);
        var child = new GameObject(w, "child", parent).Transform;
        return (parent, child);
    }

    [Fact]
    public void Yaw90_TurnsForwardToTheRight()
    {
        var t = new GameObject(new World(1), "t").Transform;
        t.Rotation = Yaw(90);

        Near(Vector3.UnitX, t.Forward);
        // The same turn carries right from +x to -z.
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Child_CombinesParentPositionRotationAndScale()
    {
        var (parent, child) = Pair();
        child.LocalPosition = new Vector3(0, 0, 1);
        child.LocalRotation = Yaw(90);
        child.LocalScale = new Vector3(3);

        Near(new Vector3(12, 0, 0), child.Position); // parent forward is +x, two units per local unit
        // The yaws add: 90 from the parent and 90 from the child.
        SameRotation(Yaw(180), child.Rotation);
        Near(-Vector3.UnitZ, child.Forward);
        Near(new Vector3(12, 0, -6), child.TransformPoint(new Vector3(0, 0, 1))); // scale 2 x 3
        // The inverse has to undo scale, rotation and position together, so the point from the
        // line above returns to where it began.
        Near(new Vector3(0, 0, 1), child.InverseTransformPoint(new Vector3(12, 0, -6)));
    }

    [Fact]
    public void MovingAnAncestor_MovesTheCachedWorldValuesOfDescendants()
    {
        var (parent, child) = Pair();
        var grandchild = new GameObject(child.GameObject.World, "gc", child).Transform;
        grandchild.LocalPosition = new Vector3(0, 1, 0);
        // The local height of 1 is doubled by the parent's scale, which gives y = 2.
        Near(new Vector3(10, 2, 0), grandchild.Position); // read once so the value is cached
        var version = grandchild.Version;

        parent.Position = new Vector3(0, 5, 0);
        parent.Rotation = Quaternion.Identity;
        parent.LocalScale = Vector3.One;

        // The parent now has scale 1 and height 5, so y is 5 + 1 = 6. A stale cache would still
        // answer (10, 2, 0).
        Near(new Vector3(0, 6, 0), grandchild.Position);
        SameRotation(Quaternion.Identity, grandchild.Rotation);
        // Version has to grow when an ancestor moves, even though the grandchild's own local
        // values were not touched.
        Assert.True(grandchild.Version > version);
    }

    [Fact]
    public void MovesOfATransformReadInBetween_ReachChildrenNotReadSince_AndChildrenThatJoinedClean()
    {
        // A transform read between its moves, over children nobody reads (a moving body's looks),
        // skips marking them again: each read below must still see the last move.
        var w = new World(1);
        var root = new GameObject(w, "root").Transform;
        var mid = new GameObject(w, "mid", root).Transform;
        var leaf = new GameObject(w, "leaf", mid).Transform;
        leaf.LocalPosition = new Vector3(0, 1, 0);
        // Starts under an unrelated parent so that it can be read, and so cached, before it joins
        // the chain.
        var joiner = new GameObject(w, "joiner", new GameObject(w, "other").Transform).Transform;
        joiner.LocalPosition = new Vector3(0, 0, 1);

        for (int x = 1; x <= 3; x++)
        {
            root.Position = new Vector3(x, 0, 0);
            // The read brings mid up to date but leaves leaf stale, so the next move of root meets
            // a clean transform above a stale one.
            _ = mid.WorldMatrix;
        }
        Near(new Vector3(3, 1, 0), leaf.Position);
        root.Position = new Vector3(4, 0, 0);
        _ = mid.WorldMatrix;
        root.Position = new Vector3(5, 0, 0);
        Near(new Vector3(5, 1, 0), leaf.Position);

        Near(new Vector3(0, 0, 1), joiner.Position); // read, so clean, under another parent
        // Local values are kept, so the world position becomes leaf's (5, 1, 0) plus (0, 0, 1).
        // The joiner's cache was valid under its old parent and must be dropped here.
        joiner.SetParent(leaf, worldPositionStays: false);
        Near(new Vector3(5, 1, 1), joiner.Position);
        root.Position = new Vector3(6, 0, 0);
        _ = mid.WorldMatrix;
        root.Position = new Vector3(7, 0, 0);
        // After joining, the newcomer must be reached by moves of root just like leaf, again with
        // mid read in between.
        Near(new Vector3(7, 1, 1), joiner.Position);
    }

    [Fact]
    public void ChangesWhileASubtreeIsStale_StillReachEveryCacheBelow()
    {
        // Moves that find the subtree already stale skip the walk; every read below must still see
        // the last of them, also when a middle transform was read (and cleaned) in between.
        var (parent, child) = Pair();
        var w = child.GameObject.World;
        var gc = new GameObject(w, "gc", child).Transform;
        gc.LocalPosition = new Vector3(0, 1, 0);
        var trigger = gc.GameObject.AddComponent<SphereCollider>();
        trigger.Radius = 0.5f;
        // Fills the collider's bounds cache before the moves, so the check at the end proves that
        // it gets refreshed.
        trigger.CachedBounds(out _, out _);

        parent.Position = new Vector3(0, 0, 0);
        parent.Position = new Vector3(1, 0, 0);
        Near(new Vector3(1, 0, 0), child.Position); // cleans the child only
        parent.Position = new Vector3(2, 0, 0);
        // Changes a middle transform's own local value while its parent's move has already made it
        // stale; both changes must arrive below.
        child.LocalPosition = new Vector3(0, 0, 1);
        parent.Position = new Vector3(3, 0, 0);

        // Turned 90° right and scaled 2: local +z is world +x, local +y stays up.
        Near(new Vector3(5, 2, 0), gc.Position);
        trigger.CachedBounds(out var min, out var max);
        // The radius of 0.5 doubles to 1 under the parent's scale, so the box reaches one unit
        // from (5, 2, 0) on each side.
        Near(new Vector3(4, 1, -1), min);
        Near(new Vector3(6, 3, 1), max);
    }

    [Fact]
    public void SettingWorldValues_UnderATurnedScaledParent_StoresTheMatchingLocalOnes()
    {
        var (_, child) = Pair();

        child.Position = new Vector3(5, 1, 5);
        child.Rotation = Yaw(30);

        Near(new Vector3(5, 1, 5), child.Position);
        // The offset from the parent is (-5, 1, 5). Undoing the turn makes local z the world x and
        // local x the negated world z, then halving for the scale gives (-2.5, 0.5, -2.5).
        Near(new Vector3(-2.5f, 0.5f, -2.5f), child.LocalPosition);
        SameRotation(Yaw(30), child.Rotation);
        // The parent already gives 90 of yaw, so 30 in the world needs 30 - 90 = -60 locally.
        SameRotation(Yaw(-60), child.LocalRotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsWorldOrLocalValuesAsAsked(bool worldPositionStays)
    {
        var (parent, _) = Pair();
        var loose = new GameObject(parent.GameObject.World, "loose").Transform;
        loose.Position = new Vector3(1, 2, 3);
        loose.Rotation = Yaw(45);

        loose.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 3), loose.Position);
            SameRotation(Yaw(45), loose.Rotation);
        }
        else
        {
            Near(new Vector3(1, 2, 3), loose.LocalPosition);
            // The local yaw of 45 is kept and the parent's 90 is added.
            SameRotation(Yaw(135), loose.Rotation);
        }
        // A transform with a parent is not a scene root; SetParent(null) has to list it again.
        Assert.DoesNotContain(loose.GameObject, loose.GameObject.Scene.RootObjects);

        loose.SetParent(null);
        Assert.Contains(loose.GameObject, loose.GameObject.Scene.RootObjects);
    }

    [Fact]
    public void SetAsLastSibling_MovesItAfterItsSiblings_AndLeavesARootAlone()
    {
        var (parent, first) = Pair();
        var w = parent.GameObject.World;
        var second = new GameObject(w, "second", parent).Transform;
        var third = new GameObject(w, "third", parent).Transform;
        first.SetAsLastSibling();
        Assert.Equal([second, third, first], parent.Children);
        // Moving one that is already last must change nothing.
        first.SetAsLastSibling();
        Assert.Equal([second, third, first], parent.Children);
        parent.SetAsLastSibling(); // a root: nothing to reorder
        Assert.Null(parent.Parent);
    }

    // A destroyed child is taken off its parent from the end when it is the last: the others
    // must keep their order wherever the destroyed one stood.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void DestroyingAChild_LeavesItsSiblingsInOrder(int destroyed)
    {
        var (parent, first) = Pair();
        var w = parent.GameObject.World;
        Transform[] children = [first, new GameObject(w, "second", parent).Transform, new GameObject(w, "third", parent).Transform];
        // Destroys at once, so the parent's list can be checked without stepping the world.
        children[destroyed].GameObject.DestroyImmediate();
        Assert.Equal(children.Where((_, i) => i != destroyed), parent.Children);
        Assert.Null(children[destroyed].Parent);
    }

    [Fact]
    public void SetParent_ToOwnDescendant_IsRefused()
    {
        var (parent, child) = Pair();
        // Allowing this would close a loop in the hierarchy. The link that exists must also
        // survive the refused call.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Same(parent, child.Parent);
    }

    /// <summary>
    /// The directions aren't unit length, so the code under test has to normalise. The last two
    /// point almost straight back, a little to either side, where a yaw nears a half turn and the
    /// quaternion's w nears zero.
    /// </summary>
    public static TheoryData<Vector3> Directions => new()
    {
        new Vector3(0, 0, 1), new Vector3(0, 0, -1), new Vector3(1, 0, 0), new Vector3(-3, 0, 4),
        new Vector3(1, 1, 1), new Vector3(-2, -1, 0.5f), new Vector3(0.001f, 0, -5), new Vector3(-0.0002f, 0, -3),
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void LookRotation_MapsForwardToTheDirection_AndKeepsUpUp(Vector3 direction)
    {
        var q = MathUtil.LookRotation(direction, Vector3.UnitY);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var right = Vector3.Transform(Vector3.UnitX, q);

        Near(Vector3.Normalize(direction), forward);
        Assert.True(up.Y > 0, $"up {up} points down");
        // Right staying level is what rules out roll; a correct forward alone would allow any turn
        // about it.
        Assert.Equal(0f, right.Y, 1e-5f); // no roll
        Assert.Equal(0f, Vector3.Dot(up, forward), 1e-5f);
        if (direction.Y == 0) Near(Vector3.UnitY, up);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    public void LookRotation_AlongUp_StillMapsForward(float x, float y, float z)
    {
        // Forward parallel to up leaves no sideways direction to derive from the two, so only
        // forward is checked here, not roll.
        var q = MathUtil.LookRotation(new Vector3(x, y, z), Vector3.UnitY);
        Near(new Vector3(x, y, z), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Theory]
    [MemberData(nameof(Directions))]
    public void LookAt_PointsForwardAtTheTarget_AlsoUnderATurnedParent(Vector3 direction)
    {
        var (_, child) = Pair();
        child.LocalPosition = new Vector3(1, 0, 0);
        // Measured from the child's world position, which is (10, 0, -2) under the turned and
        // scaled parent.
        var target = child.Position + direction * 3;

        child.LookAt(target);

        // Forward is compared in world space, so the parent's yaw of 90 has to be taken out of the
        // local rotation.
        Near(Vector3.Normalize(direction), child.Forward);
        Assert.Equal(0f, child.Right.Y, 1e-5f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-90f)]
    [InlineData(180f)]
    public void RotateAboutUp180_ReversesAnAxisAlignedForwardExactly(float startYaw)
    {
        var t = new GameObject(new World(1), "head").Transform;
        t.Rotate(Vector3.UnitY, startYaw);
        var before = t.Forward;

        t.RotateAboutUp(180);

        // Equality without a tolerance: an axis-aligned heading has to flip with no drift, and a
        // second flip must restore the first value exactly.
        Assert.Equal(-before, t.Forward);
        t.RotateAboutUp(180);
        Assert.Equal(before, t.Forward);
    }

    [Theory]
    [InlineData(37f)]
    [InlineData(-123.5f)]
    [InlineData(300f)]
    public void RotateAboutUp180_ReversesAnyForward(float startYaw)
    {
        var t = new GameObject(new World(1), "head").Transform;
        t.Rotation = Yaw(startYaw);
        var before = t.Forward;

        t.RotateAboutUp(180);

        // An arbitrary yaw can round, so this allows a small error, though a tighter one than Eps.
        Near(-before, t.Forward, 1e-6f);
        Near(Vector3.UnitY, t.Up, 1e-6f);
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f, 0f, 0f, 1f)] // pitch down
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f, -1f, 0f, 0f)] // roll
    [InlineData(20f, 130f, 0f, 0.71985f, -0.34202f, -0.60402f, 0.26200f, 0.93969f, -0.21985f)]
    public void EulerAngles_SetTheExpectedAxes_AndReadBack(float x, float y, float z, float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var t = new GameObject(new World(1), "t").Transform;
        t.EulerAngles = new Vector3(x, y, z);

        Near(new Vector3(fx, fy, fz), t.Forward, 1e-4f);
        Near(new Vector3(ux, uy, uz), t.Up, 1e-4f);
        // At a pitch of 90 yaw and roll turn about the same line, so many triples describe that
        // pose; the one that was set must come back.
        Near(new Vector3(x, y, z), t.EulerAngles, 1e-3f);
    }
}
