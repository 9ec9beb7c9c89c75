using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Small UI pictures drawn in code: rounded button faces and the indicator's arrow.</summary>
public static class UiArt
{
    // Made once per process and shared by every level: the pictures never change.
    private static readonly Lazy<Texture2D> s_coinFace = new(() => RoundedGradient("UpgradeCoinFace", Color.FromHex("#3FBF66"), Color.FromHex("#23824A"), 210, 76, 18f));
    private static readonly Lazy<Texture2D> s_adFace = new(() => RoundedGradient("UpgradeAdFace", Color.FromHex("#9B6BFF"), Color.FromHex("#5B35C9"), 210, 76, 18f));
    private static readonly Lazy<Texture2D> s_arrow = new(() => Arrow());

    /// <summary>An upgrade button's face in coin mode.</summary>
    public static Texture2D CoinFace => s_coinFace.Value;

    /// <summary>An upgrade button's face in advertisement mode.</summary>
    public static Texture2D AdFace => s_adFace.Value;

    /// <summary>The off-screen indicator's arrow.</summary>
    public static Texture2D IndicatorArrow => s_arrow.Value;

    /// <summary>A rounded rect filled with a top-to-bottom gradient; the corners outside it are transparent.</summary>
    public static Texture2D RoundedGradient(string name, Color top, Color bottom, int width, int height, float radius)
    {
        var t = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
        {
            var row = Color.Lerp(top, bottom, y / (float)Math.Max(1, height - 1));
            for (int x = 0; x < width; x++)
            {
                // Signed distance to the rounded rect, negative inside; a pixel of soft edge.
                float qx = MathF.Abs(x + 0.5f - width * 0.5f) - (width * 0.5f - radius);
                float qy = MathF.Abs(y + 0.5f - height * 0.5f) - (height * 0.5f - radius);
                float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length() + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
                float a = Math.Clamp(0.5f - outside, 0f, 1f);
                // A lighter rim along the top edge reads as a raised face.
                var c = y < 3 ? Color.Lerp(row, Color.White, 0.25f) : row;
                t.SetPixel(x, y, c.WithAlpha(c.A * a));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// A white arrow pointing right (+x) with a dark rim, for an image tinted and turned towards
    /// what it shows: the tint colours the body and leaves the rim dark, so it reads on any floor.
    /// </summary>
    public static Texture2D Arrow(int size = 64)
    {
        var t = new Texture2D(size, size, "IndicatorArrow");
        float s = size;
        // A notched triangle: tip at the right middle, back corners at the left.
        var tip = new Vector2(s * 0.9f, s * 0.5f);
        var top = new Vector2(s * 0.16f, s * 0.16f);
        var bottom = new Vector2(s * 0.16f, s * 0.84f);
        var notch = new Vector2(s * 0.38f, s * 0.5f);
        bool Inside(Vector2 p) => InTriangle(p, tip, top, notch) || InTriangle(p, tip, notch, bottom);
        var rim = new Color(0.05f, 0.06f, 0.1f, 0.9f);
        int reach = Math.Max(2, size / 16);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var c = Color.White.WithAlpha(0f);
                if (Inside(p)) c = Color.White;
                else
                {
                    for (int dy = -reach; dy <= reach && c.A == 0f; dy++)
                        for (int dx = -reach; dx <= reach; dx++)
                            if (dx * dx + dy * dy <= reach * reach && Inside(p + new Vector2(dx, dy))) { c = rim; break; }
                }
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
