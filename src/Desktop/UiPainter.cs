using System.Numerics;
using CoilRush.Engine;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = CoilRush.Engine.Color;

namespace CoilRush.Desktop;

/// <summary>
/// Paints the UI model's flattened draw commands in window pixels on top of the 3D frame.
/// Rects and circles go through rlgl triangles of our own, so texture, fill and rotation combine
/// freely; rounded rects and rings use raylib's shapes.
/// </summary>
internal sealed unsafe class UiPainter
{
    private const int Triangles = 0x0004;
    private const int Quads = 0x0007;

    private readonly GpuCache _gpu;
    private readonly FontCache _fonts;
    private readonly Vector2[] _poly = new Vector2[200];

    public UiPainter(GpuCache gpu, FontCache fonts)
    {
        _gpu = gpu;
        _fonts = fonts;
    }

    public int DrawCalls { get; private set; }

    /// <summary>
    /// The atlas's prepare pass over a frame's commands: the lines of text <see cref="Paint"/> will
    /// draw from it are looked up and the missing ones given a place. Draws nothing.
    /// </summary>
    public void Prepare(List<UIDrawCommand> commands)
    {
        foreach (ref readonly var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands))
        {
            if (c.Kind != UIDrawKind.Text || c.Rect.Z <= 0f || c.Rect.W <= 0f || string.IsNullOrEmpty(c.Text) || c.FontSize < 1f || c.RotationDegrees != 0f) continue;
            _fonts.DrawInRect(c.Text, c.Rect, c.FontSize, c.Bold, c.Align, c.Color, c.OutlineColor, c.OutlineWidth, keep: true);
        }
    }

    public void Paint(List<UIDrawCommand> commands)
    {
        DrawCalls = 0;
        // Our own triangles come in either winding once rotated or mirrored.
        Rl.Rlgl.DisableBackfaceCulling();
        _clip = null;
        foreach (ref readonly var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands))
        {
            if (c.Kind is UIDrawKind.ClipBegin or UIDrawKind.ClipEnd)
            {
                SetClip(c.Rect.Z >= 0f && c.Rect.W >= 0f ? new Rect(c.Rect.X, c.Rect.Y, c.Rect.Z, c.Rect.W) : null);
                continue;
            }
            if (c.Rect.Z <= 0f || c.Rect.W <= 0f) continue;
            if (c.Kind == UIDrawKind.FocusRing)
            {
                FocusRing(in c);
            }
            else if (c.Kind == UIDrawKind.Text)
            {
                if (string.IsNullOrEmpty(c.Text) || c.FontSize < 1f) continue;
                bool rotated = c.RotationDegrees != 0f;
                if (rotated) BeginRotation(in c);
                // A turned line is drawn directly: the atlas's quad would be resampled.
                _fonts.DrawInRect(c.Text, c.Rect, c.FontSize, c.Bold, c.Align, c.Color, c.OutlineColor, c.OutlineWidth, keep: !rotated);
                if (rotated) Rl.Rlgl.PopMatrix();
            }
            else
            {
                PaintImage(in c);
            }
            DrawCalls++;
        }
        Rl.Rlgl.DrawRenderBatchActive();
        SetClip(null); // a list cut short by a hiding backdrop may leave one open
        Rl.Rlgl.EnableBackfaceCulling();
    }

    // The clip the draw list has open now, in window pixels; null draws everywhere.
    private Rect? _clip;

    private void SetClip(Rect? clip)
    {
        if (_clip == null && clip == null) return;
        _clip = clip;
        Scissor(clip);
    }

    /// <summary>raylib's scissor (it flushes the batch first); whole pixels that cover the rect.</summary>
    private static void Scissor(Rect? r)
    {
        if (r is not { } c)
        {
            EndScissorMode();
            return;
        }
        int x = (int)MathF.Floor(c.X), y = (int)MathF.Floor(c.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(c.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(c.YMax) - y);
        BeginScissorMode(x, y, w, h);
    }

    // Turns everything drawn until PopMatrix about the rect's centre, the same way Place turns points.
    private static void BeginRotation(in UIDrawCommand c)
    {
        float cx = c.Rect.X + c.Rect.Z * 0.5f, cy = c.Rect.Y + c.Rect.W * 0.5f;
        Rl.Rlgl.PushMatrix();
        Rl.Rlgl.Translatef(cx, cy, 0f);
        Rl.Rlgl.Rotatef(-c.RotationDegrees, 0f, 0f, 1f);
        Rl.Rlgl.Translatef(-cx, -cy, 0f);
    }

    private void PaintImage(in UIDrawCommand c)
    {
        bool border = c.OutlineWidth > 0f && c.OutlineColor.A > 0f;
        if (c.Color.A <= 0f && !border) return;
        float amount = c.Fill == FillMethod.None ? 1f : Math.Clamp(c.FillAmount, 0f, 1f);
        if (amount <= 0f && !border) return;

        // Rects and circles turn their own points (Place); raylib's rounded rects, rings and lines
        // are turned by the matrix about the same centre.
        bool turned = c.RotationDegrees != 0f;
        if (c.Color.A > 0f && amount > 0f)
        {
            switch (c.Shape)
            {
                case ImageShape.Rect: FillRect(in c, amount); break;
                case ImageShape.Circle: FillCircle(in c, amount); break;
                case ImageShape.RoundedRect:
                    if (turned) BeginRotation(in c);
                    Clipped(in c, amount, static (self, cmd) => self.FillRounded(in cmd));
                    if (turned) Rl.Rlgl.PopMatrix();
                    break;
                case ImageShape.Ring:
                    if (turned) BeginRotation(in c);
                    FillRing(in c, amount);
                    if (turned) Rl.Rlgl.PopMatrix();
                    break;
            }
        }
        if (border)
        {
            if (turned) BeginRotation(in c);
            Border(in c);
            if (turned) Rl.Rlgl.PopMatrix();
        }
    }

    // ---- rects ----

    private void FillRect(in UIDrawCommand c, float amount)
    {
        var r = c.Rect;
        if (c.Fill == FillMethod.Radial360 && amount < 1f)
        {
            int n = RectSector(r, amount);
            Fan(in c, n);
            return;
        }
        // The filled part as a sub-rectangle in 0..1 of the full rect.
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (c.Fill == FillMethod.Horizontal) u1 = amount;
        else if (c.Fill == FillMethod.Vertical) v0 = 1f - amount;
        var tex = _gpu.Get(c.Texture);
        BeginWithTexture(Quads, tex.Id);
        SetColor(c.Color);
        Rl.Rlgl.Normal3f(0, 0, 1);
        Corner(in c, u0, v0);
        Corner(in c, u0, v1);
        Corner(in c, u1, v1);
        Corner(in c, u1, v0);
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
    }

    // A point at (u, v) in the rect's unit square, rotated about the rect's centre.
    private static void Corner(in UIDrawCommand c, float u, float v)
    {
        var p = Place(in c, new Vector2(c.Rect.X + u * c.Rect.Z, c.Rect.Y + v * c.Rect.W));
        Rl.Rlgl.TexCoord2f(u, v);
        Rl.Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A point of the command's unturned rect where the command draws it: turned about the rect's centre.</summary>
    internal static Vector2 Place(in UIDrawCommand c, Vector2 p)
    {
        if (c.RotationDegrees == 0f) return p;
        var centre = new Vector2(c.Rect.X + c.Rect.Z * 0.5f, c.Rect.Y + c.Rect.W * 0.5f);
        float a = -c.RotationDegrees * MathF.PI / 180f; // positive turns anticlockwise on screen, as in Unity
        var d = p - centre;
        var (s, co) = MathF.SinCos(a);
        return centre + new Vector2(d.X * co - d.Y * s, d.X * s + d.Y * co);
    }

    /// <summary>Outline of the part of the rect swept clockwise from 12 o'clock; writes _poly[0..n).</summary>
    private int RectSector(Vector4 r, float amount)
    {
        var centre = new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f);
        int n = 0;
        _poly[n++] = new Vector2(centre.X, r.Y);
        // Corners clockwise from the top right, each at its angle from the top.
        Span<Vector2> corners = [new(r.X + r.Z, r.Y), new(r.X + r.Z, r.Y + r.W), new(r.X, r.Y + r.W), new(r.X, r.Y)];
        float end = amount * MathF.Tau;
        foreach (var k in corners)
        {
            if (Angle(centre, k) < end) _poly[n++] = k;
            else break;
        }
        _poly[n++] = RayToRect(centre, r, end);
        return n;
    }

    private static float Angle(Vector2 centre, Vector2 p)
    {
        float a = MathF.Atan2(p.X - centre.X, centre.Y - p.Y);
        return a < 0 ? a + MathF.Tau : a;
    }

    private static Vector2 RayToRect(Vector2 centre, Vector4 r, float angle)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float hx = r.Z * 0.5f, hy = r.W * 0.5f;
        float tx = MathF.Abs(dir.X) > 1e-6f ? hx / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? hy / MathF.Abs(dir.Y) : float.MaxValue;
        return centre + dir * MathF.Min(tx, ty);
    }

    // ---- circles ----

    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 24, 120);

    private void FillCircle(in UIDrawCommand c, float amount)
    {
        if (c.Fill is FillMethod.Horizontal or FillMethod.Vertical && amount < 1f)
        {
            Clipped(in c, amount, static (self, cmd) => self.FillCircle(in cmd, 1f));
            return;
        }
        var r = c.Rect;
        var centre = new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f);
        float sweep = c.Fill == FillMethod.Radial360 ? amount : 1f;
        int segs = Math.Min(Segments(MathF.Max(r.Z, r.W) * 0.5f), _poly.Length - 2);
        int steps = Math.Max(1, (int)MathF.Ceiling(segs * sweep));
        int n = 0;
        for (int i = 0; i <= steps; i++)
        {
            float a = sweep * MathF.Tau * i / steps;
            _poly[n++] = centre + new Vector2(MathF.Sin(a) * r.Z * 0.5f, -MathF.Cos(a) * r.W * 0.5f);
        }
        if (sweep < 1f) Fan(in c, n);
        else FanClosed(in c, n - 1);
    }

    private void FillRing(in UIDrawCommand c, float amount)
    {
        if (c.Fill is FillMethod.Horizontal or FillMethod.Vertical && amount < 1f)
        {
            Clipped(in c, amount, static (self, cmd) => self.FillRing(in cmd, 1f));
            return;
        }
        var r = c.Rect;
        var centre = new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f);
        float outer = MathF.Min(r.Z, r.W) * 0.5f;
        float thickness = c.ShapeParam > 0 ? c.ShapeParam : outer * 0.2f;
        float inner = MathF.Max(0f, outer - thickness);
        float sweep = c.Fill == FillMethod.Radial360 ? amount : 1f;
        // raylib measures angles clockwise from 3 o'clock on a y-down screen.
        DrawRing(centre, inner, outer, -90f, -90f + 360f * sweep, Segments(outer), Renderer.ToRl(c.Color));
    }

    private void FillRounded(in UIDrawCommand c)
    {
        var r = c.Rect;
        float radius = c.ShapeParam > 0 ? c.ShapeParam : MathF.Min(r.Z, r.W) * 0.25f;
        float roundness = Math.Clamp(2f * radius / MathF.Min(r.Z, r.W), 0f, 1f);
        var rect = new Rl.Rectangle(r.X, r.Y, r.Z, r.W);
        if (c.Texture != null)
        {
            var tex = _gpu.Get(c.Texture);
            DrawTexturePro(tex, new Rl.Rectangle(0, 0, tex.Width, tex.Height), rect, Vector2.Zero, 0f, Renderer.ToRl(c.Color));
        }
        else
        {
            DrawRectangleRounded(rect, roundness, Math.Clamp((int)(radius / 2), 4, 16), Renderer.ToRl(c.Color));
        }
    }

    /// <summary>Horizontal and vertical fills of curved shapes: paint the whole shape under a scissor.</summary>
    private void Clipped(in UIDrawCommand c, float amount, Action<UiPainter, UIDrawCommand> paint)
    {
        if (c.Fill == FillMethod.None || amount >= 1f || c.Fill == FillMethod.Radial360)
        {
            paint(this, c);
            return;
        }
        var r = c.Rect;
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y), w = (int)MathF.Ceiling(r.Z), h = (int)MathF.Ceiling(r.W);
        if (c.Fill == FillMethod.Horizontal) w = (int)MathF.Ceiling(r.Z * amount);
        else { int fh = (int)MathF.Ceiling(r.W * amount); y += h - fh; h = fh; }
        if (w <= 0 || h <= 0) return;
        var fill = new Rect(x, y, w, h);
        if (_clip is { } outer)
        {
            fill = fill.Intersect(in outer);
            if (fill.Width <= 0f || fill.Height <= 0f) return;
        }
        Scissor(fill);
        paint(this, c);
        Scissor(_clip);
    }

    // ---- borders ----

    /// <summary>
    /// The keyboard focus: a bright band round the outside of the rect, edged in dark on both sides.
    /// raylib draws a rounded rect's lines outwards from the rect it is given.
    /// </summary>
    private static void FocusRing(in UIDrawCommand c)
    {
        var r = c.Rect;
        float w = c.OutlineWidth;
        const float edge = 1.5f;
        var dark = Renderer.ToRl(c.OutlineColor);
        var bright = Renderer.ToRl(c.Color);
        if (c.Shape is ImageShape.Circle or ImageShape.Ring)
        {
            var centre = new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f);
            float inner = MathF.Min(r.Z, r.W) * 0.5f;
            DrawRing(centre, MathF.Max(0f, inner - edge), inner + w + edge, 0f, 360f, Segments(inner + w), dark);
            DrawRing(centre, inner, inner + w, 0f, 360f, Segments(inner + w), bright);
            return;
        }
        var band = new Rl.Rectangle(r.X, r.Y, r.Z, r.W);
        var under = new Rl.Rectangle(r.X + edge, r.Y + edge, r.Z - 2f * edge, r.W - 2f * edge);
        float radius = c.Shape == ImageShape.RoundedRect ? c.ShapeParam : 0f;
        DrawRectangleRoundedLinesEx(under, Roundness(under, MathF.Max(0f, radius - edge)), 12, w + 2f * edge, dark);
        DrawRectangleRoundedLinesEx(band, Roundness(band, radius), 12, w, bright);
    }

    private static float Roundness(Rl.Rectangle r, float radius) =>
        radius <= 0f ? 0f : Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);

    private static void Border(in UIDrawCommand c)
    {
        var r = c.Rect;
        var col = Renderer.ToRl(c.OutlineColor);
        float w = c.OutlineWidth;
        var rect = new Rl.Rectangle(r.X, r.Y, r.Z, r.W);
        switch (c.Shape)
        {
            case ImageShape.Rect:
                DrawRectangleLinesEx(rect, w, col);
                break;
            case ImageShape.RoundedRect:
                float radius = c.ShapeParam > 0 ? c.ShapeParam : MathF.Min(r.Z, r.W) * 0.25f;
                DrawRectangleRoundedLinesEx(rect, Math.Clamp(2f * radius / MathF.Min(r.Z, r.W), 0f, 1f), 8, w, col);
                break;
            default:
                var centre = new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f);
                float outer = MathF.Min(r.Z, r.W) * 0.5f;
                DrawRing(centre, MathF.Max(0, outer - w), outer, 0f, 360f, Segments(outer), col);
                break;
        }
    }

    // ---- triangle fans with texture coordinates from the rect ----

    private void Fan(in UIDrawCommand c, int n)
    {
        var r = c.Rect;
        var centre = new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f);
        var tex = _gpu.Get(c.Texture);
        Rl.Rlgl.CheckRenderBatchLimit(n * 3);
        BeginWithTexture(Triangles, tex.Id);
        SetColor(c.Color);
        for (int i = 0; i + 1 < n; i++)
        {
            Vertex(in c, centre);
            Vertex(in c, _poly[i]);
            Vertex(in c, _poly[i + 1]);
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
    }

    private void FanClosed(in UIDrawCommand c, int n)
    {
        _poly[n] = _poly[0];
        Fan(in c, n + 1);
    }

    private static void Vertex(in UIDrawCommand c, Vector2 p)
    {
        Rl.Rlgl.TexCoord2f((p.X - c.Rect.X) / c.Rect.Z, (p.Y - c.Rect.Y) / c.Rect.W);
        var q = Place(in c, p);
        Rl.Rlgl.Vertex2f(q.X, q.Y);
    }

    // rlgl's SetTexture may open a draw that keeps a stale mode, and Begin resets the texture when
    // it changes the mode; setting the texture on both sides of Begin leaves both right.
    private static void BeginWithTexture(int mode, uint texture)
    {
        Rl.Rlgl.SetTexture(texture);
        Rl.Rlgl.Begin(mode);
        Rl.Rlgl.SetTexture(texture);
    }

    private static void SetColor(EColor c) => Rl.Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
}
