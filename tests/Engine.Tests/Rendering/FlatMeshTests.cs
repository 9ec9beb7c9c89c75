using System.Numerics;
using static CoilRush.Testing.MeshChecks;

namespace CoilRush.Engine.Tests.Rendering;

/// <summary>
/// <see cref="MeshBuilder.BuildFlat"/>: faces drawn with flat interpolation take their colour from
/// their last corner, so sharing corners must keep each face's normal there and every face in place.
/// </summary>
public sealed class FlatMeshTests
{
    // Faces of their own corners (as FlatTri makes them), with UVs that agree where faces meet.
    private static MeshBuilder Faces(params Vector3[][] faces)
    {
        var b = new MeshBuilder();
        foreach (var f in faces)
        {
            var n = Vector3.Normalize(Vector3.Cross(f[1] - f[0], f[2] - f[0]));
            int first = b.VertexCount;
            foreach (var p in f) b.Add(p, n, new Vector2(p.X + 0.5f, p.Z + 0.5f));
            for (int k = 1; k + 1 < f.Length; k++) b.Tri(first, first + k, first + k + 1);
        }
        return b;
    }

    private static readonly Vector3 Top = new(0, 0.5f, 0), Bottom = new(0, -0.5f, 0);
    private static readonly Vector3[] Ring = [new(0.5f, 0, 0), new(0, 0, -0.5f), new(-0.5f, 0, 0), new(0, 0, 0.5f)];

    private static MeshBuilder Diamond() => Faces(Enumerable.Range(0, 4).SelectMany(k => new[]
    {
        new[] { Top, Ring[k], Ring[(k + 1) % 4] },
        new[] { Bottom, Ring[(k + 1) % 4], Ring[k] },
    }).ToArray());

    // A square pyramid: its base is one face of two triangles, which may share a corner's normal.
    private static MeshBuilder Pyramid() => Faces(Enumerable.Range(0, 4)
        .Select(k => new[] { Top, Ring[k], Ring[(k + 1) % 4] })
        .Append([Ring[0], Ring[3], Ring[2], Ring[1]]).ToArray());

    public static TheoryData<string, int> Shapes => new()
    {
        { "diamond", 8 },  // 6 corners, 8 faces: a vertex a face
        { "pyramid", 5 },  // 5 corners, 5 faces: the base's two triangles share one
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shared_corners_keep_every_face_in_place_and_its_normal_last(string shape, int atMost)
    {
        var source = shape == "diamond" ? Diamond() : Pyramid();
        var before = source.Build("Faces");
        var flat = source.BuildFlat("Flat");

        Assert.True(flat.FlatShaded);
        Assert.False(before.FlatShaded);
        Assert.Equal(before.TriangleCount, flat.TriangleCount);
        Assert.InRange(flat.VertexCount, 1, atMost);
        AssertWellFormed(flat, before.TriangleCount, new Vector3(0.5f));
        AssertClosedAndOutward(flat);
        for (int t = 0; t < flat.TriangleCount; t++)
        {
            var was = Enumerable.Range(0, 3).Select(k => before.Vertices[before.Indices[3 * t + k]]).ToArray();
            var now = Enumerable.Range(0, 3).Select(k => flat.Vertices[flat.Indices[3 * t + k]]).ToArray();
            // The same corners turned, never mirrored: the winding and so the culling stay.
            int turn = Array.FindIndex(was, p => p == now[0]);
            Assert.True(turn >= 0, $"triangle {t} moved");
            for (int k = 0; k < 3; k++) Assert.Equal(was[(turn + k) % 3], now[k]);
            Assert.Equal(before.Normals[before.Indices[3 * t]], flat.Normals[flat.Indices[3 * t + 2]]);
            for (int k = 0; k < 3; k++)
                Assert.Equal(new Vector2(now[k].X + 0.5f, now[k].Z + 0.5f), flat.UVs[flat.Indices[3 * t + k]]);
        }
    }
}
