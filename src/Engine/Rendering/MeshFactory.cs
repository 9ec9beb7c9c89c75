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
            var b = new MeshBuilder();
            var profile = new LatheRing[rings + 1];
            for (int i = 0; i <= rings; i++)
            {
                float phi = MathF.PI * i / rings;
                float r = i == 0 || i == rings ? 0f : 0.5f * MathF.Sin(phi);
                profile[i] = new LatheRing(r, 0.5f * MathF.Cos(phi), MathF.Sin(phi), MathF.Cos(phi), i / (float)rings);
            }
            b.Lathe(segments, profile);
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
        var b = new MeshBuilder();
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

    /// <summary>Radius 0.5, height 1, centred, with caps: 4·segments − 4 triangles.</summary>
    public static Mesh Cylinder(int segments = 12)
    {
        Require(segments >= 3, nameof(segments), "at least 3");
        return Cached(("Cylinder", segments, 0, 0, 0), () =>
        {
            var b = new MeshBuilder();
            b.Lathe(segments, [new(0.5f, 0.5f, 1f, 0f, 0f), new(0.5f, -0.5f, 1f, 0f, 1f)]);
            b.Disc(segments, 0.5f, 0.5f, up: true);
            b.Disc(segments, 0.5f, -0.5f, up: false);
            return b.Build($"Cylinder{segments}");
        });
    }

    /// <summary>Base radius 0.5 at y = −0.5, apex at y = +0.5: 2·segments − 2 triangles.</summary>
    public static Mesh Cone(int segments = 12)
    {
        Require(segments >= 3, nameof(segments), "at least 3");
        return Cached(("Cone", segments, 0, 0, 0), () =>
        {
            var b = new MeshBuilder();
            // Slant normal of a cone with radius 0.5 over height 1.
            var n = Vector2.Normalize(new Vector2(1f, 0.5f));
            b.Lathe(segments, [new(0f, 0.5f, n.X, n.Y, 0f), new(0.5f, -0.5f, n.X, n.Y, 1f)]);
            b.Disc(segments, 0.5f, -0.5f, up: false);
            var mesh = b.Build($"Cone{segments}");
            // Sizes are the true diameter (√2 for a unit cone): under 26 px its base is a few pixels across.
            if (segments > 6) mesh.SetLod(Cone(6), 26f);
            else if (segments > 4) mesh.SetLod(Cone(4), 6.5f);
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
            var b = new MeshBuilder();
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
            b.Lathe(segments, profile.ToArray());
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
            var b = new MeshBuilder();
            var path = new Vector3[major + 1];
            var tangents = new Vector3[major + 1];
            for (int i = 0; i <= major; i++)
            {
                float t = Tau * (i % major) / major;
                path[i] = new Vector3(0.5f * MathF.Cos(t), 0f, 0.5f * MathF.Sin(t));
                tangents[i] = new Vector3(-MathF.Sin(t), 0f, MathF.Cos(t));
            }
            b.Tube(path, tangents, Vector3.UnitY, minor, minorSegs, caps: false);
            var mesh = b.Build($"Torus{major}x{minorSegs}");
            if (minorSegs > 3) mesh.SetLod(Torus(minor, Math.Min(major, 12), 3), 68f);
            return mesh;
        });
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
        var pts = OutlineTriangulator.Clean(outline);
        var caps = OutlineTriangulator.Triangulate(pts);
        var (min, span) = OutlineTriangulator.Bounds(pts);
        var b = new MeshBuilder();
        foreach (var p in pts)
            b.Add(new Vector3(p, 0f), Vector3.UnitZ, new Vector2((p.X - min.X) / span.X, 1f - (p.Y - min.Y) / span.Y));
        for (int i = 0; i < caps.Count; i += 3)
            b.Tri(caps[i], caps[i + 1], caps[i + 2]);
        return b.Build(name);
    }

    /// <summary>
    /// Extrudes a simple polygon in XY (either winding) along z, from −depth/2 to +depth/2,
    /// with ear-clipped caps and flat side quads: 2·(n−2) + 2·n triangles. Not cached.
    /// </summary>
    /// <exception cref="ArgumentException">Fewer than 3 distinct points, zero area, or a self-intersecting outline.</exception>
    public static Mesh Extrude(Vector2[] outline, float depth, string name = "Extrude")
    {
        ArgumentNullException.ThrowIfNull(outline);
        Require(depth > 0f && float.IsFinite(depth), nameof(depth), "positive");

        var pts = OutlineTriangulator.Clean(outline);
        var caps = OutlineTriangulator.Triangulate(pts);
        int n = pts.Count;
        float h = depth * 0.5f;
        var (min, span) = OutlineTriangulator.Bounds(pts);
        var b = new MeshBuilder();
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

        var b = new MeshBuilder();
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
        var b = new MeshBuilder();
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
}

