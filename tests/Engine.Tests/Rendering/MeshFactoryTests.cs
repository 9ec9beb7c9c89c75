using System.Numerics;
using static CoilRush.Testing.MeshChecks;

namespace CoilRush.Engine.Tests.Rendering;

public sealed class MeshFactoryTests
{
    /// <summary>
    /// Make is a delegate so that a mesh is built inside the test that needs it, and a factory that
    /// throws fails that test and not the table's initializer. Closed and Convex choose which
    /// stricter theories a shape joins.
    /// </summary>
    private sealed record Case(Func<Mesh> Make, int Triangles, Vector3 HalfExtent, bool Closed, bool Convex);

    private static readonly Vector3 Unit = new(0.5f);

    /// <summary>
    /// The counts follow from the parameters. A sphere of s segments and r rings has 2s(r − 1)
    /// triangles, so (12, 8) gives 168. A cylinder of n sides has 2n on the side and n − 2 on each
    /// cap, so 12 gives 44; a cone has n + (n − 2), so 12 gives 22. A grid has two per cell: 10 × 6
    /// × 2 = 120.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["Sphere()"] = new(() => MeshFactory.Sphere(), 64, Unit, true, true),
        ["Sphere(12,8)"] = new(() => MeshFactory.Sphere(12, 8), 168, Unit, true, true),
        ["Sphere(3,2)"] = new(() => MeshFactory.Sphere(3, 2), 6, Unit, true, true),
        ["Box"] = new(MeshFactory.Box, 12, Unit, true, true),
        ["Cylinder()"] = new(() => MeshFactory.Cylinder(), 44, Unit, true, true),
        ["Cylinder(3)"] = new(() => MeshFactory.Cylinder(3), 8, Unit, true, true),
        ["Cone()"] = new(() => MeshFactory.Cone(), 22, Unit, true, true),
        ["Cone(3)"] = new(() => MeshFactory.Cone(3), 4, Unit, true, true),
        ["Capsule()"] = new(() => MeshFactory.Capsule(), 96, new(0.5f, 1f, 0.5f), true, true),
        ["Plane()"] = new(() => MeshFactory.Plane(), 2, Unit, false, false),
        ["Plane(4)"] = new(() => MeshFactory.Plane(4), 32, Unit, false, false),
        ["Grid(10,6,20,12)"] = new(() => MeshFactory.Grid(10, 6, 20f, 12f), 120, new(10f, 0f, 6f), false, false),
        ["Torus()"] = new(() => MeshFactory.Torus(), 144, new(0.65f, 0.15f, 0.65f), true, false),
    };

    /// <summary>
    /// Theory data carries just the key, so a test report names the shape and the delegate stays
    /// out of the data.
    /// </summary>
    public static TheoryData<string> AllMeshes => new(Cases.Keys);
    public static TheoryData<string> ClosedMeshes => new(Cases.Where(c => c.Value.Closed).Select(c => c.Key));
    public static TheoryData<string> ConvexMeshes => new(Cases.Where(c => c.Value.Convex).Select(c => c.Key));

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void FactoryMesh_IsWellFormed(string name)
    {
        var c = Cases[name];
        AssertWellFormed(c.Make(), c.Triangles, c.HalfExtent);
    }

    /// <summary>
    /// Plane and Grid stay out because their border edges belong to one triangle, so they cannot be
    /// watertight.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClosedMeshes))]
    public void ClosedMesh_IsWatertightWithOutwardWinding(string name)
    {
        AssertClosedAndOutward(Cases[name].Make());
    }

    /// <summary>
    /// The torus is closed but stays out: the faces around its hole point towards the centre.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConvexMeshes))]
    public void ConvexMesh_EveryFacePointsAwayFromTheCentre(string name)
    {
        AssertConvex(Cases[name].Make());
    }

    /// <summary>
    /// Each shape is 1 high, so the cylinder's volume equals its base area, 12 × ½ × 0.5² × sin 30°
    /// = 0.75, and the cone's is a third of that.
    /// </summary>
    [Theory]
    [InlineData("Box", 1.0)]
    [InlineData("Cylinder()", 0.75)] // 12-gon of radius 0.5 has area 0.75
    [InlineData("Cone()", 0.25)]
    public void ClosedMesh_EnclosesTheExpectedVolume(string name, double expected)
    {
        Assert.Equal((float)expected, SignedVolume(Cases[name].Make()), 1e-4f);
    }

    [Fact]
    public void Sphere_DefaultHas64TrianglesAndRadiusHalf()
    {
        var sphere = MeshFactory.Sphere();
        // The default is 8 segments by 5 rings: 8 triangles at each pole and three bands of 16
        // make 64.
        Assert.Equal(64, sphere.TriangleCount);
        Assert.All(sphere.Vertices, v => Assert.Equal(0.5f, v.Length(), 1e-5f));
        Assert.Equal(-0.5f, sphere.BoundsMin.Y, 1e-6f);
        Assert.Equal(0.5f, sphere.BoundsMax.Y, 1e-6f);
    }

    [Fact]
    public void Box_HasFlatFacesWithOwnVertices()
    {
        var box = MeshFactory.Box();
        // Each corner meets three faces with different normals, so no vertex can serve two faces:
        // 6 × 4 = 24.
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(12, box.TriangleCount);
        // Six axis normals, four vertices each.
        var groups = box.Normals.GroupBy(n => n).ToList();
        Assert.Equal(6, groups.Count);
        Assert.All(groups, g => Assert.Equal(4, g.Count()));
        // The absolute components of a unit normal add up to 1 only when it lies along an axis; a
        // tilted one gives more.
        Assert.All(groups, g => Assert.Equal(1f, MathF.Abs(g.Key.X) + MathF.Abs(g.Key.Y) + MathF.Abs(g.Key.Z)));
    }

    [Fact]
    public void Grid_IsRowMajorWithXFastestAndFacesUp()
    {
        var grid = MeshFactory.Grid(3, 2, 6f, 4f);

        // 3 × 2 cells need 4 × 3 vertices. Vertex (i, j) sits at j × 4 + i, so i = 1, j = 2 is
        // number 9 at (−1, 0, 2).
        Assert.Equal(12, grid.VertexCount);
        for (int j = 0; j <= 2; j++)
        {
            for (int i = 0; i <= 3; i++)
                Assert.Equal(new Vector3(-3f + 2f * i, 0f, -2f + 2f * j), grid.Vertices[j * 4 + i], new Vec3Comparer(1e-5f));
        }
        Assert.All(grid.Normals, n => Assert.Equal(Vector3.UnitY, n));
        // Stored normals say nothing about index order, so the winding is checked from the
        // triangles themselves.
        for (int t = 0; t < grid.TriangleCount; t++)
            Assert.True(FaceCross(grid, t).Y > 0f, $"triangle {t} faces down");
        Assert.Equal(new Vector3(-3f, 0f, -2f), grid.BoundsMin);
        Assert.Equal(new Vector3(3f, 0f, 2f), grid.BoundsMax);
    }

    [Fact]
    public void Factory_ReturnsOneCachedInstancePerParameterSet()
    {
        // Default arguments must reach the same cache entry as the same values written out.
        Assert.Same(MeshFactory.Sphere(), MeshFactory.Sphere(8, 5));
        Assert.Same(MeshFactory.Box(), MeshFactory.Box());
        Assert.Same(MeshFactory.Grid(4, 4, 2f, 2f), MeshFactory.Grid(4, 4, 2f, 2f));
        // A change in any one parameter has to miss the entry, or a caller would get the wrong
        // shape.
        Assert.NotSame(MeshFactory.Sphere(8, 5), MeshFactory.Sphere(8, 6));
        Assert.NotSame(MeshFactory.Grid(4, 4, 2f, 2f), MeshFactory.Grid(4, 4, 2f, 3f));
        // Plane and Grid share a layout but not a cache slot.
        Assert.NotSame(MeshFactory.Plane(1), MeshFactory.Grid(1, 1, 1f, 1f));
        Assert.NotEqual(MeshFactory.Sphere().Id, MeshFactory.Box().Id);
    }

    /// <summary>
    /// Each name must be a key of Cases, since the test below indexes the table with it and an
    /// unknown key throws.
    /// </summary>
    public static TheoryData<string> MeshesWithStandIns => new("Sphere()", "Sphere(12,8)", "Cone()", "Torus()");

    [Theory]
    [MemberData(nameof(MeshesWithStandIns))]
    public void StandIns_GetCoarserAtSmallerSizesAndKeepTheShape(string name)
    {
        AssertStandInsKeepTheShape(Cases[name].Make());
    }

    [Fact]
    public void SetLod_RefusesALoopBackToTheMesh()
    {
        var a = MeshFactory.Flat([new(0, 0), new(1, 0), new(0, 1)], "a");
        var b = MeshFactory.Flat([new(0, 0), new(1, 0), new(0, 1)], "b");
        a.SetLod(b, 10f);
        Assert.Throws<ArgumentException>(() => b.SetLod(a, 5f));
        Assert.Throws<ArgumentException>(() => a.SetLod(a, 5f));
        // The box is part of no loop here, so the zero size alone must cause the refusal, and with
        // the more specific exception type.
        Assert.Throws<ArgumentOutOfRangeException>(() => b.SetLod(MeshFactory.Box(), 0f));
    }

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Flat_CoversTheOutlineOnceFacingUpZ(Vector2[] outline)
    {
        var mesh = MeshFactory.Flat(outline);
        // A simple outline of n corners splits into n − 2 triangles. Repeated points must not
        // count: the last outline lists 6 points but has 4 corners, so 2 triangles.
        Assert.Equal(outline.Distinct().Count() - 2, mesh.TriangleCount);
        float area = 0f;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var cross = FaceCross(mesh, t);
            Assert.True(cross.Z > 0f, $"triangle {t} faces away from +z");
            // The cross product is as long as twice the triangle's area, hence the half.
            area += cross.Z * 0.5f;
        }
        // The shoelace sign depends on the direction in which the outline is given, so the two L
        // rows give 4 and −4, and both must fill an area of 4.
        Assert.Equal(MathF.Abs(ShoelaceArea(outline)), area, 1e-4f);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(14)]
    public void Polygon_IsARegularFlatFaceOfRadiusHalf(int sides)
    {
        var mesh = MeshFactory.Polygon(sides);
        // With sides − 2 triangles and all vertices on the rim, there is no room for a centre
        // vertex.
        Assert.Equal(sides - 2, mesh.TriangleCount);
        Assert.All(mesh.Vertices, v => Assert.Equal(0.5f, v.Length(), 1e-5f));
        Assert.Same(mesh, MeshFactory.Polygon(sides));
    }

    [Fact]
    public void Factory_CreatesOneInstanceUnderConcurrentFirstCalls()
    {
        var results = new Mesh[32];
        // No other test here asks for these parameters, so the first calls race inside the loop.
        // Each iteration writes its own slot, so the array needs no lock.
        Parallel.For(0, results.Length, i => results[i] = MeshFactory.Torus(0.21f, 7, 5));
        Assert.All(results, m => Assert.Same(results[0], m));
    }

    /// <summary>
    /// Both the Flat and the Extrude theory use these rows and count corners with Distinct, so a
    /// repeated point must be an exact duplicate.
    /// </summary>
    public static TheoryData<Vector2[]> Outlines => new()
    {
        // L shape, counter-clockwise.
        new Vector2[] { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 3), new(0, 3) },
        // The same L given clockwise.
        new Vector2[] { new(0, 3), new(1, 3), new(1, 1), new(2, 1), new(2, 0), new(0, 0) },
        // Comb with three deep notches, where a fan from any vertex would spill outside.
        new Vector2[]
        {
            new(0, 0), new(5, 0), new(5, 3), new(4, 3), new(4, 1), new(3, 1), new(3, 3),
            new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3),
        },
        // Closing point repeated and a duplicate in the middle.
        new Vector2[] { new(0, 0), new(1, 0), new(1, 0), new(1, 1), new(0, 1), new(0, 0) },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Extrude_FillsConcaveOutlinesExactly(Vector2[] outline)
    {
        const float depth = 0.5f;
        var mesh = MeshFactory.Extrude(outline, depth);

        int n = outline.Distinct().Count();
        // Two caps of n − 2 triangles and two triangles for each of the n sides: the L with 6
        // corners gives 8 + 12 = 20.
        Assert.Equal(2 * (n - 2) + 2 * n, mesh.TriangleCount);
        AssertWatertight(mesh);
        // Caps that overlap or leave holes change the volume away from area × depth.
        Assert.Equal(MathF.Abs(ShoelaceArea(outline)) * depth, SignedVolume(mesh), 1e-4f);
        // The extrusion is centred on z = 0, half of the depth to each side.
        Assert.Equal(-depth / 2, mesh.BoundsMin.Z, 1e-6f);
        Assert.Equal(depth / 2, mesh.BoundsMax.Z, 1e-6f);
    }

    /// <summary>
    /// In order: too few points, only two distinct ones, three on a line, a crossing outline whose
    /// two halves cancel to a signed area of 0, and a NaN, for which ordinary comparisons come out
    /// false.
    /// </summary>
    public static TheoryData<Vector2[]> BadOutlines => new()
    {
        new Vector2[] { new(0, 0), new(1, 1) },
        new Vector2[] { new(0, 0), new(1, 0), new(1, 0), new(0, 0) },
        new Vector2[] { new(0, 0), new(1, 1), new(2, 2) },
        new Vector2[] { new(0, 0), new(1, 1), new(1, 0), new(0, 1) },
        new Vector2[] { new(0, 0), new(1, 0), new(float.NaN, 1) },
    };

    [Theory]
    [MemberData(nameof(BadOutlines))]
    public void Extrude_RejectsOutlinesWithoutArea(Vector2[] outline)
    {
        Assert.Throws<ArgumentException>(() => MeshFactory.Extrude(outline, 0.2f));
    }

    [Fact]
    public void Combine_KeepsFacesOutwardAndNormalsTrueThroughMirrorAndShear()
    {
        var box = MeshFactory.Box();
        // System.Numerics multiplies row vectors, so the 0.6 in the second row adds 0.6 × y to x.
        // Such a shear tilts faces, and normals moved like plain directions would no longer be
        // perpendicular to them.
        var shear = new Matrix4x4(1f, 0f, 0f, 0f, 0.6f, 1f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f);
        var combined = MeshFactory.Combine(
            (box, Matrix4x4.CreateTranslation(2f, 0f, 0f)),
            (box, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(-2f, 0f, 0f)),
            (box, shear * Matrix4x4.CreateScale(1f, 2f, 0.5f) * Matrix4x4.CreateTranslation(0f, 5f, 0f)));

        Assert.Equal(3 * box.VertexCount, combined.VertexCount);
        Assert.Equal(3 * box.TriangleCount, combined.TriangleCount);
        Assert.Equal(-2.5f, combined.BoundsMin.X, 1e-5f);
        Assert.Equal(2.5f, combined.BoundsMax.X, 1e-5f);
        AssertWatertight(combined);
        // Each box keeps volume 1, as the scale 1 × 2 × 0.5 and the shear have determinant 1. The
        // mirror has determinant −1: without turning its triangles round, that box would count as
        // −1 and the sum would be 1.
        Assert.Equal(3f, SignedVolume(combined), 1e-4f);
        // Boxes stay flat-faced, so every vertex normal must match its face exactly.
        for (int t = 0; t < combined.TriangleCount; t++)
        {
            var face = Vector3.Normalize(FaceCross(combined, t));
            for (int k = 0; k < 3; k++)
                Assert.Equal(1f, Vector3.Dot(face, combined.Normals[combined.Indices[3 * t + k]]), 1e-4f);
        }
    }

    public static TheoryData<int, int, ushort[]> BadMeshData => new()
    {
        { 3, 3, new ushort[] { 0, 1, 3 } },  // index past the end
        { 3, 3, new ushort[] { 0, 1 } },     // not whole triangles
        { 3, 2, new ushort[] { 0, 1, 2 } },  // normals missing
    };

    [Theory]
    [MemberData(nameof(BadMeshData))]
    public void Mesh_RejectsInconsistentArrays(int vertexCount, int normalCount, ushort[] indices)
    {
        // The UV array always matches the vertex count, so each row breaks just the one rule it
        // names.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", new Vector3[vertexCount], new Vector3[normalCount], new Vector2[vertexCount], indices));
    }

    [Fact]
    public void Mesh_CopiesCallerArrays()
    {
        var vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        var indices = new ushort[] { 0, 2, 1 };
        var mesh = new Mesh("tri", vertices, new Vector3[3], new Vector2[3], indices);

        // Had the mesh kept the caller's arrays, vertex 1 would now read X = 100 and the first
        // index 2.
        vertices[1] = new Vector3(100f, 0f, 0f);
        indices[0] = 2;

        Assert.Equal(Vector3.UnitX, mesh.Vertices[1]);
        Assert.Equal(0, mesh.Indices[0]);
        Assert.Equal(new Vector3(1f, 0f, 1f), mesh.BoundsMax);
    }

    /// <summary>
    /// Half the sum of the cross products of neighbouring points, with the last wrapping to the
    /// first: positive when counter-clockwise. A point repeated in a row adds zero, so duplicates
    /// do no harm.
    /// </summary>
    private static float ShoelaceArea(Vector2[] p)
    {
        float sum = 0f;
        for (int i = 0; i < p.Length; i++)
            sum += p[i].X * p[(i + 1) % p.Length].Y - p[(i + 1) % p.Length].X * p[i].Y;
        return sum / 2f;
    }

    private sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Points within the tolerance count as equal and must then share a hash, which a constant
        /// ensures where one made from the coordinates would not.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
