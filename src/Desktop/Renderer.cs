using System.Numerics;
using CoilRush.Engine;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = CoilRush.Engine.Color;

namespace CoilRush.Desktop;

/// <summary>
/// Draws the world's registered renderers: one instanced draw per (mesh, material), then outline
/// shells, particles and, in 2D on top, the world-space labels. Which object goes in which batch is
/// the <see cref="RenderCollector"/>'s; this submits the batches. Batches and arrays are kept from
/// frame to frame, so a steady scene draws without managed allocations.
///
/// The engine is left-handed as displayed and OpenGL right-handed, so every position goes to GL
/// with z negated; that mirror turns outside faces clockwise, hence front-face culling.
/// </summary>
internal sealed unsafe class Renderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>One compiled instancing shader and the uniform locations the renderer sets.</summary>
    private sealed class InstancedShader
    {
        public readonly Rl.Shader Shader;
        public readonly int LightDir, LightColor, Ambient, Shade, Inflate, Mvp, Colour;

        public InstancedShader(string vertex, string fragment)
        {
            Shader = LoadShaderFromMemory(vertex, fragment);
            if (Shader.Id == 0 || !IsShaderValid(Shader))
                throw new InvalidOperationException("An instancing shader did not compile (see the raylib log above).");
            // Raylib-cs 7 (raylib 5.5) feeds instance matrices through the model-matrix location.
            Shader.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
            Shader.Locs[(int)Rl.ShaderLocationIndex.MatrixMvp] = GetShaderLocation(Shader, "mvp");
            Shader.Locs[(int)Rl.ShaderLocationIndex.ColorDiffuse] = GetShaderLocation(Shader, "colDiffuse");
            LightDir = GetShaderLocation(Shader, "lightDir");
            LightColor = GetShaderLocation(Shader, "lightColor");
            Ambient = GetShaderLocation(Shader, "ambient");
            Shade = GetShaderLocation(Shader, "shade");
            Inflate = GetShaderLocation(Shader, "inflate");
            Mvp = Shader.Locs[(int)Rl.ShaderLocationIndex.MatrixMvp];
            Colour = Shader.Locs[(int)Rl.ShaderLocationIndex.ColorDiffuse];
        }
    }

    private readonly GpuCache _gpu;
    // Indexed by Program: textured or plain, smooth or flat.
    private readonly InstancedShader[] _shaders;

    private readonly RenderCollector _collector = new();

    // Batches with an object at least this share of the view height across count as big surfaces.
    private const float FlushShare = 0.5f;
    // A batch of this many triangles is worth a flush of its own (a long snake's body). Flushing
    // after every batch costs more than it overlaps.
    private const int FlushTriangles = 3000;
    // A busy frame flushes once more after its opaque pass, so the rasteriser works on those while
    // the outlines, blended things, labels and UI are submitted, and less is left for the swap to
    // wait on. A light frame would only pay for one more pass of the rasteriser's threads.
    private const int OpaqueFlushTriangles = 6000;

    private bool _flushed;
    private bool _perObject;
    private Rl.Camera3D _camera;
    private RenderView _view;

    public Renderer(GpuCache gpu)
    {
        _gpu = gpu;
        _shaders =
        [
            new InstancedShader(Shaders.PlainVertex, Shaders.PlainFragment),
            new InstancedShader(Shaders.InstancedVertex, Shaders.InstancedFragment),
            new InstancedShader(Shaders.FlatVertex, Shaders.FlatFragment),
            new InstancedShader(Shaders.FlatTexturedVertex, Shaders.FlatTexturedFragment),
        ];
    }

    public RenderStats Stats { get; } = new();

    /// <summary>Clears and draws the 3D scene and its labels. Call between BeginDrawing and EndDrawing.</summary>
    public void DrawWorld(World world, int width, int height, FontCache fonts) => DrawWorld(world, width, height, fonts, perObject: false);

    /// <summary>
    /// As <see cref="DrawWorld(World, int, int, FontCache)"/>; with <paramref name="perObject"/> every
    /// instance is its own draw call, the baseline the render benchmark compares instancing with.
    /// </summary>
    internal void DrawWorld(World world, int width, int height, FontCache fonts, bool perObject)
    {
        Stats.Reset();
        _perObject = perObject;
        _flushed = false;
        var cam = world.Render.MainCamera;
        if (cam == null)
        {
            ClearBackground(new Rl.Color(20, 22, 30, 255));
            return;
        }
        ClearBackground(ToRl(cam.Background));
        SetupCamera(cam, width, height);
        long collectStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _collector.Collect(world, _view);
        Stats.Culled = _collector.Culled;
        Stats.CollectMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(collectStart).TotalMilliseconds;

        Rl.Rlgl.SetClipPlanes(_view.Near, _view.Far); // read by BeginMode3D when it builds the projection
        BeginMode3D(_camera);
        SetLighting(world.Render.Settings);
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Rlgl.SetCullFace(CullFront);
        DrawPass(_collector.Pass(RenderPass.Opaque), unlitOverride: false);
        if (Stats.Triangles >= OpaqueFlushTriangles) GlFlush.Flush();

        Rl.Rlgl.SetCullFace(CullBack); // the shell's inner faces only: just the rim shows around the object
        DrawPass(_collector.Pass(RenderPass.Outline), unlitOverride: true);
        // Discs face the camera whichever way their axes turned, so they are drawn without culling.
        Rl.Rlgl.DisableBackfaceCulling();
        DrawPass(_collector.Pass(RenderPass.OutlineDisc), unlitOverride: true);
        Rl.Rlgl.EnableBackfaceCulling();

        Rl.Rlgl.SetCullFace(CullFront);
        Rl.Rlgl.DisableDepthMask();
        DrawPass(_collector.Pass(RenderPass.Transparent), unlitOverride: false);
        Rl.Rlgl.DisableBackfaceCulling();
        DrawPass(_collector.Pass(RenderPass.Particle), unlitOverride: true);
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.SetCullFace(CullBack);
        EndMode3D();

        long labelStart = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawLabels(fonts);
        Stats.LabelMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(labelStart).TotalMilliseconds;
    }

    // ---- camera ----

    /// <summary>The raylib camera of the last set-up view (the benchmark's naive path draws with it).</summary>
    internal Rl.Camera3D Camera => _camera;
    internal float Near => _view.Near;
    internal float Far => _view.Far;

    internal void SetupCamera(Engine.Camera cam, int width, int height)
    {
        _view = new RenderView(cam, width, height);
        _camera = new Rl.Camera3D
        {
            Position = Mirror(_view.Position),
            Target = Mirror(_view.Position + _view.Forward),
            Up = Mirror(_view.Up),
            FovY = _view.Orthographic ? 2f * cam.OrthographicSize : cam.FieldOfView,
            Projection = _view.Orthographic ? Rl.CameraProjection.Orthographic : Rl.CameraProjection.Perspective,
        };
    }

    internal static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    // ---- submission ----

    private void SetLighting(RenderSettings s)
    {
        var dir = Vector3.Normalize(Mirror(s.LightDirection));
        // As DrawMeshInstanced builds it: the rlgl transform (identity here), the view, the projection.
        var mvp = Rl.Raymath.MatrixMultiply(
            Rl.Raymath.MatrixMultiply(Rl.Rlgl.GetMatrixTransform(), Rl.Rlgl.GetMatrixModelview()),
            Rl.Rlgl.GetMatrixProjection());
        foreach (var sh in _shaders)
        {
            Rl.Rlgl.EnableShader(sh.Shader.Id);
            Rl.Rlgl.SetUniformMatrix(sh.Mvp, mvp);
            SetShaderValue(sh.Shader, sh.LightDir, dir, Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(sh.Shader, sh.LightColor, new Vector3(s.LightColor.R, s.LightColor.G, s.LightColor.B), Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(sh.Shader, sh.Ambient, new Vector3(s.Ambient.R, s.Ambient.G, s.Ambient.B), Rl.ShaderUniformDataType.Vec3);
        }
    }

    private static int Program(bool textured, bool flat) => (textured ? 1 : 0) + (flat ? 2 : 0);

    private void DrawPass(List<RenderBatch> batches, bool unlitOverride)
    {
        InstancedShader? current = null;
        bool anyTexture = false;
        foreach (var b in batches)
        {
            if (b.Count == 0) continue;
            var mat = b.Material;
            bool textured = mat?.MainTexture != null;
            var sh = _shaders[Program(textured, b.Mesh.FlatShaded)];
            if (sh != current)
            {
                Rl.Rlgl.EnableShader(sh.Shader.Id);
                current = sh;
            }
            if (textured)
            {
                Rl.Rlgl.ActiveTextureSlot(0);
                Rl.Rlgl.EnableTexture(_gpu.Get(mat!.MainTexture).Id);
                anyTexture = true;
            }
            // The material colour as raylib passes it: bytes over 255.
            var c = mat == null ? Rl.Color.White : ToRl(mat.Color);
            var colour = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            // 1 = fully lit, 0 = flat colour; emission moves a lit surface towards its unlit colour.
            float shade = unlitOverride || mat is { Unlit: true } ? 0f : 1f - (mat?.Emission ?? 0f);
            float inflate = b.Inflate;
            Rl.Rlgl.SetUniform(sh.Colour, &colour, (int)Rl.ShaderUniformDataType.Vec4, 1);
            Rl.Rlgl.SetUniform(sh.Shade, &shade, (int)Rl.ShaderUniformDataType.Float, 1);
            Rl.Rlgl.SetUniform(sh.Inflate, &inflate, (int)Rl.ShaderUniformDataType.Float, 1);
            var gpuMesh = _gpu.Get(b.Mesh);
            fixed (Matrix4x4* p = b.Instances)
            {
                if (!_perObject) b.Gpu.Draw(gpuMesh, sh.Shader, p, b.Count);
                else
                    for (int i = 0; i < b.Count; i++) b.Gpu.Draw(gpuMesh, sh.Shader, p + i, 1);
            }
            // The floor and walls take the most filling, and a big batch the most triangle work: let
            // the rasteriser start on them now instead of after the last call.
            int triangles = b.Mesh.TriangleCount * b.Count;
            if (!_flushed && b.MaxPixels >= FlushShare * _view.Height)
            {
                GlFlush.Flush();
                _flushed = true;
            }
            else if (triangles >= FlushTriangles) GlFlush.Flush();
            Stats.DrawCalls += _perObject ? b.Count : 1;
            Stats.Instances += b.Count;
            Stats.Triangles += triangles;
        }
        // Leave GL as raylib expects it for its own drawing afterwards.
        Rl.Rlgl.DisableVertexArray();
        if (anyTexture) Rl.Rlgl.DisableTexture();
        if (current != null) Rl.Rlgl.DisableShader();
    }

    // ---- labels ----

    internal void CollectLabels(World world) => _collector.CollectLabels(world, _view);

    /// <summary>Draws the labels the last collection placed, in its order; call after the 3D pass.</summary>
    internal void DrawLabels(FontCache fonts)
    {
        foreach (ref readonly var s in _collector.Labels)
        {
            var l = s.Label;
            var colour = l.Color.WithAlpha(l.Color.A * s.Alpha);
            var outline = l.OutlineColor.WithAlpha(l.OutlineColor.A * s.Alpha);
            fonts.DrawCentered(l.Text, s.Centre, s.Pixels, bold: true, colour, outline, MathF.Max(1f, s.Pixels / 12f));
            Stats.DrawCalls++;
        }
    }

    internal static Rl.Color ToRl(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        _collector.Dispose();
        foreach (var sh in _shaders) UnloadShader(sh.Shader);
    }
}
