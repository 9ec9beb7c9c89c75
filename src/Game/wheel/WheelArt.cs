using System.Numerics;
using System.Runtime.CompilerServices;
using CoilRush.Engine;
using static CoilRush.Game.PatternMath;

namespace CoilRush.Game;

/// <summary>
/// The wheel's pictures, drawn in code once per process: the white piece wedge the pieces tint,
/// the pointer, and for each prize category an icon and a small confetti picture. Shapes are
/// signed distance fields in a unit square (y down), so every edge and outline is smooth.
/// </summary>
public static class WheelArt
{
    public const int IconSize = 96;
    public const int ConfettiSize = 32;
    public const int WedgeSize = 512;

    private static readonly Lazy<Texture2D> s_wedge = new(MakeWedge);
    private static readonly Lazy<Texture2D> s_pointer = new(MakePointer);
    private static readonly Lazy<Texture2D>[] s_icons = Make(IconSize, "WheelIcon");
    private static readonly Lazy<Texture2D>[] s_confetti = Make(ConfettiSize, "Confetti");

    /// <summary>A 45-degree slice of the wheel pointing left from the texture's centre, light at the hub and shaded to the rim.</summary>
    public static Texture2D Wedge => s_wedge.Value;

    /// <summary>The pointer: a red drop pointing down, outlined in white.</summary>
    public static Texture2D Pointer => s_pointer.Value;

    public static Texture2D Icon(MiniGameController.RewardEnum category) => s_icons[Slot(category)].Value;

    public static Texture2D Confetti(MiniGameController.RewardEnum category) => s_confetti[Slot(category)].Value;

    private static int s_paintingAhead;

    /// <summary>
    /// Paints every picture on a worker, once per process: painted on the main thread when the
    /// wheel first opens they held that frame about 50 ms. A picture asked for before its turn is
    /// painted by the one asking, and the other waits for it.
    /// </summary>
    public static void PaintAhead()
    {
        if (Interlocked.Exchange(ref s_paintingAhead, 1) != 0) return;
        Task.Run(static () =>
        {
            _ = s_wedge.Value;
            _ = s_pointer.Value;
            for (int i = 0; i < s_icons.Length; i++) _ = s_icons[i].Value;
            for (int i = 0; i < s_confetti.Length; i++) _ = s_confetti[i].Value;
        });
    }

    private static int Slot(MiniGameController.RewardEnum c) => c is >= MiniGameController.RewardEnum.Gold and <= MiniGameController.RewardEnum.Money ? (int)c : 0;

    private static Lazy<Texture2D>[] Make(int size, string name)
    {
        var all = new Lazy<Texture2D>[9];
        for (int i = 0; i < all.Length; i++)
        {
            var category = (MiniGameController.RewardEnum)i;
            all[i] = new Lazy<Texture2D>(() => Shape(category, size, $"{name}{category}"));
        }
        return all;
    }

    // ---- the wedge ----

