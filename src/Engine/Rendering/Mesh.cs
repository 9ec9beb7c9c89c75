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
            var centre = (min + max) * 0.5f;
            float r2 = 0f;
            foreach (var v in vertices) r2 = MathF.Max(r2, Vector3.DistanceSquared(v, centre));
            Radius = MathF.Sqrt(r2);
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

    /// <summary>
    /// How far the farthest vertex lies from <see cref="BoundsCenter"/>: the radius of the mesh's
    /// bounding sphere there, at most half the bounds' diagonal (0.5 for a sphere, about 0.53 for a gem).
    /// </summary>
    public float Radius { get; }

    /// <summary>
    /// True when each triangle is one flat colour taken from its last corner, whose normal is the
    /// face's: the faces share vertices, so the other corners may carry other faces' normals. Drawn
    /// with flat interpolation (see <see cref="MeshBuilder.BuildFlat"/>).
    /// </summary>
    public bool FlatShaded { get; internal set; }

    /// <summary>
    /// A coarser stand-in the renderer draws instead when the object covers fewer than
    /// <see cref="LodPixels"/> pixels across; it may have a coarser one of its own.
    /// </summary>
    public Mesh? Lod { get; private set; }

    /// <summary>Projected size in pixels below which <see cref="Lod"/> is drawn.</summary>
    public float LodPixels { get; private set; }

    /// <summary>
    /// True when the mesh is a sphere of radius 0.5 about the origin, so under any linear transform its
    /// silhouette is an ellipse (the renderer draws small outlines of such meshes as flat discs).
    /// </summary>
    public bool RoundSilhouette { get; internal set; }

    /// <exception cref="ArgumentException">The stand-in would lead back to this mesh.</exception>
    public void SetLod(Mesh coarser, float belowPixels)
    {
        ArgumentNullException.ThrowIfNull(coarser);
        for (var m = coarser; m != null; m = m.Lod)
            if (ReferenceEquals(m, this)) throw new ArgumentException("A mesh cannot be its own stand-in.", nameof(coarser));
        if (!(belowPixels > 0f) || !float.IsFinite(belowPixels)) throw new ArgumentOutOfRangeException(nameof(belowPixels), "belowPixels must be positive.");
        Lod = coarser;
        LodPixels = belowPixels;
    }

    /// <summary>The mesh to draw for an object <paramref name="pixels"/> across: this one or a coarser stand-in.</summary>
    public Mesh ForPixels(float pixels)
    {
        var m = this;
        while (m.Lod != null && pixels < m.LodPixels) m = m.Lod;
        return m;
    }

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
