using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The meshes of the game's own models: feed gems, power-up icons, the leader's crown, paint
/// splats. Each is made once, on first use, so every caller shares one instance and the backend
/// uploads it once. Unless stated otherwise a shape fits the unit box centred at the origin.
/// </summary>
public static class ItemShapes
{
    private const float Tau = MathF.PI * 2f;

    private static readonly Lazy<Mesh> s_gem = new(BuildGem);
    private static readonly Lazy<Mesh> s_crown = new(BuildCrown);
    private static readonly Lazy<Mesh> s_bolt = new(BuildBolt);
    private static readonly Lazy<Mesh> s_shield = new(BuildShield);
    private static readonly Lazy<Mesh> s_heart = new(BuildHeart);
    private static readonly Lazy<Mesh> s_horseshoe = new(BuildHorseshoe);
    private static readonly Lazy<Mesh> s_magnetBody = new(BuildMagnetBody);
    private static readonly Lazy<Mesh> s_magnetTips = new(BuildMagnetTips);
    private static readonly Lazy<Mesh> s_splat = new(BuildSplat);
    private static readonly Dictionary<int, Mesh> s_stars = new();

    /// <summary>Faceted brilliant-style gem (flat normals): octagonal table, crown and pointed pavilion, 30 triangles.</summary>
    public static Mesh Gem() => s_gem.Value;

    private static Mesh BuildGem()
    {
        // Sizes are the true diameter. Feed lies 15 to 20 px across at full zoom: a hexagonal
        // stand-in there, the pentagon only where it always was (under 24 px of the bounds' diagonal).
        var mesh = BuildGem(8, "Gem");
        var six = BuildGem(6, "Gem6");
        mesh.SetLod(six, 24f);
        six.SetLod(BuildGem(5, "Gem5"), 15.3f);
        return mesh;
    }

    private static Mesh BuildGem(int n, string name)
    {
        const float tableR = 0.3f, tableY = 0.35f, girdleR = 0.5f, girdleY = 0.1f;
        var b = new MeshBuilder();
        // The table is a fan from its first corner: a flat face needs no centre, and each
        // triangle fewer is set up a thousand times a frame.
        var first = new Vector3(tableR, tableY, 0f);
        var culet = new Vector3(0f, -0.5f, 0f);
        for (int k = 0; k < n; k++)
        {
            float a0 = Tau * k / n, a1 = Tau * ((k + 1) % n) / n;
            var t0 = new Vector3(tableR * MathF.Cos(a0), tableY, tableR * MathF.Sin(a0));
            var t1 = new Vector3(tableR * MathF.Cos(a1), tableY, tableR * MathF.Sin(a1));
            var g0 = new Vector3(girdleR * MathF.Cos(a0), girdleY, girdleR * MathF.Sin(a0));
            var g1 = new Vector3(girdleR * MathF.Cos(a1), girdleY, girdleR * MathF.Sin(a1));
            if (k > 0 && k < n - 1) Facet(b, first, t1, t0);
            Facet(b, t0, t1, g1);
            Facet(b, t0, g1, g0);
            Facet(b, g0, g1, culet);
        }
        // Feed is drawn by the thousand: 2·n + 1 shared vertices instead of 10 for each of the n sides.
        return b.BuildFlat(name);
    }

    // A flat triangle whose UVs are its corners seen from above, the same wherever faces meet, so
    // the faces can share vertices.
    private static void Facet(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r)
    {
        var n = Vector3.Normalize(Vector3.Cross(q - p, r - p));
        static Vector2 Above(Vector3 v) => new(v.X + 0.5f, v.Z + 0.5f);
        b.Tri(b.Add(p, n, Above(p)), b.Add(q, n, Above(q)), b.Add(r, n, Above(r)));
    }

    /// <summary>Flat star in XY facing +z, outer radius 0.5, one point up, 0.2 deep: 8·points−4 triangles.</summary>
    public static Mesh Star(int points = 5)
    {
        if (points < 3 || points > 25)
            throw new ArgumentOutOfRangeException(nameof(points), "points must be in 3..25.");
        lock (s_stars)
        {
            if (!s_stars.TryGetValue(points, out var star))
                s_stars.Add(points, star = BuildStar(points));
            return star;
        }
    }

