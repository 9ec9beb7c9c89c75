using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// A trigger volume. Only pairs in which at least one side <see cref="DetectsContacts"/> are tested
/// (like a moving body in other engines): heads and mouths detect, walls, bodies and items do not,
/// which keeps contact cost linear in the number of colliders.
/// </summary>
public abstract class Collider : Component
{
    private static long _nextId;
    private bool _enabled = true;

    protected Collider() { Id = Interlocked.Increment(ref _nextId); }

    internal long Id { get; }
    internal bool Registered;
    internal int Stamp = -1;

    public Vector3 Center { get; set; }
    public bool IsTrigger { get; set; } = true;
    public bool DetectsContacts { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Sync();
        }
    }

    internal override void OnHierarchyActiveChanged(bool active) => Sync();
    internal override void OnDetached() { if (Registered) World.Physics.Unregister(this); }

    private void Sync()
    {
        if (GameObject == null) return;
        var want = _enabled && GameObject.ActiveInHierarchy && !GameObject.IsDestroyed;
        if (want && !Registered) World.Physics.Register(this);
        else if (!want && Registered) World.Physics.Unregister(this);
    }

    /// <summary>World-space axis-aligned bounds.</summary>
    internal abstract void GetBounds(out Vector3 min, out Vector3 max);

    internal static float MaxScale(in Matrix4x4 m)
    {
        var sx = new Vector3(m.M11, m.M12, m.M13).Length();
        var sy = new Vector3(m.M21, m.M22, m.M23).Length();
        var sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(sx, MathF.Max(sy, sz));
    }
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);
    public float WorldRadius => Radius * MaxScale(Transform.WorldMatrix);

    internal override void GetBounds(out Vector3 min, out Vector3 max)
    {
        var m = Transform.WorldMatrix;
        var c = Vector3.Transform(Center, m);
        var r = Radius * MaxScale(m);
        min = c - new Vector3(r);
        max = c + new Vector3(r);
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override void GetBounds(out Vector3 min, out Vector3 max)
    {
        var m = Transform.WorldMatrix;
        var c = Vector3.Transform(Center, m);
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
        local = Vector3.Clamp(local, -h, h);
        return Vector3.Transform(local + Center, m);
    }
}
