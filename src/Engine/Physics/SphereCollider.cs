/*
 * Keeps a sphere's world centre and radius cached, and RefreshWorld rebuilds them from the
 * transform's matrix only when the transform version, the local Center or the radius has changed
 * since the last read.
 */
using System.Numerics;

namespace CoilRush.Engine;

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
        // int.MinValue marks the cache as stale, so it is excluded from counting as a match;
        // Center is compared separately from the transform's version.
        if (v == _worldVersion && v != int.MinValue && _centerSeen == Center) return;
        // Version has just brought the matrix up to date.
        ref readonly var m = ref t.DerivedWorldMatrix;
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