    private static Mesh BuildStar(int points)
    {
        var outline = new Vector2[points * 2];
        for (int i = 0; i < outline.Length; i++)
        {
            float a = MathF.PI * 0.5f + MathF.PI * i / points;
            float r = i % 2 == 0 ? 0.5f : 0.2f;
            outline[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        return MeshFactory.Extrude(outline, 0.2f, $"Star{points}");
    }

    /// <summary>Crown: a thick cylinder band (radius 0.5) with five spikes, y from −0.3 to 0.3, 120 triangles.</summary>
    public static Mesh Crown() => s_crown.Value;

    private static Mesh BuildCrown()
    {
        const int spikes = 5, columns = spikes * 3;
        const float outerR = 0.5f, innerR = 0.42f, bottom = -0.3f, bandTop = 0.05f, peak = 0.3f;
        var b = new MeshBuilder();

        // Outer and inner walls share vertices per column for smooth radial shading.
        int outerStart = b.VertexCount;
        for (int pass = 0; pass < 2; pass++)
        {
            float r = pass == 0 ? outerR : innerR;
            float sign = pass == 0 ? 1f : -1f;
            for (int k = 0; k <= columns; k++)
            {
                float a = Tau * (k % columns) / columns;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                float top = k % 3 == 0 ? peak : bandTop;
                var n = new Vector3(c * sign, 0f, s * sign);
                float u = k / (float)columns;
                b.Add(new Vector3(r * c, top, r * s), n, new Vector2(u, 0f));
                b.Add(new Vector3(r * c, bottom, r * s), n, new Vector2(u, 1f));
            }
        }
        int innerStart = outerStart + (columns + 1) * 2;
        for (int k = 0; k < columns; k++)
        {
            int ot = outerStart + 2 * k, ob = ot + 1, ot1 = ot + 2, ob1 = ot + 3;
            b.Tri(ot, ot1, ob);
            b.Tri(ot1, ob1, ob);
            int it = innerStart + 2 * k, ib = it + 1, it1 = it + 2, ib1 = it + 3;
            b.Tri(it, ib, it1);
            b.Tri(it1, ib, ib1);
        }

        // Rims: the top one slopes along the spikes, so each triangle gets its own normal.
        for (int k = 0; k < columns; k++)
        {
            var o0 = b.Position(outerStart + 2 * k);
            var o1 = b.Position(outerStart + 2 * k + 2);
            var i0 = b.Position(innerStart + 2 * k);
            var i1 = b.Position(innerStart + 2 * k + 2);
            b.FlatTri(i0, o1, o0);
            b.FlatTri(i0, i1, o1);

            var ob0 = b.Position(outerStart + 2 * k + 1);
            var ob1 = b.Position(outerStart + 2 * k + 3);
            var ib0 = b.Position(innerStart + 2 * k + 1);
            var ib1 = b.Position(innerStart + 2 * k + 3);
            b.FlatTri(ib0, ob0, ob1);
            b.FlatTri(ib0, ob1, ib1);
        }
        return b.Build("Crown");
    }

    /// <summary>Flat lightning bolt in XY facing +z, 0.2 deep, 20 triangles.</summary>
    public static Mesh Bolt() => s_bolt.Value;

    private static Mesh BuildBolt() => MeshFactory.Extrude(
    [
        new(0.12f, 0.5f), new(-0.28f, -0.06f), new(-0.02f, -0.06f),
        new(-0.14f, -0.5f), new(0.28f, 0.1f), new(0.03f, 0.1f),
    ], 0.2f, "Bolt");

    /// <summary>Flat heater shield in XY facing +z, 0.2 deep, 44 triangles.</summary>
    public static Mesh Shield() => s_shield.Value;

    private static Mesh BuildShield() => MeshFactory.Extrude(
    [
        new(-0.42f, 0.5f), new(0f, 0.42f), new(0.42f, 0.5f), new(0.44f, 0.15f),
        new(0.38f, -0.1f), new(0.28f, -0.28f), new(0.15f, -0.42f), new(0f, -0.5f),
        new(-0.15f, -0.42f), new(-0.28f, -0.28f), new(-0.38f, -0.1f), new(-0.44f, 0.15f),
    ], 0.2f, "Shield");

    /// <summary>Flat heart in XY facing +z, fits the unit square, 0.2 deep, 92 triangles.</summary>
    public static Mesh Heart() => s_heart.Value;

    private static Mesh BuildHeart()
    {
        const int n = 24;
        var outline = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            // The classic heart curve spans x ±16, y −17..≈12; scaled and shifted into ±0.5.
            float t = Tau * i / n;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            outline[i] = new Vector2(x / 32f, (y + 2.5f) / 29.5f);
        }
        return MeshFactory.Extrude(outline, 0.2f, "Heart");
    }

    /// <summary>
    /// Magnet: a tube bent into a U in the XY plane (bend at the bottom, arms up to y = 0.5),
    /// tube radius 0.15, capped ends, 176 triangles.
    /// </summary>
    public static Mesh Horseshoe() => s_horseshoe.Value;

    private static Mesh BuildHorseshoe()
    {
        const int arcSegs = 8, sides = 8;
        const float bend = 0.35f, tube = 0.15f, armTop = 0.5f;
        var path = new List<Vector3> { new(-bend, armTop, 0f) };
        var tangents = new List<Vector3> { -Vector3.UnitY };
        for (int k = 0; k <= arcSegs; k++)
        {
            float a = MathF.PI + MathF.PI * k / arcSegs;
            path.Add(new Vector3(bend * MathF.Cos(a), bend * MathF.Sin(a), 0f));
            tangents.Add(new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f));
        }
        path.Add(new Vector3(bend, armTop, 0f));
        tangents.Add(Vector3.UnitY);

        var b = new MeshBuilder();
        b.Tube(path.ToArray(), tangents.ToArray(), Vector3.UnitZ, tube, sides, caps: true);
        return b.Build("Horseshoe");
    }

