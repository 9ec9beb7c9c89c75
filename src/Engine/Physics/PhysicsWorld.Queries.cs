using System.Numerics;

namespace CoilRush.Engine;

// Queries against the placed colliders, and the overlap tests the contact step shares with them.
public sealed partial class PhysicsWorld
{
    /// <summary>Colliders whose volume touches the sphere (as placed by the last step).</summary>
    public void OverlapSphere(Vector3 center, float radius, List<Collider> results, string? tag = null)
    {
        var min = center - new Vector3(radius);
        var max = center + new Vector3(radius);
        var stamp = ++_stampCounter;
        Cells(min, max, 1f / _cellSize, out var x0, out var z0, out var x1, out var z1);
        // A query wider than the floor in use is cheaper as one pass over every collider.
        long cells = ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);
        if (!UseBroadphase || cells > _colliders.Count)
        {
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (c != null) OverlapCandidate(c, center, radius, min, max, results, tag);
            }
            return;
        }
        // The same walk over the cells as the step's, written out in both: a shared enumerator
        // measured a few percent slower on the step's hot path.
        int qx0 = Math.Max(x0, _gx0), qx1 = Math.Min(x1, _gx0 + _gw - 1);
        int qz0 = Math.Max(z0, _gz0), qz1 = Math.Min(z1, _gz0 + _gh - 1);
        for (int x = qx0; x <= qx1; x++)
        {
            int row = (x - _gx0) * _gh - _gz0;
            for (int z = qz0; z <= qz1; z++)
            {
                for (int e = _cellHead[row + z]; e >= 0; e = _links[e].Next)
                {
                    var c = _links[e].C!;
                    if (c.SeenStamp == stamp) continue;
                    c.SeenStamp = stamp;
                    OverlapCandidate(c, center, radius, min, max, results, tag);
                }
            }
        }
        for (int i = 0; i < _outside.Count; i++) OverlapCandidate(_outside[i], center, radius, min, max, results, tag);
        // Detectors stay out of the grid.
        for (int i = 0; i < _detectors.Count; i++) OverlapCandidate(_detectors[i], center, radius, min, max, results, tag);
    }

    private static void OverlapCandidate(Collider c, Vector3 center, float radius, Vector3 min, Vector3 max, List<Collider> results, string? tag)
    {
        if (!c.Registered) return;
        if (tag != null && c.ObjectTag != tag) return;
        if (!AabbOverlap(min, max, c.BoundsMin, c.BoundsMax)) return;
        if (SphereOverlaps(center, radius, c)) results.Add(c);
    }

    private static void Cells(Vector3 min, Vector3 max, float inv, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = (int)MathF.Floor(min.X * inv);
        z0 = (int)MathF.Floor(min.Z * inv);
        x1 = (int)MathF.Floor(max.X * inv);
        z1 = (int)MathF.Floor(max.Z * inv);
    }

    private static bool AabbOverlap(Vector3 amin, Vector3 amax, Vector3 bmin, Vector3 bmax) =>
        amin.X <= bmax.X && amax.X >= bmin.X && amin.Y <= bmax.Y && amax.Y >= bmin.Y && amin.Z <= bmax.Z && amax.Z >= bmin.Z;

    internal static bool Overlaps(Collider a, Collider b)
    {
        if (a is SphereCollider sa) return SphereOverlaps(sa.WorldCenter, sa.WorldRadius, b);
        if (b is SphereCollider sb) return SphereOverlaps(sb.WorldCenter, sb.WorldRadius, a);
        return true; // two boxes: their bounds already overlap
    }

    private static bool SphereOverlaps(Vector3 center, float radius, Collider other)
    {
        switch (other)
        {
            case SphereCollider s:
                var r = radius + s.WorldRadius;
                return Vector3.DistanceSquared(center, s.WorldCenter) <= r * r;
            case BoxCollider b:
                return Vector3.DistanceSquared(center, b.ClosestPoint(center)) <= radius * radius;
            default:
                return false;
        }
    }
}
