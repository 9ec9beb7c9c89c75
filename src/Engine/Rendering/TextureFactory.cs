using System.Runtime.CompilerServices;

namespace CoilRush.Engine;

/// <summary>
/// Procedural square textures. Every call returns a new texture (callers may edit it);
/// output depends only on the arguments. Repeating patterns tile seamlessly.
/// </summary>
public static class TextureFactory
{
    public const int DefaultSize = 64;

    public static Texture2D Solid(Color color, int size = DefaultSize)
    {
        var t = new Texture2D(CheckSize(size), size, "Solid");
        t.Fill(color);
        t.Apply();
        return t;
    }

    /// <summary><paramref name="count"/> pairs of a/b stripes across the texture: vertical bands, or diagonal ones.</summary>
    public static Texture2D Stripes(Color a, Color b, int count, bool diagonal, int size = DefaultSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        CheckSize(size);
        return Make(diagonal ? "StripesDiagonal" : "Stripes", size, (x, y) =>
        {
            int coord = diagonal ? (x + y) % size : x;
            return (coord * 2 * count / size) % 2 == 0 ? a : b;
        });
    }

    /// <summary><paramref name="cells"/> squares per side, a in the top-left one.</summary>
    public static Texture2D Checker(Color a, Color b, int cells, int size = DefaultSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cells, 1);
        CheckSize(size);
        return Make("Checker", size, (x, y) => ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b);
    }

    /// <summary>A count×count grid of round dots; radius is a fraction of a grid cell (0.5 makes them touch).</summary>
    public static Texture2D Dots(Color background, Color dot, int count, float radius, int size = DefaultSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        CheckSize(size);
        float cell = size / (float)count;
        float r = Math.Max(0f, radius) * cell;
        return Make("Dots", size, (x, y) =>
        {
            float px = x + 0.5f, py = y + 0.5f;
            float cx = (MathF.Floor(px / cell) + 0.5f) * cell;
            float cy = (MathF.Floor(py / cell) + 0.5f) * cell;
            float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
            return Color.Lerp(background, dot, Color.Clamp01(r - d + 0.5f));
        });
    }

    /// <summary>
    /// Overlapping round scales in offset rows, <paramref name="columns"/> per row; each scale is
    /// a in the middle shading to b at its rim, upper rows lying over lower ones.
    /// </summary>
    public static Texture2D Scales(Color a, Color b, int size = DefaultSize, int columns = 8)
    {
        CheckSize(size);
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 1);
        float s = size / (float)columns;
        float rowStep = s * 0.5f;
        // Just above the covering radius (s/2) of this lattice, so no pixel falls between scales.
        float radius = s * 0.56f;
        return Make("Scales", size, (x, y) =>
        {
            float px = x + 0.5f, py = y + 0.5f;
            int first = (int)MathF.Floor((py - radius) / rowStep);
            int last = (int)MathF.Ceiling((py + radius) / rowStep);
            for (int row = first; row <= last; row++)
            {
                float cy = row * rowStep;
                float offset = (row & 1) != 0 ? s * 0.5f : 0f;
                float cx = MathF.Round((px - offset) / s) * s + offset;
                float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) / radius;
                if (d < 1f)
                    return Color.Lerp(a, b, SmoothStep(0.45f, 0.95f, d));
            }
            return b;
        });
    }

    /// <summary>Top row is <paramref name="top"/>, bottom row <paramref name="bottom"/>.</summary>
    public static Texture2D Gradient(Color top, Color bottom, int size = DefaultSize)
    {
        CheckSize(size);
        float denominator = Math.Max(1, size - 1);
        return Make("Gradient", size, (_, y) => Color.Lerp(top, bottom, y / denominator));
    }

    /// <summary>Two octaves of tiling value noise blending a and b; the seed picks the pattern.</summary>
    public static Texture2D Noise(Color a, Color b, int seed, int size = DefaultSize, int cells = 8)
    {
        CheckSize(size);
        ArgumentOutOfRangeException.ThrowIfLessThan(cells, 1);
        return Make("Noise", size, (x, y) =>
        {
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            float n = 0.65f * ValueNoise(u, v, cells, seed) + 0.35f * ValueNoise(u, v, cells * 2, seed ^ 0x5bd1e995);
            return Color.Lerp(a, b, n);
        });
    }

    /// <summary>Colour c with alpha falling off quadratically from the centre to zero at the edge.</summary>
    public static Texture2D RadialGlow(Color c, int size = DefaultSize)
    {
        CheckSize(size);
        float half = size * 0.5f;
        return Make("RadialGlow", size, (x, y) =>
        {
            float dx = x + 0.5f - half, dy = y + 0.5f - half;
            float falloff = Color.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy) / half);
            return c.WithAlpha(c.A * falloff * falloff);
        });
    }

    /// <summary>
    /// Disc filling the texture with an anti-aliased edge; the outside is transparent.
    /// <paramref name="borderWidth"/> is a fraction of the radius (0 = no border).
    /// </summary>
    public static Texture2D Circle(Color fill, Color border, float borderWidth, int size = DefaultSize)
    {
        CheckSize(size);
        float radius = size * 0.5f;
        float inner = radius * (1f - Color.Clamp01(borderWidth));
        return Make("Circle", size, (x, y) =>
        {
            float dx = x + 0.5f - radius, dy = y + 0.5f - radius;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            var col = borderWidth > 0f ? Color.Lerp(fill, border, Color.Clamp01(d - inner + 0.5f)) : fill;
            return col.WithAlpha(col.A * Color.Clamp01(radius - d + 0.5f));
        });
    }

    private static Texture2D Make(string name, int size, Func<int, int, Color> shade)
    {
        var t = new Texture2D(size, size, name);
        var pixels = t.Pixels;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
                pixels[y * size + x] = shade(x, y).ToRgba32();
        }
        t.Apply();
        return t;
    }

    private static int CheckSize(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 4096);
        return size;
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Color.Clamp01((x - edge0) / (edge1 - edge0));
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Smooth value noise in 0..1 on a lattice of period × period cells that repeats every whole
    /// unit of u and v, so a texture sampled over 0..1 tiles. The seed picks the lattice values.
    /// </summary>
    // Texture makers call it for every pixel at startup, before tiered compilation would optimise it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float ValueNoise(float u, float v, int period, int seed)
    {
        float fx = u * period, fy = v * period;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        int xa = Wrap(x0, period), xb = Wrap(x0 + 1, period);
        int ya = Wrap(y0, period), yb = Wrap(y0 + 1, period);
        float top = Lerp(Hash01(xa, ya, seed), Hash01(xb, ya, seed), tx);
        float bottom = Lerp(Hash01(xa, yb, seed), Hash01(xb, yb, seed), tx);
        return Lerp(top, bottom, ty);
    }

    // Corners of u, v in 0..1 are already in range but for the last one; only the rest pay for the division.
    private static int Wrap(int i, int period) => (uint)i < (uint)period ? i : ((i % period) + period) % period;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>A repeatable value in 0..1 for a cell: an integer hash rather than System.Random, so patterns never depend on the runtime's generator.</summary>
    public static float Hash01(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }
}