    /// <summary>The red body of the magnet power-up, in XY facing +z, 0.2 deep.</summary>
    public static Mesh MagnetBody() => s_magnetBody.Value;

    /// <summary>The silver tips on the magnet's arms, to draw over <see cref="MagnetBody"/>.</summary>
    public static Mesh MagnetTips() => s_magnetTips.Value;

    /// <summary>A paint splat in XY facing +z, about 1 across.</summary>
    public static Mesh Splat() => s_splat.Value;

    // A U in XY with the arms up: 12 outline points, 44 triangles.
    private static Mesh BuildMagnetBody()
    {
        const float outer = 0.42f, inner = 0.18f, centreY = -0.1f, top = 0.22f;
        var pts = new List<Vector2> { new(-outer, top) };
        for (int k = 0; k <= 3; k++)
        {
            var a = MathF.PI + MathF.PI * k / 3f;
            pts.Add(new Vector2(outer * MathF.Cos(a), centreY + outer * MathF.Sin(a)));
        }
        pts.Add(new Vector2(outer, top));
        pts.Add(new Vector2(inner, top));
        for (int k = 3; k >= 0; k--)
        {
            var a = MathF.PI + MathF.PI * k / 3f;
            pts.Add(new Vector2(inner * MathF.Cos(a), centreY + inner * MathF.Sin(a)));
        }
        pts.Add(new Vector2(-inner, top));
        return MeshFactory.Extrude(pts.ToArray(), 0.2f, "MagnetBody");
    }

    // The silver ends on both arms; their bottoms sit on the arms and are left out: 20 triangles.
    private static Mesh BuildMagnetTips()
    {
        const float outer = 0.42f, inner = 0.18f, top = 0.22f, height = 0.2f, depth = 0.21f;
        var parts = new List<(Mesh, Matrix4x4)>();
        foreach (var side in new[] { -1f, 1f })
        {
            var centre = new Vector3(side * (outer + inner) * 0.5f, top + height * 0.5f, 0f);
            OpenBlock(parts, centre, new Vector3(outer - inner, height, depth));
        }
        return MeshFactory.Combine(parts.ToArray());
    }

    private static void OpenBlock(List<(Mesh, Matrix4x4)> into, Vector3 c, Vector3 size)
    {
        var quad = MeshFactory.Plane(1);
        var h = size * 0.5f;
        into.Add((quad, Matrix4x4.CreateScale(size.X, 1f, size.Z) * Matrix4x4.CreateTranslation(c + new Vector3(0, h.Y, 0))));
        into.Add((quad, Matrix4x4.CreateScale(size.X, 1f, size.Y) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(c + new Vector3(0, 0, h.Z))));
        into.Add((quad, Matrix4x4.CreateScale(size.X, 1f, size.Y) * Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(c - new Vector3(0, 0, h.Z))));
        into.Add((quad, Matrix4x4.CreateScale(size.Y, 1f, size.Z) * Matrix4x4.CreateRotationZ(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(c + new Vector3(h.X, 0, 0))));
        into.Add((quad, Matrix4x4.CreateScale(size.Y, 1f, size.Z) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(c - new Vector3(h.X, 0, 0))));
    }

    // A blot with uneven lobes in XY facing +z: 14 outline points, 12 triangles. Flat, since it lies on
    // the floor with only its face in view.
    private static Mesh BuildSplat()
    {
        const int n = 14;
        float[] lobes = { 0.5f, 0.34f, 0.44f, 0.3f, 0.5f, 0.36f, 0.4f, 0.28f, 0.48f, 0.33f, 0.45f, 0.3f, 0.42f, 0.35f };
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var a = MathF.PI * 2f * i / n;
            pts[i] = new Vector2(lobes[i] * MathF.Cos(a), lobes[i] * MathF.Sin(a));
        }
        return MeshFactory.Flat(pts, "Splat");
    }
}
