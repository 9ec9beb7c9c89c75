using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// Low-poly primitives made in code. Primitives are cached per parameter set, so the
/// same call returns the same instance and the backend uploads it once.
/// Unless stated otherwise a shape fits the unit box centred at the origin.
/// </summary>
public static class MeshFactory
{
    private const float Tau = MathF.PI * 2f;

    private static readonly Dictionary<(string Kind, float A, float B, float C, float D), Mesh> s_cache = new();
    private static readonly object s_lock = new();

    /// <summary>UV sphere of radius 0.5: 2·segments·(rings−1) triangles (64 for the default).</summary>
    public static Mesh Sphere(int segments = 8, int rings = 5)
    {
        Require(segments >= 3, nameof(segments), "at least 3");
        Require(rings >= 2, nameof(rings), "at least 2");
        return Cached(("Sphere", segments, rings, 0, 0), () =>
        {
            var b = new Builder();
            var profile = new LatheRing[rings + 1];
            for (int i = 0; i <= rings; i++)
            {
                float phi = MathF.PI * i / rings;
                float r = i == 0 || i == rings ? 0f : 0.5f * MathF.Sin(phi);
                profile[i] = new LatheRing(r, 0.5f * MathF.Cos(phi), MathF.Sin(phi), MathF.Cos(phi), i / (float)rings);
            }
            Lathe(b, segments, profile);
            var mesh = b.Build($"Sphere{segments}x{rings}");
            mesh.RoundSilhouette = true;
            // Small on screen, the facets of a finer sphere are invisible; each step keeps an equator ring.
            if (2 * segments * (rings - 1) > 36) mesh.SetLod(Sphere(6, 4), 28f);
            else if (2 * segments * (rings - 1) > 8) mesh.SetLod(Sphere(4, 2), 7f);
            return mesh;
        });
    }

