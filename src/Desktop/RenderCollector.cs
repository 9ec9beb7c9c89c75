using System.Numerics;
using CoilRush.Engine;
using EColor = CoilRush.Engine.Color;
using EMaterial = CoilRush.Engine.Material;
using EMesh = CoilRush.Engine.Mesh;

namespace CoilRush.Desktop;

/// <summary>
/// Sorts a frame's registered renderers into batches, one per (mesh, material, pass), culled against
/// the view: the renderer then submits each batch as one instanced draw. No raylib here. Batches
/// and lists are kept from frame to frame, so a steady scene collects without managed allocations.
/// </summary>
internal sealed class RenderCollector : IDisposable
{
    // Round outlines smaller than this on screen are drawn as flat discs instead of shells.
    private const float DiscOutlinePixels = 64f;
    // Disc outlines never go thinner than this, so small snakes keep a visible rim.
    private const float MinOutlinePixels = 1f;

    private readonly Dictionary<(int Mesh, int Key, RenderPass Pass), RenderBatch> _batches = new();
    private readonly List<RenderBatch>[] _passes = [new(), new(), new(), new(), new()];
    private ScreenLabel[] _labels = new ScreenLabel[32];
    private int _labelCount;
    private long _drawIndex;
    private RenderView _view;

    /// <summary>The view of the last collection.</summary>
    public RenderView View => _view;

    /// <summary>Objects left out in the last collection: outside the view, or exactly behind an identical one.</summary>
    public int Culled { get; private set; }

    /// <summary>The batches of one pass with at least one instance, in the order they were first met this frame.</summary>
    public List<RenderBatch> Pass(RenderPass pass) => _passes[(int)pass];

    /// <summary>The world-space labels with text that show in the view, placed and faded, in drawing order (farthest from the centre first).</summary>
    public ReadOnlySpan<ScreenLabel> Labels => _labels.AsSpan(0, _labelCount);

    /// <summary>How many batches are kept, used this frame or not (they are forgotten after 600 frames unused).</summary>
    public int KeptBatches => _batches.Count;

    public void Collect(World world, in RenderView view)
    {
        _view = view;
        Culled = 0;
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
        _labelCount = 0;

        var items = world.Render.Items;
        for (int i = 0; i < items.Count; i++)
        {
            switch (items[i])
            {
                case MeshRenderer mr: AddRenderer(mr); break;
                case Outline o: AddOutline(o); break;
                case TextLabel3D l: AddLabel(l); break;
            }
        }
        LabelLayout.Arrange(_labels.AsSpan(0, _labelCount));
        CollectParticles(world);
    }

