using Rl = Raylib_cs;
using static Raylib_cs.Raylib;
using EMesh = CoilRush.Engine.Mesh;
using ETexture = CoilRush.Engine.Texture2D;

namespace CoilRush.Desktop;

/// <summary>
/// GPU copies of engine meshes and textures, uploaded on first use and kept in the engine object's
/// BackendHandle; textures are uploaded again when their Version moves. A copy not drawn for
/// <see cref="ForgetAfterFrames"/> frames is freed and the engine object let go: every level builds
/// its scene afresh (the floor's texture, the boss's skin, meshes of its own), and keeping each
/// level's copies grew a window run by megabytes a level. Drawn again, it is uploaded again.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>Drawn frames a copy may go unused before it is freed (10 s at 60 frames a second).</summary>
    public const int ForgetAfterFrames = 600;

    private sealed class MeshHandle { public Rl.Mesh Gpu; public long LastUsed; }
    private sealed class TextureHandle { public Rl.Texture2D Gpu; public int Version; public long LastUsed; }

    private readonly List<EMesh> _meshes = new();
    private readonly List<ETexture> _textures = new();
    private long _frame;

    public GpuCache()
    {
        var white = GenImageColor(1, 1, Rl.Color.White);
        White = LoadTextureFromImage(white);
        UnloadImage(white);
    }

    /// <summary>1×1 white, bound when a material has no texture.</summary>
    public Rl.Texture2D White { get; }

    /// <summary>Meshes held on the GPU now.</summary>
    public int Meshes => _meshes.Count;

    /// <summary>Textures held on the GPU now.</summary>
    public int Textures => _textures.Count;

    /// <summary>Called once per drawn frame, before anything draws: frees what went unused for long.</summary>
    public void NextFrame()
    {
        if (++_frame % ForgetAfterFrames != 0) return;
        int before = _meshes.Count + _textures.Count;
        int kept = 0;
        for (int i = 0; i < _meshes.Count; i++)
        {
            var m = _meshes[i];
            var h = (MeshHandle)m.BackendHandle!;
            if (_frame - h.LastUsed <= ForgetAfterFrames) { _meshes[kept++] = m; continue; }
            UnloadMesh(h.Gpu);
            m.BackendHandle = null;
        }
        _meshes.RemoveRange(kept, _meshes.Count - kept);
        kept = 0;
        for (int i = 0; i < _textures.Count; i++)
        {
            var t = _textures[i];
            var h = (TextureHandle)t.BackendHandle!;
            if (_frame - h.LastUsed <= ForgetAfterFrames) { _textures[kept++] = t; continue; }
            UnloadTexture(h.Gpu);
            t.BackendHandle = null;
        }
        _textures.RemoveRange(kept, _textures.Count - kept);
        // A level's worth went: what the driver freed goes back to the system instead of lingering.
        if (_meshes.Count + _textures.Count < before) NativeHeapTrim.Release();
    }

    public Rl.Mesh Get(EMesh mesh)
    {
        if (mesh.BackendHandle is MeshHandle h)
        {
            h.LastUsed = _frame;
            return h.Gpu;
        }
        h = new MeshHandle { Gpu = Upload(mesh), LastUsed = _frame };
        mesh.BackendHandle = h;
        _meshes.Add(mesh);
        return h.Gpu;
    }

    public Rl.Texture2D Get(ETexture? texture)
    {
        if (texture is null) return White;
        if (texture.BackendHandle is TextureHandle h)
        {
            h.LastUsed = _frame;
            if (h.Version != texture.Version)
            {
                fixed (uint* p = texture.Pixels) UpdateTexture(h.Gpu, p);
                h.Version = texture.Version;
            }
            return h.Gpu;
        }
        h = new TextureHandle { Gpu = Upload(texture), Version = texture.Version, LastUsed = _frame };
        texture.BackendHandle = h;
        _textures.Add(texture);
        return h.Gpu;
    }

    private static Rl.Mesh Upload(EMesh mesh)
    {
        var m = new Rl.Mesh(mesh.VertexCount, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var verts = m.VerticesAs<System.Numerics.Vector3>();
        var norms = m.NormalsAs<System.Numerics.Vector3>();
        var uvs = m.TexCoordsAs<System.Numerics.Vector2>();
        var idx = m.IndicesAs<ushort>();
        mesh.Vertices.CopyTo(verts);
        mesh.Normals.CopyTo(norms);
        mesh.UVs.CopyTo(uvs);
        mesh.Indices.CopyTo(idx);
        UploadMesh(ref m, false);
        return m;
    }

    private static Rl.Texture2D Upload(ETexture texture)
    {
        Rl.Texture2D t;
        fixed (uint* p = texture.Pixels)
        {
            var image = new Rl.Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = Rl.PixelFormat.UncompressedR8G8B8A8,
            };
            t = LoadTextureFromImage(image);
        }
        // Bilinear, no mipmaps: trilinear sampling costs a software rasteriser noticeably per pixel.
        SetTextureFilter(t, Rl.TextureFilter.Bilinear);
        SetTextureWrap(t, Rl.TextureWrap.Repeat);
        return t;
    }

    public void Dispose()
    {
        // Cached primitives outlive the window, so their handles must not point at freed GPU objects.
        foreach (var m in _meshes)
        {
            if (m.BackendHandle is MeshHandle h) UnloadMesh(h.Gpu);
            m.BackendHandle = null;
        }
        foreach (var t in _textures)
        {
            if (t.BackendHandle is TextureHandle h) UnloadTexture(h.Gpu);
            t.BackendHandle = null;
        }
        _meshes.Clear();
        _textures.Clear();
        UnloadTexture(White);
    }
}
