using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are derived
/// lazily and cached until this transform or one of its ancestors changes. A change marks only the
/// transform itself: a child finds out when it is read, from its parent's stamp, so moving a body
/// never walks its looks (the draw that reads them would otherwise have the step touch them all).
/// Axes: +y up, +z forward, +x right (left-handed as seen on screen; the renderer mirrors z).
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;

    /// <summary>Room for that many children, so parenting them later (pooled objects in play) allocates nothing.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);
    public Transform GetChild(int i) => _children[i];

    /// <summary>
    /// Changes whenever the world matrix changed since it was last read (a change of this transform
    /// or an ancestor); caches compare it to skip work.
    /// </summary>
    public int Version { get { Refresh(); return _stamp; } }

    // Bumped each time the world values are derived again; a child keeps the stamp it derived from.
    private int _stamp;
    private int _parentStamp;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 Position
    {
        // A root's place is its local one: no matrix needed to read it.
        get
        {
            // So is a child's under a root container at the origin (body segments).
            if (_parent == null) return _localPosition;
            var p = _parent;
            if (p._parent == null && !p._dirty && p._worldIsIdentity) return _localPosition;
            Refresh();
            return _world.Translation;
        }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            // Containers at the origin: the inverse is the identity.
            LocalPosition = _parent.IsOrigin ? value : Vector3.Transform(value, _parent.WorldInverse);
        }
    }

    private Matrix4x4 _inverse;
    private int _inverseVersion = -1;

    // Children placed in world space (body segments under one container) share the parent's inverse.
    private Matrix4x4 WorldInverse
    {
        get
        {
            var v = Version;
            if (_inverseVersion != v)
            {
                Matrix4x4.Invert(_world, out _inverse);
                _inverseVersion = v;
            }
            return _inverse;
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_parent == null) return _localRotation;
            Refresh();
            return _worldRotation;
        }
        set
        {
            if (_parent == null) { LocalRotation = value; return; }
            LocalRotation = Quaternion.Concatenate(value, _parent.InverseRotation);
        }
    }

    private Quaternion _inverseRotation;
    private int _inverseRotationVersion = -1;

    private Quaternion InverseRotation
    {
        get
        {
            var v = Version;
            if (_inverseRotationVersion != v)
            {
                _inverseRotation = Quaternion.Inverse(_worldRotation);
                _inverseRotationVersion = v;
            }
            return _inverseRotation;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 WorldMatrix { get { Refresh(); return _world; } }

    /// <summary>The world matrix as last derived, without checking the chain: current right after <see cref="Version"/> was read.</summary>
    internal ref readonly Matrix4x4 DerivedWorldMatrix => ref _world;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own child.");
        var pos = Position;
        var rot = Rotation;
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent.AddCollidersBelow(-_collidersHere);
        }
        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            parent.AddCollidersBelow(_collidersHere);
        }
        GameObject.OnParentChanged();
        if (worldPositionStays) { Position = pos; Rotation = rot; }
        else MarkDirty();
    }

    /// <summary>Moves it after its siblings: drawn over them, and hit before them.</summary>
    public void SetAsLastSibling()
    {
        if (_parent == null || _parent._children[^1] == this) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent == null || _parent.IsOrigin)
        {
            // One dirty pass over the children instead of two; a container at the origin adds nothing.
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
            MarkDirty();
            return;
        }
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the transform so that forward points at the target, with the given up (world up by default).</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up ?? Vector3.UnitY);
    }

    /// <summary>Rotates about the transform's own axis (degrees).</summary>
    public void Rotate(Vector3 localAxis, float degrees) => Rotate(Turn(localAxis, degrees));

    /// <summary>Turns by a rotation given in local space, such as one made by <see cref="Turn"/>.</summary>
    public void Rotate(Quaternion localTurn) => LocalRotation = Quaternion.Concatenate(localTurn, _localRotation);

    /// <summary>The turn <see cref="Rotate(Vector3, float)"/> applies: degrees about an axis.</summary>
    public static Quaternion Turn(Vector3 axis, float degrees)
    {
        axis = Vector3.Normalize(axis);
        if (degrees % 180f == 0f)
        {
            // Half turns get exact sines and cosines, so turning around reverses a heading exactly.
            int k = (int)(((long)(degrees / 180f) % 4 + 4) % 4);
            float sin = k == 1 ? 1f : k == 3 ? -1f : 0f, cos = k == 0 ? 1f : k == 2 ? -1f : 0f;
            return new Quaternion(axis * sin, cos);
        }
        return Quaternion.CreateFromAxisAngle(axis, degrees * MathUtil.Deg2Rad);
    }

    /// <summary>Rotates about its own up axis.</summary>
    public void RotateAboutUp(float degrees) => Rotate(Vector3.UnitY, degrees);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Transform? Find(string name)
    {
        foreach (var c in _children) if (c.GameObject.Name == name) return c;
        foreach (var c in _children) { var f = c.Find(name); if (f != null) return f; }
        return null;
    }

    internal void DetachChildrenForDestroy() => _children.Clear();

    internal void RemoveFromParent()
    {
        if (_parent != null)
        {
            var siblings = _parent._children;
            // A parent being destroyed takes its children from the last: no search through the list.
            if (siblings.Count > 0 && siblings[^1] == this) siblings.RemoveAt(siblings.Count - 1);
            else siblings.Remove(this);
            _parent.AddCollidersBelow(-_collidersHere);
        }
        _parent = null;
    }

    // Physics places a collider again on the step after its transform went stale: telling the
    // colliders at and below it once per stale spell is enough, as placing one refreshes its
    // transform and so every ancestor. A transform still dirty has told them already.
    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        if (_collidersHere > 0) NotifyColliders();
    }

    // Colliders on this transform and its descendants: a move tells only the subtrees holding one.
    private int _collidersHere;

    private void AddCollidersBelow(int delta)
    {
        for (var t = this; t != null && delta != 0; t = t._parent) t._collidersHere += delta;
    }

    // The object's colliders, held here too: every change of a moving transform tells them. Most
    // objects have one at most, kept in a field of its own so telling it reads no array.
    private Collider? _collider;
    private Collider[] _moreColliders = [];

    internal void SetColliders(Collider[] colliders)
    {
        int before = _collider == null ? 0 : 1 + _moreColliders.Length;
        _collider = colliders.Length > 0 ? colliders[0] : null;
        _moreColliders = colliders.Length > 1 ? colliders[1..] : [];
        AddCollidersBelow(colliders.Length - before);
    }

    // Depth first, in child order: the order the physics grid is told in.
    private void NotifyColliders()
    {
        var c = _collider;
        int below = _collidersHere;
        if (c != null)
        {
            if (c.Registered) c.World.Physics.NoteMoved(c);
            var more = _moreColliders;
            for (int i = 0; i < more.Length; i++)
                if (more[i].Registered) more[i].World.Physics.NoteMoved(more[i]);
            below -= 1 + more.Length;
        }
        // None below (a body segment over its looks): the children are not touched at all.
        if (below == 0) return;
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            // A dirty child has told its own already.
            if (child._collidersHere > 0 && !child._dirty) child.NotifyColliders();
        }
    }

    // Current: unchanged here, and each ancestor current and unchanged since its child derived from it.
    // A loop up the chain, not a call per level: most reads find everything current.
    private bool Fresh
    {
        get
        {
            var t = this;
            while (true)
            {
                if (t._dirty) return false;
                var p = t._parent;
                if (p == null) return true;
                if (t._parentStamp != p._stamp) return false;
                t = p;
            }
        }
    }

    private void Refresh()
    {
        if (!Fresh) Derive();
    }

    private void Derive()
    {
        var p = _parent;
        if (p != null)
        {
            p.Refresh();
            _parentStamp = p._stamp;
        }
        // Scale, rotation, translation composed directly: the same values as the three products, without them.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        if (s != Vector3.One)
        {
            local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
            local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
            local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        }
        local.Translation = _localPosition;
        if (p != null)
        {
            // The parent was refreshed above.
            if (p._worldIsIdentity)
            {
                // Under a container at the origin (body segments): the local values are the world ones.
                _world = local;
                _worldRotation = _localRotation;
            }
            else
            {
                _world = local * p._world;
                _worldRotation = Quaternion.Normalize(Quaternion.Concatenate(_localRotation, p._worldRotation));
            }
        }
        else
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        _worldIsIdentity = _world.IsIdentity;
        _dirty = false;
        _stamp++;
    }

    private bool _worldIsIdentity = true;

    // World matrix is the identity (a container at the origin): read from the flag, without copying the matrix.
    private bool IsOrigin { get { Refresh(); return _worldIsIdentity; } }
}
