using System.Numerics;

namespace CoilRush.Engine;

/// <summary>Turns a flat outline into triangles for the factory's flat and extruded shapes.</summary>
internal static class OutlineTriangulator
{
    /// <summary>Drops repeated points, checks the outline and turns it counter-clockwise.</summary>
    /// <exception cref="ArgumentException">Fewer than 3 distinct points, a point not finite, or no area.</exception>
    public static List<Vector2> Clean(Vector2[] outline)
    {
        ArgumentNullException.ThrowIfNull(outline);
        var pts = new List<Vector2>(outline.Length);
        foreach (var p in outline)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                throw new ArgumentException("Outline points must be finite.", nameof(outline));
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-12f)
                pts.Add(p);
        }
        if (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-12f)
            pts.RemoveAt(pts.Count - 1);
        if (pts.Count < 3)
            throw new ArgumentException("An outline needs at least 3 distinct points.", nameof(outline));

        float area = SignedArea(pts);
        if (MathF.Abs(area) < 1e-9f)
            throw new ArgumentException("The outline has no area.", nameof(outline));
        if (area < 0f)
            pts.Reverse();
        return pts;
    }

    /// <summary>The outline's lower corner and its size, at least a hair in each axis so UVs can divide by it.</summary>
    public static (Vector2 Min, Vector2 Span) Bounds(List<Vector2> pts)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, Vector2.Max(max - min, new Vector2(1e-6f)));
    }

    private static float SignedArea(List<Vector2> pts)
    {
        float sum = 0f;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Count];
            sum += p.X * q.Y - q.X * p.Y;
        }
        return sum * 0.5f;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Ear clipping of a counter-clockwise simple polygon; returns triangle corner indices.</summary>
    /// <exception cref="ArgumentException">The outline crosses itself.</exception>
    public static List<int> Triangulate(List<Vector2> outline)
    {
        const float eps = 1e-9f;
        var remaining = Enumerable.Range(0, outline.Count).ToList();
        var tris = new List<int>((outline.Count - 2) * 3);
        while (remaining.Count > 3)
        {
            int count = remaining.Count;
            int ear = -1;
            for (int k = 0; k < count && ear < 0; k++)
            {
                int ip = remaining[(k + count - 1) % count], ic = remaining[k], inx = remaining[(k + 1) % count];
                Vector2 a = outline[ip], c = outline[ic], d = outline[inx];
                if (Cross(c - a, d - c) <= eps)
                    continue;
                bool blocked = false;
                foreach (int o in remaining)
                {
                    if (o != ip && o != ic && o != inx && InTriangle(outline[o], a, c, d))
                    {
                        blocked = true;
                        break;
                    }
                }
                if (!blocked)
                    ear = k;
            }
            if (ear < 0)
                throw new ArgumentException("The outline is not a simple polygon.", nameof(outline));
            tris.Add(remaining[(ear + count - 1) % count]);
            tris.Add(remaining[ear]);
            tris.Add(remaining[(ear + 1) % count]);
            remaining.RemoveAt(ear);
        }
        tris.AddRange(remaining);
        return tris;
    }

    // Inclusive of edges, so a reflex vertex touching the candidate ear blocks it.
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;
}
