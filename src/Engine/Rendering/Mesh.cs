using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// Indexed triangle mesh. Front faces wind counter-clockwise seen from outside
/// (right-handed, +y up). Shared between renderers, so treat the arrays as read-only.
/// </summary>
public sealed class Mesh
{
    private static int s_nextId;

    /// <summary>Copies the arrays, so later changes by the caller do not leak into a shared mesh.</summary>
    /// <exception cref="ArgumentException">Lengths differ, indices are not whole triangles or point past the vertices.</exception>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, ushort[] indices)
        : this(name, Copy(vertices), Copy(normals), Copy(uvs), Copy(indices), owned: true)
    {
    }

    // Takes ownership of the arrays; the factory uses it for arrays nobody else holds.
    internal Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, ushort[] indices, bool owned)
    {
        ArgumentNullException.ThrowIfNull(name);
        _ = owned;
        Validate(vertices, normals, uvs, indices);

        Name = name;
        Vertices = vertices;
        Normals = normals;
        UVs = uvs;
        Indices = indices;
        Id = Interlocked.Increment(ref s_nextId);

        if (vertices.Length > 0)
        {
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            BoundsMin = min;
            BoundsMax = max;
        }
    }

    public string Name { get; }

    /// <summary>Unique per mesh instance, so backends can key caches on it.</summary>
    public int Id { get; }

    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] UVs { get; }

    /// <summary>Three per triangle.</summary>
    public ushort[] Indices { get; }

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    public Vector3 BoundsSize => BoundsMax - BoundsMin;

    /// <summary>Where the renderer keeps its GPU upload of this mesh.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => $"Mesh '{Name}' #{Id} ({VertexCount} vertices, {TriangleCount} triangles)";

    private static T[] Copy<T>(T[] source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return (T[])source.Clone();
    }

    private static void Validate(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException(
                $"Normals ({normals.Length}) and UVs ({uvs.Length}) must match the vertex count ({vertices.Length}).");
        if (vertices.Length > ushort.MaxValue + 1)
            throw new ArgumentException($"{vertices.Length} vertices do not fit 16-bit indices.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Index count {indices.Length} is not a multiple of 3.");
        foreach (var i in indices)
        {
            if (i >= vertices.Length)
                throw new ArgumentException($"Index {i} is out of range for {vertices.Length} vertices.");
        }
    }
}