    /// <summary>Unit cube: 24 vertices so every face has its own flat normal, 12 triangles.</summary>
    public static Mesh Box() => Cached(("Box", 0, 0, 0, 0), () =>
    {
        var b = new Builder();
        // (normal, u, v) with u × v = normal, so the corners below run counter-clockwise seen from outside.
        (Vector3 N, Vector3 U, Vector3 V)[] faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, axisU, axisV) in faces)
        {
            var c = n * 0.5f;
            var u = axisU * 0.5f;
            var v = axisV * 0.5f;
            b.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n,
                new(0, 1), new(1, 1), new(1, 0), new(0, 0));
        }
        return b.Build("Box");
    });

    /// <summary>Radius 0.5, height 1, centred, with caps: 4·segments triangles.</summary>
    public static Mesh Cylinder(int segments = 12)
    {
        Require(segments >= 3, nameof(segments), "at least 3");
        return Cached(("Cylinder", segments, 0, 0, 0), () =>
        {
            var b = new Builder();
            Lathe(b, segments, [new(0.5f, 0.5f, 1f, 0f, 0f), new(0.5f, -0.5f, 1f, 0f, 1f)]);
            Disc(b, segments, 0.5f, 0.5f, up: true);
            Disc(b, segments, 0.5f, -0.5f, up: false);
            return b.Build($"Cylinder{segments}");
        });
    }

    /// <summary>Base radius 0.5 at y = −0.5, apex at y = +0.5: 2·segments triangles.</summary>
    public static Mesh Cone(int segments = 12)
    {
        Require(segments >= 3, nameof(segments), "at least 3");
        return Cached(("Cone", segments, 0, 0, 0), () =>
        {
            var b = new Builder();
            // Slant normal of a cone with radius 0.5 over height 1.
            var n = Vector2.Normalize(new Vector2(1f, 0.5f));
            Lathe(b, segments, [new(0f, 0.5f, n.X, n.Y, 0f), new(0.5f, -0.5f, n.X, n.Y, 1f)]);
            Disc(b, segments, 0.5f, -0.5f, up: false);
            var mesh = b.Build($"Cone{segments}");
            // The bounds overstate a cone by about √3: under 32 px its base is a few pixels across.
            if (segments > 6) mesh.SetLod(Cone(6), 32f);
            else if (segments > 4) mesh.SetLod(Cone(4), 8f);
            return mesh;
        });
    }

    /// <summary>Radius 0.5 with a straight middle of length 1, so 2 tall in y (like the usual capsule primitive).</summary>
    /// <param name="rings">Rings per hemisphere.</param>
    public static Mesh Capsule(int segments = 8, int rings = 3)
    {
        Require(segments >= 3, nameof(segments), "at least 3");
        Require(rings >= 1, nameof(rings), "at least 1");
        return Cached(("Capsule", segments, rings, 0, 0), () =>
        {
            var b = new Builder();
            var profile = new List<LatheRing>();
            for (int half = 0; half < 2; half++)
            {
                float centreY = half == 0 ? 0.5f : -0.5f;
                for (int i = 0; i <= rings; i++)
                {
                    float phi = MathF.PI * 0.5f * (half + i / (float)rings);
                    bool pole = (half == 0 && i == 0) || (half == 1 && i == rings);
                    float y = centreY + 0.5f * MathF.Cos(phi);
                    profile.Add(new LatheRing(pole ? 0f : 0.5f * MathF.Sin(phi), y, MathF.Sin(phi), MathF.Cos(phi), (1f - y) * 0.5f));
                }
            }
            Lathe(b, segments, profile.ToArray());
            return b.Build($"Capsule{segments}x{rings}");
        });
    }

    /// <summary>1×1 in XZ facing +y: 2·subdivisions² triangles. Same layout as <see cref="Grid"/>.</summary>
    public static Mesh Plane(int subdivisions = 1)
    {
        Require(subdivisions >= 1, nameof(subdivisions), "at least 1");
        return Cached(("Plane", subdivisions, 0, 0, 0), () => BuildGrid($"Plane{subdivisions}", subdivisions, subdivisions, 1f, 1f));
    }

    /// <summary>
    /// Flat plane facing +y, centred, sizeX by sizeZ. Vertex (i, j) sits at index j·(cellsX+1)+i,
    /// at x = −sizeX/2 + i·sizeX/cellsX, z = −sizeZ/2 + j·sizeZ/cellsZ (row-major, x fastest).
    /// </summary>
    public static Mesh Grid(int cellsX, int cellsZ, float sizeX, float sizeZ)
    {
        Require(cellsX >= 1, nameof(cellsX), "at least 1");
        Require(cellsZ >= 1, nameof(cellsZ), "at least 1");
        Require((cellsX + 1L) * (cellsZ + 1L) <= ushort.MaxValue + 1, nameof(cellsX), "small enough for 16-bit indices");
        Require(sizeX > 0f && float.IsFinite(sizeX), nameof(sizeX), "positive");
        Require(sizeZ > 0f && float.IsFinite(sizeZ), nameof(sizeZ), "positive");
        return Cached(("Grid", cellsX, cellsZ, sizeX, sizeZ), () => BuildGrid($"Grid{cellsX}x{cellsZ}", cellsX, cellsZ, sizeX, sizeZ));
    }

    /// <summary>Ring of radius 0.5 (to the tube centre) in XZ, tube radius <paramref name="minor"/>: 2·major·minorSegs triangles.</summary>
    public static Mesh Torus(float minor = 0.15f, int major = 12, int minorSegs = 6)
    {
        Require(minor > 0f && minor < 0.5f, nameof(minor), "in (0, 0.5)");
        Require(major >= 3, nameof(major), "at least 3");
        Require(minorSegs >= 3, nameof(minorSegs), "at least 3");
        return Cached(("Torus", minor, major, minorSegs, 0), () =>
        {
            var b = new Builder();
            var path = new Vector3[major + 1];
            var tangents = new Vector3[major + 1];
            for (int i = 0; i <= major; i++)
            {
                float t = Tau * (i % major) / major;
                path[i] = new Vector3(0.5f * MathF.Cos(t), 0f, 0.5f * MathF.Sin(t));
                tangents[i] = new Vector3(-MathF.Sin(t), 0f, MathF.Cos(t));
            }
            Tube(b, path, tangents, Vector3.UnitY, minor, minorSegs, caps: false);
            var mesh = b.Build($"Torus{major}x{minorSegs}");
            if (minorSegs > 3) mesh.SetLod(Torus(minor, Math.Min(major, 12), 3), 96f);
            return mesh;
        });
    }

    /// <summary>Faceted brilliant-style gem (flat normals): octagonal table, crown and pointed pavilion, 32 triangles.</summary>
    public static Mesh Gem() => Cached(("Gem", 0, 0, 0, 0), () =>
    {
        var mesh = BuildGem(8, "Gem");
        mesh.SetLod(BuildGem(5, "Gem5"), 24f);
        return mesh;
    });

    private static Mesh BuildGem(int n, string name)
    {
        const float tableR = 0.3f, tableY = 0.35f, girdleR = 0.5f, girdleY = 0.1f;
        var b = new Builder();
        var top = new Vector3(0f, tableY, 0f);
        var culet = new Vector3(0f, -0.5f, 0f);
        for (int k = 0; k < n; k++)
        {
            float a0 = Tau * k / n, a1 = Tau * ((k + 1) % n) / n;
            var t0 = new Vector3(tableR * MathF.Cos(a0), tableY, tableR * MathF.Sin(a0));
            var t1 = new Vector3(tableR * MathF.Cos(a1), tableY, tableR * MathF.Sin(a1));
            var g0 = new Vector3(girdleR * MathF.Cos(a0), girdleY, girdleR * MathF.Sin(a0));
            var g1 = new Vector3(girdleR * MathF.Cos(a1), girdleY, girdleR * MathF.Sin(a1));
            b.FlatTri(top, t1, t0);
            b.FlatQuad(t0, t1, g1, g0);
            b.FlatTri(g0, g1, culet);
        }
        return b.Build(name);
    }

    /// <summary>Flat regular polygon of radius 0.5 in XY facing +z, a corner on +x: sides−2 triangles.</summary>
    public static Mesh Polygon(int sides)
    {
        Require(sides >= 3 && sides <= 64, nameof(sides), "in 3..64");
        // Asked for per particle and per small outline every drawn frame: a plain array read, no
        // closure or lock once made (threads racing here all get the cached one).
        return s_polygons[sides] ??= BuildPolygon(sides);
    }

    private static readonly Mesh?[] s_polygons = new Mesh?[65];

    private static Mesh BuildPolygon(int sides)
    {
        return Cached(("Polygon", sides, 0, 0, 0), () =>
        {
            var pts = new Vector2[sides];
            for (int i = 0; i < sides; i++)
            {
                float a = Tau * i / sides;
                pts[i] = new Vector2(0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a));
            }
            return Flat(pts, $"Polygon{sides}");
        });
    }

    /// <summary>
    /// A simple polygon in XY (either winding) as one flat face towards +z, ear-clipped: n−2 triangles.
    /// For decals that only show one side. Not cached.
    /// </summary>
    /// <exception cref="ArgumentException">Fewer than 3 distinct points, zero area, or a self-intersecting outline.</exception>
    public static Mesh Flat(Vector2[] outline, string name = "Flat")
    {
        var pts = CleanOutline(outline);
        var caps = Triangulate(pts);
        var (min, span) = Span2(pts);
        var b = new Builder();
        foreach (var p in pts)
            b.Add(new Vector3(p, 0f), Vector3.UnitZ, new Vector2((p.X - min.X) / span.X, 1f - (p.Y - min.Y) / span.Y));
        for (int i = 0; i < caps.Count; i += 3)
            b.Tri(caps[i], caps[i + 1], caps[i + 2]);
        return b.Build(name);
    }

    /// <summary>Flat star in XY facing +z, outer radius 0.5, one point up, 0.2 deep: 8·points−4 triangles.</summary>
    public static Mesh Star(int points = 5)
    {
        Require(points >= 3 && points <= 25, nameof(points), "in 3..25");
        return Cached(("Star", points, 0, 0, 0), () =>
        {
            var outline = new Vector2[points * 2];
            for (int i = 0; i < outline.Length; i++)
            {
                float a = MathF.PI * 0.5f + MathF.PI * i / points;
                float r = i % 2 == 0 ? 0.5f : 0.2f;
                outline[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
            }
            return Extrude(outline, 0.2f, $"Star{points}");
        });
    }

    /// <summary>Crown: a thick cylinder band (radius 0.5) with five spikes, y from −0.3 to 0.3, 120 triangles.</summary>
    public static Mesh Crown() => Cached(("Crown", 0, 0, 0, 0), () =>
    {
        const int spikes = 5, columns = spikes * 3;
        const float outerR = 0.5f, innerR = 0.42f, bottom = -0.3f, bandTop = 0.05f, peak = 0.3f;
        var b = new Builder();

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
    });

    /// <summary>Flat lightning bolt in XY facing +z, 0.2 deep, 20 triangles.</summary>
    public static Mesh Bolt() => Cached(("Bolt", 0, 0, 0, 0), () => Extrude(
    [
        new(0.12f, 0.5f), new(-0.28f, -0.06f), new(-0.02f, -0.06f),
        new(-0.14f, -0.5f), new(0.28f, 0.1f), new(0.03f, 0.1f),
    ], 0.2f, "Bolt"));

    /// <summary>Flat heater shield in XY facing +z, 0.2 deep, 44 triangles.</summary>
    public static Mesh Shield() => Cached(("Shield", 0, 0, 0, 0), () => Extrude(
    [
        new(-0.42f, 0.5f), new(0f, 0.42f), new(0.42f, 0.5f), new(0.44f, 0.15f),
        new(0.38f, -0.1f), new(0.28f, -0.28f), new(0.15f, -0.42f), new(0f, -0.5f),
        new(-0.15f, -0.42f), new(-0.28f, -0.28f), new(-0.38f, -0.1f), new(-0.44f, 0.15f),
    ], 0.2f, "Shield"));

    /// <summary>Flat heart in XY facing +z, fits the unit square, 0.2 deep, 92 triangles.</summary>
    public static Mesh Heart() => Cached(("Heart", 0, 0, 0, 0), () =>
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
        return Extrude(outline, 0.2f, "Heart");
    });

    /// <summary>
    /// Magnet: a tube bent into a U in the XY plane (bend at the bottom, arms up to y = 0.5),
    /// tube radius 0.15, capped ends, 176 triangles.
    /// </summary>
    public static Mesh Horseshoe() => Cached(("Horseshoe", 0, 0, 0, 0), () =>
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

        var b = new Builder();
        Tube(b, path.ToArray(), tangents.ToArray(), Vector3.UnitZ, tube, sides, caps: true);
        return b.Build("Horseshoe");
    });

    /// <summary>
    /// Extrudes a simple polygon in XY (either winding) along z, from −depth/2 to +depth/2,
    /// with ear-clipped caps and flat side quads: 2·(n−2) + 2·n triangles. Not cached.
    /// </summary>
    /// <exception cref="ArgumentException">Fewer than 3 distinct points, zero area, or a self-intersecting outline.</exception>
    public static Mesh Extrude(Vector2[] outline, float depth, string name = "Extrude")
    {
        ArgumentNullException.ThrowIfNull(outline);
        Require(depth > 0f && float.IsFinite(depth), nameof(depth), "positive");

        var pts = CleanOutline(outline);
        var caps = Triangulate(pts);
        int n = pts.Count;
        float h = depth * 0.5f;
        var (min, span) = Span2(pts);
        var b = new Builder();
        int front = b.VertexCount;
        foreach (var p in pts)
        {
            // Image rows run downwards, so v flips against y.
            var uv = new Vector2((p.X - min.X) / span.X, 1f - (p.Y - min.Y) / span.Y);
            b.Add(new Vector3(p, h), Vector3.UnitZ, uv);
        }
        int back = b.VertexCount;
        foreach (var p in pts)
        {
            var uv = new Vector2(1f - (p.X - min.X) / span.X, 1f - (p.Y - min.Y) / span.Y);
            b.Add(new Vector3(p, -h), -Vector3.UnitZ, uv);
        }
        for (int i = 0; i < caps.Count; i += 3)
        {
            b.Tri(front + caps[i], front + caps[i + 1], front + caps[i + 2]);
            b.Tri(back + caps[i], back + caps[i + 2], back + caps[i + 1]);
        }

        float perimeter = 0f;
        for (int i = 0; i < n; i++)
            perimeter += Vector2.Distance(pts[i], pts[(i + 1) % n]);
        float walked = 0f;
        for (int i = 0; i < n; i++)
        {
            var p0 = pts[i];
            var p1 = pts[(i + 1) % n];
            var e = p1 - p0;
            // Right of the edge is outside for a counter-clockwise outline.
            var normal = Vector3.Normalize(new Vector3(e.Y, -e.X, 0f));
            float u0 = walked / perimeter;
            walked += e.Length();
            float u1 = walked / perimeter;
            b.Quad(new Vector3(p0, h), new Vector3(p0, -h), new Vector3(p1, -h), new Vector3(p1, h), normal,
                new(u0, 0f), new(u0, 1f), new(u1, 1f), new(u1, 0f));
        }
        return b.Build(name);
    }

    /// <summary>
    /// Merges meshes into one, each moved by its transform. Normals use the inverse transpose and
    /// mirrored parts get their winding flipped, so faces stay outward. Per-part colour is lost. Not cached.
    /// </summary>
    public static Mesh Combine(params (Mesh mesh, Matrix4x4 transform)[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Length == 0)
            throw new ArgumentException("Nothing to combine.", nameof(parts));

        var b = new Builder();
        foreach (var (mesh, m) in parts)
        {
            ArgumentNullException.ThrowIfNull(mesh, nameof(parts));
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            bool mirrored = m.GetDeterminant() < 0f;
            int start = b.VertexCount;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                float len = n.Length();
                b.Add(Vector3.Transform(mesh.Vertices[i], m), len > 1e-12f ? n / len : Vector3.UnitY, mesh.UVs[i]);
            }
            var idx = mesh.Indices;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                if (mirrored)
                    b.Tri(start + idx[i], start + idx[i + 2], start + idx[i + 1]);
                else
                    b.Tri(start + idx[i], start + idx[i + 1], start + idx[i + 2]);
            }
        }
        return b.Build("Combined");
    }

    private static Mesh BuildGrid(string name, int cellsX, int cellsZ, float sizeX, float sizeZ)
    {
        var b = new Builder();
        for (int j = 0; j <= cellsZ; j++)
        {
            for (int i = 0; i <= cellsX; i++)
            {
                float u = i / (float)cellsX, v = j / (float)cellsZ;
                b.Add(new Vector3(-0.5f * sizeX + u * sizeX, 0f, -0.5f * sizeZ + v * sizeZ), Vector3.UnitY, new Vector2(u, v));
            }
        }
        int stride = cellsX + 1;
        for (int j = 0; j < cellsZ; j++)
        {
            for (int i = 0; i < cellsX; i++)
            {
                int a = j * stride + i;
                // (corner, +z neighbour, +x neighbour) turns counter-clockwise seen from above.
                b.Tri(a, a + stride, a + 1);
                b.Tri(a + 1, a + stride, a + stride + 1);
            }
        }
        return b.Build(name);
    }

    private readonly record struct LatheRing(float Radius, float Y, float NormalR, float NormalY, float V);

    // Spins a profile (listed top to bottom) around +y; rings of radius 0 close the surface
    // without degenerate triangles.
    private static void Lathe(Builder b, int segments, LatheRing[] rings)
    {
        int start = b.VertexCount;
        int stride = segments + 1;
        foreach (var ring in rings)
        {
            for (int j = 0; j <= segments; j++)
            {
                float a = Tau * (j % segments) / segments;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                var n = Vector3.Normalize(new Vector3(ring.NormalR * c, ring.NormalY, ring.NormalR * s));
                b.Add(new Vector3(ring.Radius * c, ring.Y, ring.Radius * s), n, new Vector2(j / (float)segments, ring.V));
            }
        }
        for (int i = 0; i + 1 < rings.Length; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = start + i * stride + j;
                int below = a + stride;
                if (rings[i].Radius > 1e-6f)
                    b.Tri(a, a + 1, below);
                if (rings[i + 1].Radius > 1e-6f)
                    b.Tri(a + 1, below + 1, below);
            }
        }
    }

    private static void Disc(Builder b, int segments, float radius, float y, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int j = 0; j < segments; j++)
        {
            float a = Tau * j / segments;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            b.Add(new Vector3(radius * c, y, radius * s), n, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
        }
        for (int j = 0; j < segments; j++)
        {
            int k0 = first + j, k1 = first + (j + 1) % segments;
            if (up)
                b.Tri(centre, k1, k0);
            else
                b.Tri(centre, k0, k1);
        }
    }

    // Sweeps a circle along a path lying in the plane perpendicular to `binormal`.
    private static void Tube(Builder b, Vector3[] path, Vector3[] tangents, Vector3 binormal, float radius, int sides, bool caps)
    {
        int start = b.VertexCount;
        int stride = sides + 1;
        var frames = new Vector3[path.Length];
        for (int i = 0; i < path.Length; i++)
        {
            // normal × binormal = tangent, which makes the quads below face outwards.
            frames[i] = Vector3.Normalize(Vector3.Cross(binormal, tangents[i]));
            for (int j = 0; j <= sides; j++)
            {
                float a = Tau * (j % sides) / sides;
                var off = MathF.Cos(a) * frames[i] + MathF.Sin(a) * binormal;
                b.Add(path[i] + radius * off, off, new Vector2(i / (float)(path.Length - 1), j / (float)sides));
            }
        }
        for (int i = 0; i + 1 < path.Length; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                int a = start + i * stride + j;
                int next = a + stride;
                b.Tri(a, a + 1, next);
                b.Tri(a + 1, next + 1, next);
            }
        }
        if (!caps)
            return;

        for (int end = 0; end < 2; end++)
        {
            int i = end == 0 ? 0 : path.Length - 1;
            var n = end == 0 ? -tangents[i] : tangents[i];
            int centre = b.Add(path[i], n, new Vector2(0.5f, 0.5f));
            int first = b.VertexCount;
            for (int j = 0; j < sides; j++)
            {
                float a = Tau * j / sides;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                b.Add(path[i] + radius * (c * frames[i] + s * binormal), n, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
            }
            for (int j = 0; j < sides; j++)
            {
                int k0 = first + j, k1 = first + (j + 1) % sides;
                if (end == 0)
                    b.Tri(centre, k1, k0);
                else
                    b.Tri(centre, k0, k1);
            }
        }
    }

    // Drops repeated points, checks the outline and turns it counter-clockwise.
    private static List<Vector2> CleanOutline(Vector2[] outline)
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

    private static (Vector2 Min, Vector2 Span) Span2(List<Vector2> pts)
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

    // Ear clipping of a counter-clockwise simple polygon; returns triangle corner indices.
    private static List<int> Triangulate(List<Vector2> pts)
    {
        const float eps = 1e-9f;
        var remaining = Enumerable.Range(0, pts.Count).ToList();
        var tris = new List<int>((pts.Count - 2) * 3);
        while (remaining.Count > 3)
        {
            int count = remaining.Count;
            int ear = -1;
            for (int k = 0; k < count && ear < 0; k++)
            {
                int ip = remaining[(k + count - 1) % count], ic = remaining[k], inx = remaining[(k + 1) % count];
                Vector2 a = pts[ip], c = pts[ic], d = pts[inx];
                if (Cross(c - a, d - c) <= eps)
                    continue;
                bool blocked = false;
                foreach (int o in remaining)
                {
                    if (o != ip && o != ic && o != inx && InTriangle(pts[o], a, c, d))
                    {
                        blocked = true;
                        break;
                    }
                }
                if (!blocked)
                    ear = k;
            }
            if (ear < 0)
                throw new ArgumentException("The outline is not a simple polygon.", "outline");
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

    private static Mesh Cached((string, float, float, float, float) key, Func<Mesh> create)
    {
        lock (s_lock)
        {
            if (!s_cache.TryGetValue(key, out var mesh))
            {
                mesh = create();
                s_cache.Add(key, mesh);
            }
            return mesh;
        }
    }

    private static void Require(bool ok, string param, string what)
    {
        if (!ok)
            throw new ArgumentOutOfRangeException(param, $"{param} must be {what}.");
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<ushort> _indices = new();

        public int VertexCount => _positions.Count;

        public Vector3 Position(int index) => _positions[index];

        public int Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            if (_positions.Count > ushort.MaxValue)
                throw new InvalidOperationException("Mesh exceeds 65536 vertices.");
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        public void Tri(int a, int b, int c)
        {
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        public void FlatTri(Vector3 a, Vector3 b, Vector3 c)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            int i = Add(a, n, new Vector2(0.5f, 0f));
            Add(b, n, new Vector2(1f, 1f));
            Add(c, n, new Vector2(0f, 1f));
            Tri(i, i + 1, i + 2);
        }

        // Corners counter-clockwise seen from the front; the quad must be planar.
        public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
            Quad(a, b, c, d, Vector3.Normalize(Vector3.Cross(c - a, d - b)), new(0, 0), new(1, 0), new(1, 1), new(0, 1));

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
        {
            int i = Add(a, normal, ua);
            Add(b, normal, ub);
            Add(c, normal, uc);
            Add(d, normal, ud);
            Tri(i, i + 1, i + 2);
            Tri(i, i + 2, i + 3);
        }

        public Mesh Build(string name) =>
            new(name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray(), owned: true);
    }
}
