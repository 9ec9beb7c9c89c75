using System.Numerics;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace CoilRush.Desktop;

/// <summary>
/// One batch's vertex array: the mesh's buffers plus a dynamic buffer of instance matrices
/// (divisor 1), set up once and only refilled each frame. DrawMeshInstanced makes, wires and
/// deletes that buffer on every call, which is most of a small batch's cost.
/// </summary>
internal sealed unsafe class InstanceArray : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int MinCapacity = 16;
    private static readonly int Stride = sizeof(Matrix4x4);

    private uint _vao, _vbo;
    private uint _shader, _meshVao;

    /// <summary>How many instances the buffer holds before it has to be made again.</summary>
    public int Capacity { get; private set; }

    /// <summary>Doubles from the current size until the count fits, so a growing batch reallocates rarely.</summary>
    internal static int Grow(int capacity, int count)
    {
        int c = Math.Max(capacity, MinCapacity);
        while (c < count) c *= 2;
        return c;
    }

    /// <summary>Draws the instances (GL column layout, one matrix each) with the bound shader.</summary>
    public void Draw(in Rl.Mesh mesh, in Rl.Shader shader, Matrix4x4* instances, int count)
    {
        // A new shader may place the instance attribute elsewhere; a re-uploaded mesh has new buffers.
        if (_vao == 0 || count > Capacity || shader.Id != _shader || mesh.VaoId != _meshVao)
            Build(mesh, shader, Grow(Capacity, count));
        Rlgl.UpdateVertexBuffer(_vbo, instances, count * Stride, 0);
        Rlgl.EnableVertexArray(_vao);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
    }

    private void Build(in Rl.Mesh mesh, in Rl.Shader shader, int capacity)
    {
        Release();
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        Attribute(shader.Locs[(int)Rl.ShaderLocationIndex.VertexPosition], mesh.VboId[Rl.Mesh.VboIdIndexVertices], 3);
        Attribute(shader.Locs[(int)Rl.ShaderLocationIndex.VertexTexcoord01], mesh.VboId[Rl.Mesh.VboIdIndexTexCoords], 2);
        Attribute(shader.Locs[(int)Rl.ShaderLocationIndex.VertexNormal], mesh.VboId[Rl.Mesh.VboIdIndexNormals], 3);
        if (mesh.Indices != null) Rlgl.EnableVertexBufferElement(mesh.VboId[Rl.Mesh.VboIdIndexIndices]);

        _vbo = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
        // The shaders read the instance matrix where DrawMeshInstanced puts it: the model-matrix slot.
        int loc = shader.Locs[(int)Rl.ShaderLocationIndex.MatrixModel];
        for (int i = 0; i < 4; i++)
        {
            uint l = (uint)(loc + i);
            Rlgl.EnableVertexAttribute(l);
            Rlgl.SetVertexAttribute(l, 4, GlFloat, false, Stride, i * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor(l, 1);
        }
        // The array first: unbinding the element buffer while it is bound would detach the indices.
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Capacity = capacity;
        _shader = shader.Id;
        _meshVao = mesh.VaoId;
    }

    private static void Attribute(int location, uint buffer, int size)
    {
        if (location < 0 || buffer == 0) return; // unused by this shader, or not in the mesh
        Rlgl.EnableVertexBuffer(buffer);
        Rlgl.SetVertexAttribute((uint)location, size, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    private void Release()
    {
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vao = _vbo = 0;
        Capacity = 0;
    }

    public void Dispose() => Release();
}
