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
    internal int Slot = -1; // index in the physics world's list while registered
    internal long RegSeq;   // when it last registered: events follow this order
    // Its place in the physics grid, kept between frames.
    internal bool InGrid, Moved, Outside;
    internal int CellX0, CellZ0, CellX1, CellZ1;
    internal int SeenStamp;
    internal List<Collider>? DetectorPartners; // later detectors whose boxes meet this one's, this frame
    internal string ObjectTag = "Untagged"; // its object's tag (interned), kept by the object

    private Vector3 _center;
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    private protected void ShapeChanged()
    {
        BoundsVersion = int.MinValue;
        if (Registered) World.Physics.NoteMoved(this);
    }

    // Bounds are kept while the transform's Version and the shape stay the same: feed and walls sit still.
    internal int BoundsVersion = int.MinValue;
    internal Vector3 BoundsMin, BoundsMax;

    internal override void OnAttached() => GameObject.AddCollider(this);

    internal void CachedBounds(out Vector3 min, out Vector3 max)
    {
        var v = Transform.Version;
        if (v != BoundsVersion || v == int.MinValue)
        {
            GetBounds(out BoundsMin, out BoundsMax);
            BoundsVersion = v;
        }
        min = BoundsMin;
        max = BoundsMax;
    }
    public bool IsTrigger { get; set; } = true;

    /// <summary>
    /// When set, this collider meets only colliders on objects with this tag, whichever side
    /// detects: a mouth that only eats feed need not pair with every body it sweeps over.
    /// </summary>
    public string? MeetsTag { get => _meetsTag; set => _meetsTag = value == null ? null : string.Intern(value); }
    private string? _meetsTag;

    /// <summary>
    /// Colliders sharing a group never meet, whichever side detects: the parts of one body (a head
    /// and its own segments) touch all the time and mean nothing to each other. Null: no group.
    /// </summary>
    public object? Group { get; set; }

    private bool _detects;
    public bool DetectsContacts
    {
        get => _detects;
        set
        {
            if (_detects == value) return;
            _detects = value;
            if (Registered) World.Physics.DetectsContactsChanged(this);
        }
    }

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
        // The root of the largest square: the same as the largest root, with one root taken.
        var sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private int _worldVersion = int.MinValue;
    private Vector3 _worldCenter;
    private float _worldRadius;

    public float Radius { get => _radius; set { _radius = value; _worldVersion = int.MinValue; ShapeChanged(); } }

    public Vector3 WorldCenter { get { RefreshWorld(); return _worldCenter; } }
    public float WorldRadius { get { RefreshWorld(); return _worldRadius; } }

    private void RefreshWorld()
    {
        var t = Transform;
        var v = t.Version;
        if (v == _worldVersion && v != int.MinValue && _centerSeen == Center) return;
        var m = t.WorldMatrix;
        _worldCenter = Vector3.Transform(Center, m);
        _worldRadius = _radius * MaxScale(m);
        _worldVersion = v;
        _centerSeen = Center;
    }

    private Vector3 _centerSeen;

    internal override void GetBounds(out Vector3 min, out Vector3 max)
    {
        RefreshWorld();
        var c = _worldCenter;
        var r = _worldRadius;
        min = c - new Vector3(r);
        max = c + new Vector3(r);
    }
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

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
