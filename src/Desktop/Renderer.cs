using System.Numerics;
using CoilRush.Engine;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = CoilRush.Engine.Color;
using EMaterial = CoilRush.Engine.Material;
using EMesh = CoilRush.Engine.Mesh;

namespace CoilRush.Desktop;

/// <summary>
/// Draws the world's registered renderers: one instanced draw per (mesh, material), then outline
/// shells, particles and, in 2D on top, the world-space labels. Batches and arrays are kept from
/// frame to frame, so a steady scene draws without managed allocations.
///
/// The engine is left-handed as displayed and OpenGL right-handed, so every position goes to GL
/// with z negated; that mirror turns outside faces clockwise, hence front-face culling.
/// </summary>
internal sealed unsafe class Renderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private enum Pass { Opaque, Transparent, Outline, OutlineDisc, Particle }

    // Round outlines smaller than this on screen are drawn as flat discs instead of shells.
    private const float DiscOutlinePixels = 64f;
    // Disc outlines never go thinner than this, so small snakes keep a visible rim.
    private const float MinOutlinePixels = 1f;

    private sealed class Batch : IDisposable
    {
        public EMesh Mesh = null!;
        public EMaterial? Material;
        public Pass Pass;
        public float Inflate;
        public Matrix4x4[] Instances = new Matrix4x4[16];
        public int Count;
        public long LastUsed;
        /// <summary>The largest of this frame's instances, in pixels across.</summary>
        public float MaxPixels;
        public readonly InstanceArray Gpu = new();

        /// <summary>Adds an instance; false when it repeats the one before and is left out.</summary>
        public bool Add(in Matrix4x4 m, float pixels)
        {
            // A body that has not unrolled yet lies stacked on one spot, segment on identical segment.
            // Opaque copies redraw the same pixels at the same depth; blended ones would darken.
            if (Count > 0 && Pass != Pass.Transparent && Pass != Pass.Particle && Instances[Count - 1] == m) return false;
            if (pixels > MaxPixels) MaxPixels = pixels;
            if (Count == Instances.Length) Array.Resize(ref Instances, Count * 2);
            Instances[Count++] = m;
            return true;
        }

        public void Dispose() => Gpu.Dispose();
    }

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
    private readonly InstancedShader _textured, _plain;

    private readonly Dictionary<(int Mesh, int Key, Pass Pass), Batch> _batches = new();
    private readonly List<Batch>[] _passes = [new(), new(), new(), new(), new()];
    private readonly List<TextLabel3D> _labels = new();

    // Batches with an object at least this share of the view height across count as big surfaces.
    private const float FlushShare = 0.5f;
    // A batch of this many triangles is worth a flush of its own (a long snake's body). Flushing
    // after every batch costs more than it overlaps.
    private const int FlushTriangles = 3000;

    private long _drawIndex;
    private bool _flushed;
    private Rl.Camera3D _camera;
    private Vector3 _camPos, _camRight, _camUp, _camForward;
    private float _halfHeight, _halfWidth, _tanHalfFov, _near, _far, _aspect, _height;
    private bool _ortho;

    public Renderer(GpuCache gpu)
    {
        _gpu = gpu;
        _textured = new InstancedShader(Shaders.InstancedVertex, Shaders.InstancedFragment);
        _plain = new InstancedShader(Shaders.PlainVertex, Shaders.PlainFragment);
    }

    public RenderStats Stats { get; } = new();

    /// <summary>Clears and draws the 3D scene and its labels. Call between BeginDrawing and EndDrawing.</summary>
    public void DrawWorld(World world, int width, int height, FontCache fonts)
    {
        Stats.Reset();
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
        Collect(world);
        Stats.CollectMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(collectStart).TotalMilliseconds;

        Rl.Rlgl.SetClipPlanes(_near, _far); // read by BeginMode3D when it builds the projection
        BeginMode3D(_camera);
        SetLighting(world.Render.Settings);
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Rlgl.SetCullFace(CullFront);
        DrawPass(_passes[(int)Pass.Opaque], unlitOverride: false);

        Rl.Rlgl.SetCullFace(CullBack); // the shell's inner faces only: just the rim shows around the object
        DrawPass(_passes[(int)Pass.Outline], unlitOverride: true);
        // Discs face the camera whichever way their axes turned, so they are drawn without culling.
        Rl.Rlgl.DisableBackfaceCulling();
        DrawPass(_passes[(int)Pass.OutlineDisc], unlitOverride: true);
        Rl.Rlgl.EnableBackfaceCulling();

        Rl.Rlgl.SetCullFace(CullFront);
        Rl.Rlgl.DisableDepthMask();
        DrawPass(_passes[(int)Pass.Transparent], unlitOverride: false);
        Rl.Rlgl.DisableBackfaceCulling();
        DrawPass(_passes[(int)Pass.Particle], unlitOverride: true);
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.SetCullFace(CullBack);
        EndMode3D();

        DrawLabels(width, height, fonts);
    }

    // ---- camera ----

    /// <summary>The raylib camera of the last set-up view (the benchmark's naive path draws with it).</summary>
    internal Rl.Camera3D Camera => _camera;
    internal float Near => _near;
    internal float Far => _far;

    internal void SetupCamera(Engine.Camera cam, int width, int height)
    {
        var t = cam.Transform;
        _camPos = t.Position + cam.ShakeOffset;
        _camForward = t.Forward;
        _camUp = t.Up;
        _camRight = t.Right;
        _ortho = cam.Orthographic;
        _near = MathF.Max(cam.Near, 0.001f);
        _far = MathF.Max(cam.Far, _near + 0.01f);
        float aspect = height > 0 ? width / (float)height : 1f;
        _tanHalfFov = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        _halfHeight = cam.OrthographicSize;
        _halfWidth = _halfHeight * aspect;
        _aspect = aspect;
        _height = MathF.Max(height, 1);

        _camera = new Rl.Camera3D
        {
            Position = Mirror(_camPos),
            Target = Mirror(_camPos + _camForward),
            Up = Mirror(_camUp),
            FovY = _ortho ? 2f * cam.OrthographicSize : cam.FieldOfView,
            Projection = _ortho ? Rl.CameraProjection.Orthographic : Rl.CameraProjection.Perspective,
        };
    }

    private bool Visible(Vector3 centre, float radius)
    {
        var d = centre - _camPos;
        float z = Vector3.Dot(d, _camForward);
        if (z < _near - radius || z > _far + radius) return false;
        float hh = _ortho ? _halfHeight : z * _tanHalfFov;
        float hw = _ortho ? _halfWidth : hh * _aspect;
        // A sphere's reach sideways in a perspective view grows a little with the angle; 1.5 covers wide lenses.
        float r = _ortho ? radius : radius * 1.5f;
        return MathF.Abs(Vector3.Dot(d, _camRight)) <= hw + r && MathF.Abs(Vector3.Dot(d, _camUp)) <= hh + r;
    }

    // ---- collection ----

    private void Collect(World world)
    {
        foreach (var p in _passes) p.Clear();
        foreach (var b in _batches.Values)
        {
            b.Count = 0;
            b.MaxPixels = 0f;
        }
        // Forget batches of meshes and materials that stopped being drawn, so churn cannot grow the table.
        if (++_drawIndex % 600 == 0)
            foreach (var (key, b) in _batches)
                if (_drawIndex - b.LastUsed > 600)
                {
                    b.Dispose();
                    _batches.Remove(key);
                }
        _labels.Clear();

        var items = world.Render.Items;
        for (int i = 0; i < items.Count; i++)
        {
            switch (items[i])
            {
                case MeshRenderer mr: AddRenderer(mr); break;
                case Outline o: AddOutline(o); break;
                case TextLabel3D l: if (l.Text.Length > 0) _labels.Add(l); break;
            }
        }
        CollectParticles(world);
    }

    private void AddRenderer(MeshRenderer mr)
    {
        var mesh = mr.Mesh;
        if (mesh == null || mesh.TriangleCount == 0) return;
        var tint = mr.Tint;
        var mat = mr.Material;
        float alpha = tint.A * (mat?.Color.A ?? 1f);
        if (alpha <= 0f) return;
        var world = mr.Transform.WorldMatrix;
        if (!InView(mesh, world, out _, out _, out float px)) { Stats.Culled++; return; }
        var pass = mat is { Transparent: true } || alpha < 0.999f ? Pass.Transparent : Pass.Opaque;
        if (!Get(mesh.ForPixels(px), mat?.Id ?? 0, pass, mat, 0f).Add(ToInstance(world, tint), px)) Stats.Culled++;
    }

    private void AddOutline(Outline o)
    {
        var c = o.OutlineColor;
        if (c.A <= 0f || o.OutlineWidth <= 0f) return;
        var mr = o.GameObject.GetComponent<MeshRenderer>();
        if (mr == null || !mr.Enabled || mr.Mesh is not { } mesh || mesh.TriangleCount == 0) return;
        var world = o.Transform.WorldMatrix;
        if (!InView(mesh, world, out var centre, out _, out float px)) return;
        if (mesh.RoundSilhouette && _ortho && px < DiscOutlinePixels)
        {
            AddOutlineDisc(world, centre, o.OutlineWidth, px, c);
            return;
        }
        int widthKey = (int)MathF.Round(o.OutlineWidth * 1000f);
        // The shell matches the stand-in the body is drawn with, so the rim stays even.
        if (!Get(mesh.ForPixels(px), widthKey, Pass.Outline, null, widthKey / 1000f).Add(ToInstance(world, c), px)) Stats.Culled++;
    }

    /// <summary>
    /// A sphere's outline in an orthographic view: the ellipse its silhouette projects to, grown by
    /// the outline width, as a flat polygon through its centre. The front half of the body covers
    /// the middle, as it covers a shell's back faces, at a fraction of the triangles.
    /// </summary>
    private void AddOutlineDisc(in Matrix4x4 world, Vector3 centre, float width, float px, EColor colour)
    {
        // Screen-plane images of the sphere's three radii (radius 0.5 in mesh units).
        var r1 = new Vector3(world.M11, world.M12, world.M13) * 0.5f;
        var r2 = new Vector3(world.M21, world.M22, world.M23) * 0.5f;
        var r3 = new Vector3(world.M31, world.M32, world.M33) * 0.5f;
        var a1 = new Vector2(Vector3.Dot(r1, _camRight), Vector3.Dot(r1, _camUp));
        var a2 = new Vector2(Vector3.Dot(r2, _camRight), Vector3.Dot(r2, _camUp));
        var a3 = new Vector2(Vector3.Dot(r3, _camRight), Vector3.Dot(r3, _camUp));
        var (axis1, axis2, len1, len2) = EllipseAxes(a1, a2, a3);
        float pxPerUnit = _height / (2f * _halfHeight);
        float w = MathF.Max(width, MinOutlinePixels / pxPerUnit);
        // 14 sides stay within half a pixel of the ellipse up to 64 px; each side is a triangle to set up.
        int sides = px < 16f ? 10 : px < 64f ? 14 : 20;
        // Halfway between the inscribed and the circumscribed polygon, so the rim stays even.
        float grow = 0.5f * (1f + 1f / MathF.Cos(MathF.PI / sides));
        var x = (axis1.X * _camRight + axis1.Y * _camUp) * (2f * (len1 + w) * grow);
        var y = (axis2.X * _camRight + axis2.Y * _camUp) * (2f * (len2 + w) * grow);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            _camForward.X, _camForward.Y, _camForward.Z, 0f,
            centre.X, centre.Y, centre.Z, 1f);
        if (!Get(MeshFactory.Polygon(sides), 0, Pass.OutlineDisc, null, 0f).Add(ToInstance(m, colour), px)) Stats.Culled++;
    }

    /// <summary>
    /// Principal axes (unit, screen plane) and semi-axis lengths of the ellipse that is the image of
    /// the unit ball under the 2×3 map with columns a1, a2, a3: the eigenvectors of A·Aᵀ.
    /// </summary>
    internal static (Vector2 Axis1, Vector2 Axis2, float Len1, float Len2) EllipseAxes(Vector2 a1, Vector2 a2, Vector2 a3)
    {
        float q11 = a1.X * a1.X + a2.X * a2.X + a3.X * a3.X;
        float q22 = a1.Y * a1.Y + a2.Y * a2.Y + a3.Y * a3.Y;
        float q12 = a1.X * a1.Y + a2.X * a2.Y + a3.X * a3.Y;
        float half = 0.5f * (q11 + q22);
        float d = MathF.Sqrt(0.25f * (q11 - q22) * (q11 - q22) + q12 * q12);
        float l1 = half + d, l2 = MathF.Max(half - d, 0f);
        Vector2 e1;
        if (MathF.Abs(q12) > 1e-12f * MathF.Max(l1, 1e-30f)) e1 = Vector2.Normalize(new Vector2(l1 - q22, q12));
        else e1 = q11 >= q22 ? Vector2.UnitX : Vector2.UnitY;
        return (e1, new Vector2(-e1.Y, e1.X), MathF.Sqrt(l1), MathF.Sqrt(l2));
    }

    private void CollectParticles(World world)
    {
        var effects = world.Render.Particles;
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            var ps = fx.Particles;
            if (ps.Length == 0) continue;
            var mesh = fx.Shape;
            // Particles are unlit, so a sphere looks exactly like a disc facing the camera.
            bool disc = mesh.RoundSilhouette;
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                if (p.Color.A <= 0f || p.Size <= 0f) continue;
                if (!Visible(p.Position, p.Size)) continue;
                if (disc)
                {
                    float px = p.Size * PixelsPerUnit(p.Position);
                    var sx = _camRight * p.Size;
                    var sy = _camUp * p.Size;
                    var sz = _camForward * p.Size;
                    var m = new Matrix4x4(
                        sx.X, sx.Y, sx.Z, 0f,
                        sy.X, sy.Y, sy.Z, 0f,
                        sz.X, sz.Y, sz.Z, 0f,
                        p.Position.X, p.Position.Y, p.Position.Z, 1f);
                    Get(MeshFactory.Polygon(px < 6f ? 6 : px < 16f ? 8 : 12), 0, Pass.Particle, null, 0f).Add(ToInstance(m, p.Color), px);
                }
                else
                {
                    var m = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(p.Position);
                    Get(mesh, 0, Pass.Particle, null, 0f).Add(ToInstance(m, p.Color), 0f);
                }
            }
        }
    }

    private float PixelsPerUnit(Vector3 p)
    {
        if (_ortho) return _height / (2f * _halfHeight);
        float z = MathF.Max(Vector3.Dot(p - _camPos, _camForward), _near);
        return _height / (2f * z * _tanHalfFov);
    }

    /// <summary>Whether the mesh's bounding sphere under this matrix is in view, and how many pixels across it is.</summary>
    private bool InView(EMesh mesh, in Matrix4x4 world, out Vector3 centre, out float radius, out float pixels)
    {
        centre = Vector3.Transform(mesh.BoundsCenter, world);
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        radius = mesh.BoundsSize.Length() * 0.5f * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        pixels = 0f;
        if (!Visible(centre, radius)) return false;
        // The bounds' diagonal overstates a round mesh by √3; its largest axis is the fairer size.
        float extent = mesh.RoundSilhouette ? radius / 1.7320508f : radius;
        pixels = 2f * extent * PixelsPerUnit(centre);
        return true;
    }

    private Batch Get(EMesh mesh, int key, Pass pass, EMaterial? material, float inflate)
    {
        if (!_batches.TryGetValue((mesh.Id, key, pass), out var b))
        {
            b = new Batch { Mesh = mesh, Material = material, Pass = pass, Inflate = inflate };
            _batches.Add((mesh.Id, key, pass), b);
        }
        if (b.Count == 0)
        {
            b.Material = material;
            b.LastUsed = _drawIndex;
            _passes[(int)pass].Add(b);
        }
        return b;
    }

    /// <summary>
    /// The engine's row-vector world matrix mirrored in z, in the order GL reads the instance
    /// attribute: each row here is a column of the shader's matrix, whose bottom row (the fourth
    /// value of each) carries the instance colour.
    /// </summary>
    internal static Matrix4x4 ToInstance(in Matrix4x4 w, EColor c) => new(
        w.M11, w.M12, -w.M13, c.R,
        w.M21, w.M22, -w.M23, c.G,
        w.M31, w.M32, -w.M33, c.B,
        w.M41, w.M42, -w.M43, c.A);

    internal static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    // ---- submission ----

    private void SetLighting(RenderSettings s)
    {
        var dir = Vector3.Normalize(Mirror(s.LightDirection));
        // As DrawMeshInstanced builds it: the rlgl transform (identity here), the view, the projection.
        var mvp = Rl.Raymath.MatrixMultiply(
            Rl.Raymath.MatrixMultiply(Rl.Rlgl.GetMatrixTransform(), Rl.Rlgl.GetMatrixModelview()),
            Rl.Rlgl.GetMatrixProjection());
        foreach (var sh in (ReadOnlySpan<InstancedShader>)[_textured, _plain])
        {
            Rl.Rlgl.EnableShader(sh.Shader.Id);
            Rl.Rlgl.SetUniformMatrix(sh.Mvp, mvp);
            SetShaderValue(sh.Shader, sh.LightDir, dir, Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(sh.Shader, sh.LightColor, new Vector3(s.LightColor.R, s.LightColor.G, s.LightColor.B), Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(sh.Shader, sh.Ambient, new Vector3(s.Ambient.R, s.Ambient.G, s.Ambient.B), Rl.ShaderUniformDataType.Vec3);
        }
    }

    private void DrawPass(List<Batch> batches, bool unlitOverride)
    {
        InstancedShader? current = null;
        bool textured = false;
        foreach (var b in batches)
        {
            if (b.Count == 0) continue;
            var mat = b.Material;
            var sh = mat?.MainTexture != null ? _textured : _plain;
            if (sh != current)
            {
                Rl.Rlgl.EnableShader(sh.Shader.Id);
                current = sh;
            }
            if (sh == _textured)
            {
                Rl.Rlgl.ActiveTextureSlot(0);
                Rl.Rlgl.EnableTexture(_gpu.Get(mat!.MainTexture).Id);
                textured = true;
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
            fixed (Matrix4x4* p = b.Instances) b.Gpu.Draw(gpuMesh, sh.Shader, p, b.Count);
            // The floor and walls take the most filling, and a big batch the most triangle work: let
            // the rasteriser start on them now instead of after the last call.
            int triangles = b.Mesh.TriangleCount * b.Count;
            if (!_flushed && b.MaxPixels >= FlushShare * _height)
            {
                GlFlush.Flush();
                _flushed = true;
            }
            else if (triangles >= FlushTriangles) GlFlush.Flush();
            Stats.DrawCalls++;
            Stats.Instances += b.Count;
            Stats.Triangles += triangles;
        }
        // Leave GL as raylib expects it for its own drawing afterwards.
        Rl.Rlgl.DisableVertexArray();
        if (textured) Rl.Rlgl.DisableTexture();
        if (current != null) Rl.Rlgl.DisableShader();
    }

    // ---- labels ----

    internal void CollectLabels(World world)
    {
        _labels.Clear();
        foreach (var item in world.Render.Items)
            if (item is TextLabel3D l && l.Text.Length > 0) _labels.Add(l);
    }

    internal void DrawLabels(int width, int height, FontCache fonts)
    {
        foreach (var l in _labels)
        {
            var pos = l.Transform.Position;
            float z = Vector3.Dot(pos - _camPos, _camForward);
            if (z < _near) continue;
            float worldToPx = _ortho ? height / (2f * _halfHeight) : height / (2f * z * _tanHalfFov);
            float px = l.Size * worldToPx;
            if (px < 2f) continue;
            var screen = GetWorldToScreenEx(Mirror(pos), _camera, width, height);
            if (screen.X < -px * 8 || screen.X > width + px * 8 || screen.Y < -px || screen.Y > height + px) continue;
            fonts.DrawCentered(l.Text, screen, px, bold: true, l.Color, l.OutlineColor, MathF.Max(1f, px / 12f));
            Stats.DrawCalls++;
        }
    }

    internal static Rl.Color ToRl(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        foreach (var b in _batches.Values) b.Dispose();
        _batches.Clear();
        UnloadShader(_textured.Shader);
        UnloadShader(_plain.Shader);
    }
}