    [MethodImpl(Hot)]
    private static Texture2D MakeWedge()
    {
        const int n = WedgeSize;
        const float c = n * 0.5f, outer = c - 2f;
        const float half = 22.5f * MathF.PI / 180f;
        var t = new Texture2D(n, n, "WheelWedge");
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - c, dy = c - (y + 0.5f);
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // Angle from the wedge's middle line, which points left.
                float off = MathF.Abs(MathF.Atan2(dy, -dx));
                float toSide = (half - off) * r; // about the distance in pixels to the nearer straight edge
                float alpha = Coverage(MathF.Min(outer - r, toSide + 0.6f), 1f);
                if (alpha <= 0f) { t.Pixels[y * n + x] = 0u; continue; }
                float k = r / outer;
                float light = 1f - 0.16f * k * k;
                // A dark seam along the straight edges and a deeper band at the rim.
                light *= 1f - 0.4f * Coverage(2.2f - toSide, 1f);
                light *= 1f - 0.22f * Coverage(r - (outer - 10f), 1f);
                t.Pixels[y * n + x] = new Color(light, light, light, alpha).ToRgba32();
            }
        }
        t.Apply();
        return t;
    }

    // ---- the pointer ----

    private static Texture2D MakePointer()
    {
        // A drop: a round head at the top and a point at the bottom.
        ReadOnlySpan<Vector2> drop =
        [
            new(0.5f, 0.98f), new(0.16f, 0.42f), new(0.12f, 0.3f), new(0.15f, 0.17f), new(0.25f, 0.07f), new(0.38f, 0.02f),
            new(0.5f, 0.01f), new(0.62f, 0.02f), new(0.75f, 0.07f), new(0.85f, 0.17f), new(0.88f, 0.3f), new(0.84f, 0.42f),
        ];
        var poly = drop.ToArray();
        var red = Color.FromHex("#E5484D");
        return Paint("WheelPointer", 80, p => PolygonSdf(p, poly), 0.07f, Color.White,
            p => Color.Lerp(red * 1.2f, red * 0.75f, p.Y) + (Vector2.Distance(p, new Vector2(0.4f, 0.2f)) < 0.1f ? new Color(0.25f, 0.25f, 0.25f, 0f) : default));
    }

    // ---- icons ----

    private static readonly Vector2[] s_bolt =
    [
        new(0.54f, 0.04f), new(0.84f, 0.04f), new(0.64f, 0.4f), new(0.86f, 0.4f), new(0.3f, 0.97f), new(0.44f, 0.56f), new(0.16f, 0.56f),
    ];

    private static readonly Vector2[] s_gem =
    [
        new(0.3f, 0.14f), new(0.7f, 0.14f), new(0.94f, 0.38f), new(0.5f, 0.92f), new(0.06f, 0.38f),
    ];

    private static readonly Vector2[] s_heart = HeartOutline();

    private static Vector2[] HeartOutline()
    {
        const int n = 64;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float t = MathF.Tau * i / n;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[i] = new Vector2(0.5f + x / 36f, 0.46f - y / 36f);
        }
        return pts;
    }

    private static Texture2D Shape(MiniGameController.RewardEnum category, int size, string name)
    {
        // Small pictures get a relatively thicker outline, so confetti still reads as a shape.
        float ow = size <= ConfettiSize ? 0.09f : 0.055f;
        var dark = new Color(0.08f, 0.07f, 0.12f, 0.85f);
        switch (category)
        {
            case MiniGameController.RewardEnum.Gold:
            {
                var gold = Color.FromHex("#FFC83D");
                return Paint(name, size, p => Vector2.Distance(p, new Vector2(0.5f)) - 0.44f, ow, Color.FromHex("#8A5A00"), p =>
                {
                    float r = Vector2.Distance(p, new Vector2(0.5f));
                    var face = Color.Lerp(gold * 1.15f, gold * 0.8f, p.Y);
                    // An inner ring stamped into the coin, and a shine at the upper left.
                    if (MathF.Abs(r - 0.3f) < 0.035f) face *= 0.78f;
                    if (Vector2.Distance(p, new Vector2(0.36f, 0.3f)) < 0.08f) face = Color.Lerp(face, Color.White, 0.55f);
                    return face.WithAlpha(1f);
                });
            }
            case MiniGameController.RewardEnum.Energy:
            {
                var yellow = Color.FromHex("#FFE14D");
                return Paint(name, size, p => PolygonSdf(p, s_bolt), ow, dark, p => Color.Lerp(yellow * 1.1f, Color.FromHex("#FF9F1C"), p.Y).WithAlpha(1f));
            }
            case MiniGameController.RewardEnum.Life:
            {
                var red = Color.FromHex("#FF4D6D");
                return Paint(name, size, p => PolygonSdf(p, s_heart), ow, dark, p =>
                {
                    var c = Color.Lerp(red * 1.15f, red * 0.7f, p.Y);
                    if (Vector2.Distance(p, new Vector2(0.32f, 0.3f)) < 0.09f) c = Color.Lerp(c, Color.White, 0.5f);
                    return c.WithAlpha(1f);
                });
            }
            case MiniGameController.RewardEnum.Money:
            {
                var green = Color.FromHex("#3DBE6E");
                return Paint(name, size, p => BoxSdf(p, new Vector2(0.5f), new Vector2(0.44f, 0.27f), 0.06f), ow, Color.FromHex("#0F4D2A"), p =>
                {
                    var c = Color.Lerp(green * 1.2f, green * 0.8f, p.Y);
                    // A pale frame inside the edge and a round seal in the middle.
                    if (BoxSdf(p, new Vector2(0.5f), new Vector2(0.36f, 0.19f), 0.03f) > -0.02f && BoxSdf(p, new Vector2(0.5f), new Vector2(0.36f, 0.19f), 0.03f) < 0f) c = Color.Lerp(c, Color.White, 0.45f);
                    if (Vector2.Distance(p, new Vector2(0.5f)) < 0.11f) c = Color.Lerp(c, Color.White, 0.35f);
                    return c.WithAlpha(1f);
                });
            }
            case >= MiniGameController.RewardEnum.Gem1 and <= MiniGameController.RewardEnum.Gem4:
            {
                var hue = category switch
                {
                    MiniGameController.RewardEnum.Gem1 => Color.FromHex("#FF3B5C"), // ruby
                    MiniGameController.RewardEnum.Gem2 => Color.FromHex("#3D8BFF"), // sapphire
                    MiniGameController.RewardEnum.Gem3 => Color.FromHex("#2EE59D"), // emerald
                    _ => Color.FromHex("#B45CFF"),                                   // amethyst
                };
                return Paint(name, size, p => PolygonSdf(p, s_gem), ow, dark, p =>
                {
                    // Facets: the table on top, the crown's sides, the pavilion split down the middle.
                    float light = p.Y < 0.38f ? (p.X < 0.3f ? 1.05f : p.X > 0.7f ? 0.8f : 1.25f) : (p.X < 0.5f ? 0.95f : 0.7f);
                    var c = hue * light;
                    if (Vector2.Distance(p, new Vector2(0.4f, 0.24f)) < 0.05f) c = Color.Lerp(c, Color.White, 0.7f);
                    return c.WithAlpha(1f);
                });
            }
            default:
                return Paint(name, size, p => Vector2.Distance(p, new Vector2(0.5f)) - 0.3f, ow, dark, _ => new Color(0.7f, 0.72f, 0.8f));
        }
    }

    // ---- painting a field ----

    /// <summary>
    /// Fills the square: inside the shape (<paramref name="sdf"/> below 0, in unit-square lengths)
    /// the fill colour, an outline of <paramref name="outline"/> units along its edge, clear outside.
    /// </summary>
    [MethodImpl(Hot)]
    private static Texture2D Paint(string name, int size, Func<Vector2, float> sdf, float outline, Color outlineColor, Func<Vector2, Color> fill)
    {
        var t = new Texture2D(size, size, name);
        float ow = outline * size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                float d = sdf(p) * size; // pixels, negative inside
                float shape = Coverage(-d, 1f);
                if (shape <= 0f) { t.Pixels[y * size + x] = 0u; continue; }
                float inner = Coverage(-d - ow, 1f);
                var c = Color.Lerp(outlineColor, fill(p), inner);
                c.A = shape * (inner + (1f - inner) * outlineColor.A);
                t.Pixels[y * size + x] = c.ToRgba32();
            }
        }
        t.Apply();
        return t;
    }

    private static float BoxSdf(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Distance to the polygon's outline, negative inside (even-odd rule).</summary>
    private static float PolygonSdf(Vector2 p, Vector2[] poly)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j];
            var b = poly[i];
            var e = b - a;
            float h = Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + e * h));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * e.X) inside = !inside;
        }
        float d = MathF.Sqrt(best);
        return inside ? -d : d;
    }
}
