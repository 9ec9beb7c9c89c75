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
