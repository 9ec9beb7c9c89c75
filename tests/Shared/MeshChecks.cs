using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Testing;

/// <summary>Geometry checks for meshes made in code, shared by the engine's and the game's tests.</summary>
internal static class MeshChecks
{
    /// <summary>
    /// The triangle count, consistent arrays, unit normals that agree with the winding, UVs in 0..1,
    /// and every vertex within ±<paramref name="halfExtent"/>.
    /// </summary>
    public static void AssertWellFormed(Mesh mesh, int triangles, Vector3 halfExtent)
    {
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.InRange(mesh.TriangleCount, 1, 200);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.UVs.Length);
        Assert.Equal(mesh.TriangleCount * 3, mesh.Indices.Length);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));

        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 1e-4f));
        Assert.All(mesh.UVs, uv =>
        {
            Assert.InRange(uv.X, 0f, 1f);
            Assert.InRange(uv.Y, 0f, 1f);
        });
        Assert.All(mesh.Vertices, v => Assert.True(
            Vector3.Abs(v).X <= halfExtent.X + 1e-5f && Vector3.Abs(v).Y <= halfExtent.Y + 1e-5f && Vector3.Abs(v).Z <= halfExtent.Z + 1e-5f,
            $"{v} lies outside ±{halfExtent}"));

        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var cross = FaceCross(mesh, t);
            Assert.True(cross.Length() > 1e-7f, $"triangle {t} is degenerate");
            var face = Vector3.Normalize(cross);
            // Shading normals that disagree with the winding mean a face is lit from the wrong side.
            // A flat-shaded face is lit by its last corner alone, which carries its own normal.
            if (mesh.FlatShaded)
                Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[3 * t + 2]]) > 0.9999f, $"triangle {t} is not lit by its face normal");
            else
                for (int k = 0; k < 3; k++)
                    Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[3 * t + k]]) > 0.05f, $"triangle {t} corner {k} normal opposes its face");
        }
    }

    public static void AssertClosedAndOutward(Mesh mesh)
    {
        AssertWatertight(mesh);
        Assert.True(SignedVolume(mesh) > 0f, "faces wind inwards");
    }

    public static void AssertConvex(Mesh mesh)
    {
        var centre = mesh.BoundsCenter;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var centroid = (V(mesh, t, 0) + V(mesh, t, 1) + V(mesh, t, 2)) / 3f;
            Assert.True(Vector3.Dot(FaceCross(mesh, t), centroid - centre) > 0f, $"triangle {t} faces inwards");
        }
    }

    /// <summary>Each stand-in is coarser, switches at a smaller size and keeps the mesh's height and about its width.</summary>
    public static void AssertStandInsKeepTheShape(Mesh mesh)
    {
        Assert.NotNull(mesh.Lod);
        for (var m = mesh; m.Lod is { } coarser; m = coarser)
        {
            Assert.True(coarser.TriangleCount < m.TriangleCount, $"{coarser} is not coarser than {m}");
            if (coarser.Lod != null) Assert.True(coarser.LodPixels < m.LodPixels, $"{coarser.Name} switches at a larger size than {m.Name}");
            Assert.Equal(mesh.RoundSilhouette, coarser.RoundSilhouette);
            // Same height and about the same width, so an object keeps its size when it switches.
            Assert.Equal(mesh.BoundsMax.Y, coarser.BoundsMax.Y, 1e-4f);
            Assert.Equal(mesh.BoundsMin.Y, coarser.BoundsMin.Y, 1e-4f);
            Assert.InRange(coarser.BoundsSize.X, mesh.BoundsSize.X * 0.85f, mesh.BoundsSize.X * 1.15f);
        }
        Assert.Same(mesh, mesh.ForPixels(mesh.LodPixels));
        Assert.Same(mesh.Lod, mesh.ForPixels(mesh.LodPixels - 0.01f));
        var coarsest = mesh;
        while (coarsest.Lod != null) coarsest = coarsest.Lod;
        Assert.Same(coarsest, mesh.ForPixels(0.5f));
    }

    public static Vector3 V(Mesh m, int triangle, int corner) => m.Vertices[m.Indices[3 * triangle + corner]];

    public static Vector3 FaceCross(Mesh m, int t) => Vector3.Cross(V(m, t, 1) - V(m, t, 0), V(m, t, 2) - V(m, t, 0));

    public static float SignedVolume(Mesh m)
    {
        double sum = 0;
        for (int t = 0; t < m.TriangleCount; t++)
            sum += Vector3.Dot(V(m, t, 0), Vector3.Cross(V(m, t, 1), V(m, t, 2)));
        return (float)(sum / 6);
    }

    // Welds vertices by position, then needs every directed edge exactly once and its reverse
    // exactly once: no holes, no T-junctions and consistently wound neighbours.
    public static void AssertWatertight(Mesh m)
    {
        var ids = new Dictionary<(long, long, long), int>();
        int Weld(Vector3 p)
        {
            var key = ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
            if (!ids.TryGetValue(key, out int id))
                ids[key] = id = ids.Count;
            return id;
        }

        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < m.TriangleCount; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                var edge = (Weld(V(m, t, k)), Weld(V(m, t, (k + 1) % 3)));
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        }
        foreach (var ((a, b), count) in edges)
        {
            Assert.True(count == 1, $"edge {a}->{b} is used by {count} triangles in the same direction");
            Assert.True(edges.ContainsKey((b, a)), $"edge {a}->{b} has no neighbour");
        }
    }
}
