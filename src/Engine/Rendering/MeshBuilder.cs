using System.Numerics;

namespace CoilRush.Engine;

/// <summary>One ring of a <see cref="MeshBuilder.Lathe"/> profile: its radius and height, the outward normal in (r, y), and the v of its row.</summary>
public readonly record struct LatheRing(float Radius, float Y, float NormalR, float NormalY, float V);

/// <summary>
/// Collects the vertices and triangles of a mesh made in code, the factory's primitives and the
/// game's own models alike. Triangles wind counter-clockwise seen from their front.
/// </summary>
public sealed class MeshBuilder
{
    private const float Tau = MathF.PI * 2f;

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<ushort> _indices = new();

    public int VertexCount => _positions.Count;

    public Vector3 Position(int index) => _positions[index];

    /// <summary>Adds a vertex and returns its index.</summary>
    /// <exception cref="InvalidOperationException">The mesh would outgrow 16-bit indices.</exception>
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

    /// <summary>A triangle with vertices of its own and its face normal.</summary>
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

    /// <summary>
    /// Spins a profile (listed top to bottom) around +y; rings of radius 0 close the surface
    /// without degenerate triangles.
    /// </summary>
    public void Lathe(int segments, LatheRing[] rings)
    {
        int start = VertexCount;
        int stride = segments + 1;
        foreach (var ring in rings)
        {
            for (int j = 0; j <= segments; j++)
            {
                float a = Tau * (j % segments) / segments;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                var n = Vector3.Normalize(new Vector3(ring.NormalR * c, ring.NormalY, ring.NormalR * s));
                Add(new Vector3(ring.Radius * c, ring.Y, ring.Radius * s), n, new Vector2(j / (float)segments, ring.V));
            }
        }
        for (int i = 0; i + 1 < rings.Length; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = start + i * stride + j;
                int below = a + stride;
                if (rings[i].Radius > 1e-6f)
                    Tri(a, a + 1, below);
                if (rings[i + 1].Radius > 1e-6f)
                    Tri(a + 1, below + 1, below);
            }
        }
    }

    /// <summary>A flat disc in XZ at height y, facing up or down.</summary>
    public void Disc(int segments, float radius, float y, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int first = VertexCount;
        for (int j = 0; j < segments; j++)
        {
            float a = Tau * j / segments;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            Add(new Vector3(radius * c, y, radius * s), n, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
        }
        // A fan from the rim, not the centre: the same flat face in two triangles fewer, and
        // the rasteriser's cost is per triangle.
        for (int j = 1; j + 1 < segments; j++)
        {
            if (up)
                Tri(first, first + j + 1, first + j);
            else
                Tri(first, first + j, first + j + 1);
        }
    }

    /// <summary>Sweeps a circle along a path lying in the plane perpendicular to <paramref name="binormal"/>.</summary>
    public void Tube(Vector3[] path, Vector3[] tangents, Vector3 binormal, float radius, int sides, bool caps)
    {
        int start = VertexCount;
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
                Add(path[i] + radius * off, off, new Vector2(i / (float)(path.Length - 1), j / (float)sides));
            }
        }
        for (int i = 0; i + 1 < path.Length; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                int a = start + i * stride + j;
                int next = a + stride;
                Tri(a, a + 1, next);
                Tri(a + 1, next + 1, next);
            }
        }
        if (!caps)
            return;

        for (int end = 0; end < 2; end++)
        {
            int i = end == 0 ? 0 : path.Length - 1;
            var n = end == 0 ? -tangents[i] : tangents[i];
            int centre = Add(path[i], n, new Vector2(0.5f, 0.5f));
            int first = VertexCount;
            for (int j = 0; j < sides; j++)
            {
                float a = Tau * j / sides;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                Add(path[i] + radius * (c * frames[i] + s * binormal), n, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
            }
            for (int j = 0; j < sides; j++)
            {
                int k0 = first + j, k1 = first + (j + 1) % sides;
                if (end == 0)
                    Tri(centre, k1, k0);
                else
                    Tri(centre, k0, k1);
            }
        }
    }

    public Mesh Build(string name) =>
        new(name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray(), owned: true);

    /// <summary>
    /// Builds a mesh of flat faces (each triangle's corners carry its face normal) with the faces'
    /// vertices shared, for a renderer that colours a triangle from its last corner alone: each
    /// face (triangles with one normal around a shared corner) gets a corner of its own, at a place no other
    /// face takes where that can be arranged, and each triangle is turned (its winding kept) so that
    /// corner comes last; its other corners use whichever vertex sits at the same place with the
    /// same UV. A faceted gem keeps its 30 triangles on 17 vertices instead of 80, and draws the
    /// same pixels.
    /// </summary>
    public Mesh BuildFlat(string name)
    {
        int triangles = _indices.Count / 3;
        // Places: a position with a UV, as vertices may share them.
        var placeIds = new Dictionary<(int, int, int, int, int), int>();
        var placeOf = new int[_positions.Count];
        var firstAt = new List<int>();
        for (int i = 0; i < _positions.Count; i++)
        {
            var p = _positions[i];
            var key = (Key(p.X), Key(p.Y), Key(p.Z), Key(_uvs[i].X), Key(_uvs[i].Y));
            if (!placeIds.TryGetValue(key, out int place))
            {
                placeIds.Add(key, place = placeIds.Count);
                firstAt.Add(i);
            }
            placeOf[i] = place;
        }
        int Corner(int t, int k) => placeOf[_indices[3 * t + k]];

        // Faces: triangles with one normal and a corner at one place, and the places all of a
        // face's triangles have a corner at.
        var faceOf = new int[triangles];
        var faces = new List<(Vector3 Normal, List<int> Places)>();
        for (int t = 0; t < triangles; t++)
        {
            var n = _normals[_indices[3 * t]];
            var corners = new[] { Corner(t, 0), Corner(t, 1), Corner(t, 2) };
            int f = faces.FindIndex(x => SameNormal(x.Normal, n) && x.Places.Exists(corners.Contains));
            if (f >= 0)
                faces[f].Places.RemoveAll(p => !corners.Contains(p));
            else
            {
                f = faces.Count;
                faces.Add((n, new List<int>(corners)));
            }
            faceOf[t] = f;
        }

        // A place for each face, no two faces at one where possible (augmenting paths).
        var ownerOf = new Dictionary<int, int>();
        var placeOfFace = new int[faces.Count];
        for (int f = 0; f < faces.Count; f++)
            if (!Assign(f, new HashSet<int>())) placeOfFace[f] = -1;
        foreach (var (place, f) in ownerOf) placeOfFace[f] = place;

        var b = new MeshBuilder();
        var anyAt = new Dictionary<int, int>();
        var own = new int[faces.Count];
        for (int f = 0; f < faces.Count; f++)
        {
            // A face no free place was left for shares its place with another face's vertex.
            int place = placeOfFace[f] >= 0 ? placeOfFace[f] : faces[f].Places[0];
            placeOfFace[f] = place;
            own[f] = b.Add(_positions[firstAt[place]], faces[f].Normal, _uvs[firstAt[place]]);
            anyAt.TryAdd(place, own[f]);
        }
        for (int t = 0; t < triangles; t++)
        {
            int f = faceOf[t];
            int k = Corner(t, 0) == placeOfFace[f] ? 0 : Corner(t, 1) == placeOfFace[f] ? 1 : 2;
            b.Tri(Other(t, (k + 1) % 3), Other(t, (k + 2) % 3), own[f]);
        }
        var mesh = b.Build(name);
        mesh.FlatShaded = true;
        return mesh;

        bool Assign(int f, HashSet<int> seen)
        {
            foreach (int place in faces[f].Places)
            {
                if (!seen.Add(place)) continue;
                if (!ownerOf.TryGetValue(place, out int other) || Assign(other, seen))
                {
                    ownerOf[place] = f;
                    return true;
                }
            }
            return false;
        }

        // A corner that only has to be in place: any vertex there, or a new one where none is.
        int Other(int t, int corner)
        {
            int place = Corner(t, corner);
            if (anyAt.TryGetValue(place, out int v)) return v;
            v = b.Add(_positions[firstAt[place]], _normals[_indices[3 * t]], _uvs[firstAt[place]]);
            anyAt.Add(place, v);
            return v;
        }

        static int Key(float x) => (int)MathF.Round(x * 1e5f);
        static bool SameNormal(Vector3 a, Vector3 c) => Vector3.Dot(a, c) > 0.99999f;
    }
}