    /// <summary>Only the labels, for a frame drawn some other way.</summary>
    public void CollectLabels(World world, in RenderView view)
    {
        _view = view;
        _labelCount = 0;
        var items = world.Render.Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i] is TextLabel3D l) AddLabel(l);
        LabelLayout.Arrange(_labels.AsSpan(0, _labelCount));
    }

    private void AddLabel(TextLabel3D l)
    {
        if (l.Text.Length == 0) return;
        var world = l.Transform.WorldMatrix;
        if (!_view.ToScreen(world.Translation, out var centre, out float pxPerUnit)) return;
        // The label grows with what carries it: a big snake's level reads bigger, and its bounce shows.
        float scale = MathF.Sqrt(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        float natural = l.Size * scale * pxPerUnit;
        var s = new ScreenLabel { Label = l, Centre = centre, Pixels = LabelLayout.Pixels(l.Size * scale, pxPerUnit, _view.Height) };
        float halfWidth = LabelLayout.HalfWidth(s);
        if (centre.X < -halfWidth || centre.X > _view.Width + halfWidth || centre.Y < -s.Pixels || centre.Y > _view.Height + s.Pixels) return;
        s.Distance = Vector2.Distance(centre, new Vector2(0.5f * _view.Width, 0.5f * _view.Height)) / _view.Height;
        s.Alpha = LabelLayout.Alpha(s.Pixels, natural, s.Distance);
        if (_labelCount == _labels.Length) Array.Resize(ref _labels, _labelCount * 2);
        _labels[_labelCount++] = s;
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
        if (!InView(mesh, world, out _, out _, out float px)) { Culled++; return; }
        var pass = mat is { Transparent: true } || alpha < 0.999f ? RenderPass.Transparent : RenderPass.Opaque;
        if (!Get(mesh.ForPixels(px), mat?.Id ?? 0, pass, mat, 0f).Add(ToInstance(world, tint), px)) Culled++;
    }

    private void AddOutline(Outline o)
    {
        var c = o.OutlineColor;
        if (c.A <= 0f || o.OutlineWidth <= 0f) return;
        var mr = o.GameObject.GetComponent<MeshRenderer>();
        if (mr == null || !mr.Enabled || mr.Mesh is not { } mesh || mesh.TriangleCount == 0) return;
        var world = o.Transform.WorldMatrix;
        if (!InView(mesh, world, out var centre, out _, out float px)) return;
        if (mesh.RoundSilhouette && _view.Orthographic && px < DiscOutlinePixels)
        {
            AddOutlineDisc(world, centre, o.OutlineWidth, px, c);
            return;
        }
        int widthKey = (int)MathF.Round(o.OutlineWidth * 1000f);
        // The shell matches the stand-in the body is drawn with, so the rim stays even.
        if (!Get(mesh.ForPixels(px), widthKey, RenderPass.Outline, null, widthKey / 1000f).Add(ToInstance(world, c), px)) Culled++;
    }

    /// <summary>
    /// A sphere's outline in an orthographic view: the ellipse its silhouette projects to, grown by
    /// the outline width, as a flat polygon through its centre. The front half of the body covers
    /// the middle, as it covers a shell's back faces, at a fraction of the triangles.
    /// </summary>
    private void AddOutlineDisc(in Matrix4x4 world, Vector3 centre, float width, float px, EColor colour)
    {
        var right = _view.Right;
        var up = _view.Up;
        var forward = _view.Forward;
        // Screen-plane images of the sphere's three radii (radius 0.5 in mesh units).
        var r1 = new Vector3(world.M11, world.M12, world.M13) * 0.5f;
        var r2 = new Vector3(world.M21, world.M22, world.M23) * 0.5f;
        var r3 = new Vector3(world.M31, world.M32, world.M33) * 0.5f;
        var a1 = new Vector2(Vector3.Dot(r1, right), Vector3.Dot(r1, up));
        var a2 = new Vector2(Vector3.Dot(r2, right), Vector3.Dot(r2, up));
        var a3 = new Vector2(Vector3.Dot(r3, right), Vector3.Dot(r3, up));
        var (axis1, axis2, len1, len2) = EllipseAxes(a1, a2, a3);
        float pxPerUnit = _view.Height / (2f * _view.HalfHeight);
        float w = MathF.Max(width, MinOutlinePixels / pxPerUnit);
        // n sides stray r·(1/cos(π/n) − 1)/2 from the ellipse: within half a pixel 8 sides do up to
        // 22 px, 10 up to 36 and 14 up to 64 (the rim included); each side is a triangle to set up.
        int sides = px < 22f ? 8 : px < 36f ? 10 : px < 64f ? 14 : 20;
        // Halfway between the inscribed and the circumscribed polygon, so the rim stays even.
        float grow = 0.5f * (1f + 1f / MathF.Cos(MathF.PI / sides));
        var x = (axis1.X * right + axis1.Y * up) * (2f * (len1 + w) * grow);
        var y = (axis2.X * right + axis2.Y * up) * (2f * (len2 + w) * grow);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            centre.X, centre.Y, centre.Z, 1f);
        if (!Get(MeshFactory.Polygon(sides), 0, RenderPass.OutlineDisc, null, 0f).Add(ToInstance(m, colour), px)) Culled++;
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
                if (!_view.Visible(p.Position, p.Size)) continue;
                if (disc)
                {
                    float px = p.Size * _view.PixelsPerUnit(p.Position);
                    var sx = _view.Right * p.Size;
                    var sy = _view.Up * p.Size;
                    var sz = _view.Forward * p.Size;
                    var m = new Matrix4x4(
                        sx.X, sx.Y, sx.Z, 0f,
                        sy.X, sy.Y, sy.Z, 0f,
                        sz.X, sz.Y, sz.Z, 0f,
                        p.Position.X, p.Position.Y, p.Position.Z, 1f);
                    Get(MeshFactory.Polygon(px < 6f ? 6 : px < 16f ? 8 : 12), 0, RenderPass.Particle, null, 0f).Add(ToInstance(m, p.Color), px);
                }
                else
                {
                    var m = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(p.Position);
                    Get(mesh, 0, RenderPass.Particle, null, 0f).Add(ToInstance(m, p.Color), 0f);
                }
            }
        }
    }

    /// <summary>
    /// Whether the mesh's bounding sphere under this matrix is in view, and how many pixels across
    /// it is: the mesh's true radius at its largest scale, so a stand-in applies at the size the
    /// object shows (a box's diagonal would make a gem look 1.6 times its size).
    /// </summary>
    private bool InView(EMesh mesh, in Matrix4x4 world, out Vector3 centre, out float radius, out float pixels)
    {
        centre = Vector3.Transform(mesh.BoundsCenter, world);
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        radius = mesh.Radius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        pixels = 0f;
        if (!_view.Visible(centre, radius)) return false;
        pixels = 2f * radius * _view.PixelsPerUnit(centre);
        return true;
    }

    private RenderBatch Get(EMesh mesh, int key, RenderPass pass, EMaterial? material, float inflate)
    {
        if (!_batches.TryGetValue((mesh.Id, key, pass), out var b))
        {
            b = new RenderBatch { Mesh = mesh, Material = material, Pass = pass, Inflate = inflate };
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

    public void Dispose()
    {
        foreach (var b in _batches.Values) b.Dispose();
        _batches.Clear();
    }
}
