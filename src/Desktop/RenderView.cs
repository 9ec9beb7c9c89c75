using System.Numerics;

namespace CoilRush.Desktop;

/// <summary>
/// A camera's view of one frame in engine space: where it looks from, its lens and the target's
/// height in pixels. Culling and on-screen sizes are worked out against it.
/// </summary>
internal readonly struct RenderView
{
    public RenderView(Engine.Camera cam, int width, int height)
    {
        var t = cam.Transform;
        Position = t.Position + cam.ShakeOffset;
        Forward = t.Forward;
        Up = t.Up;
        Right = t.Right;
        Orthographic = cam.Orthographic;
        Near = MathF.Max(cam.Near, 0.001f);
        Far = MathF.Max(cam.Far, Near + 0.01f);
        float aspect = height > 0 ? width / (float)height : 1f;
        TanHalfFov = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        HalfHeight = cam.OrthographicSize;
        HalfWidth = HalfHeight * aspect;
        Aspect = aspect;
        Width = MathF.Max(width, 1);
        Height = MathF.Max(height, 1);
    }

    public Vector3 Position { get; }
    public Vector3 Right { get; }
    public Vector3 Up { get; }
    public Vector3 Forward { get; }
    public bool Orthographic { get; }
    public float Near { get; }
    public float Far { get; }
    /// <summary>Half the view's height and width in world units (orthographic).</summary>
    public float HalfHeight { get; }
    public float HalfWidth { get; }
    public float TanHalfFov { get; }
    public float Aspect { get; }
    /// <summary>The target's width and height in pixels, at least 1.</summary>
    public float Width { get; }
    public float Height { get; }

    /// <summary>Whether a sphere may show: tested against the near and far planes and the four sides.</summary>
    public bool Visible(Vector3 centre, float radius)
    {
        var d = centre - Position;
        float z = Vector3.Dot(d, Forward);
        if (z < Near - radius || z > Far + radius) return false;
        float hh = Orthographic ? HalfHeight : z * TanHalfFov;
        float hw = Orthographic ? HalfWidth : hh * Aspect;
        // A sphere's reach sideways in a perspective view grows a little with the angle; 1.5 covers wide lenses.
        float r = Orthographic ? radius : radius * 1.5f;
        return MathF.Abs(Vector3.Dot(d, Right)) <= hw + r && MathF.Abs(Vector3.Dot(d, Up)) <= hh + r;
    }

    /// <summary>How many pixels one world unit at this point covers.</summary>
    public float PixelsPerUnit(Vector3 p)
    {
        if (Orthographic) return Height / (2f * HalfHeight);
        float z = MathF.Max(Vector3.Dot(p - Position, Forward), Near);
        return Height / (2f * z * TanHalfFov);
    }

    /// <summary>
    /// Where a point lands on the target, in pixels from its top-left (y down), and how many pixels
    /// a world unit there covers; false for a point nearer than the near plane.
    /// </summary>
    public bool ToScreen(Vector3 p, out Vector2 screen, out float pixelsPerUnit)
    {
        var d = p - Position;
        float z = Vector3.Dot(d, Forward);
        if (z < Near)
        {
            screen = default;
            pixelsPerUnit = 0f;
            return false;
        }
        pixelsPerUnit = Orthographic ? Height / (2f * HalfHeight) : Height / (2f * z * TanHalfFov);
        screen = new Vector2(0.5f * Width + Vector3.Dot(d, Right) * pixelsPerUnit, 0.5f * Height - Vector3.Dot(d, Up) * pixelsPerUnit);
        return true;
    }
}
