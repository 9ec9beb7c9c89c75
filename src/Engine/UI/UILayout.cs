using System.Numerics;

namespace CoilRush.Engine;

/// <summary>Where a rect's own frame lies in its canvas: canvas point = Origin + Scale * local, local in 0..Size.</summary>
internal readonly struct UILayout(Vector2 origin, Vector2 scale, Vector2 size)
{
    public readonly Vector2 Origin = origin;
    public readonly Vector2 Scale = scale;
    public readonly Vector2 Size = size;

    public Rect ToRect()
    {
        var extent = Scale * Size;
        // Negative scales mirror; the rect itself stays well formed.
        float x = extent.X < 0 ? Origin.X + extent.X : Origin.X;
        float y = extent.Y < 0 ? Origin.Y + extent.Y : Origin.Y;
        return new Rect(x, y, MathF.Abs(extent.X), MathF.Abs(extent.Y));
    }

    public Vector2 ToLocal(Vector2 p) => new(
        Scale.X != 0f ? (p.X - Origin.X) / Scale.X : 0f,
        Scale.Y != 0f ? (p.Y - Origin.Y) / Scale.Y : 0f);

    /// <summary>The uniform factor sizes such as font heights and corner radii follow.</summary>
    public float UniformScale => MathF.Min(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));
}
