/*
 * A box-shaped collider that turns its centre, size and world matrix into the axis-aligned bounds
 * the grid uses and the closest point that sphere tests measure to.
 */
using System.Numerics;

namespace CoilRush.Engine;

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override void GetBounds(out Vector3 min, out Vector3 max)
    {
        var m = Transform.WorldMatrix;
        var c = Vector3.Transform(Center, m);
        // A 2 x 2 x 2 box turned 45 degrees about Y reaches 0.707 + 0.707 = 1.414 along X.
        var h = Size * 0.5f;
        // Extent of the rotated, scaled box along each world axis.
        var ex = MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z;
        var ey = MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z;
        var ez = MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z;
        var e = new Vector3(ex, ey, ez);
        min = c - e;
        max = c + e;
    }

    /// <summary>Closest point of the (oriented) box to a world point.</summary>
    public Vector3 ClosestPoint(Vector3 world)
    {
        var m = Transform.WorldMatrix;
        Matrix4x4.Invert(m, out var inv);
        var local = Vector3.Transform(world, inv) - Center;
        var h = Size * 0.5f;
        // A point inside the box is left as it is, so its distance comes out as about zero.
        local = Vector3.Clamp(local, -h, h);
        return Vector3.Transform(local + Center, m);
    }
}
