using System.Runtime.CompilerServices;
using CoilRush.Engine;
using static CoilRush.Game.PatternMath;

namespace CoilRush.Game;

/// <summary>
/// Pattern textures for the skins. Everything wraps horizontally, because the
/// texture goes once around a sphere's U; most patterns tile vertically too. Output depends only
/// on the arguments.
/// </summary>
internal static class SkinPatterns
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>Bands that zig-zag across U, like tiger stripes; <paramref name="stripeShare"/> is the stripe's part of each band.</summary>
    public static Texture2D ZigZag(Color background, Color stripe, int bands, int teeth, float stripeShare, int size)
    {
        float bandHeight = size / (float)bands;
        float period = size / (float)teeth;
        float amplitude = bandHeight * 0.7f;
        return Make("ZigZag", size, 2, [MethodImpl(Hot)] (x, y) =>
        {
            float tri = MathF.Abs(Frac(x / period) - 0.5f) * 2f;
            float t = Frac((y + amplitude * tri) / bandHeight);
            return t < stripeShare ? stripe : background;
        });
    }

    /// <summary>Diagonal stripes with a thin line along each edge, like a candy cane.</summary>
    public static Texture2D Candy(Color a, Color b, Color line, int count, int size)
    {
        return Make("Candy", size, 2, [MethodImpl(Hot)] (x, y) =>
        {
            float t = Frac((x + y) / size * count);
            float edge = MathF.Min(MathF.Min(t, MathF.Abs(t - 0.5f)), 1f - t);
            if (edge < 0.05f)
                return line;
            return t < 0.5f ? a : b;
        });
    }

    /// <summary>Stripes across U that wobble along V, like a zebra's.</summary>
    public static Texture2D WavyStripes(Color a, Color b, int count, int waves, float amplitude, int size)
    {
        return Make("WavyStripes", size, 2, [MethodImpl(Hot)] (x, y) =>
        {
            float wobble = amplitude * MathF.Sin(Tau * waves * y / size) + amplitude * 0.5f * MathF.Sin(Tau * 3 * (x + 2f * y) / size);
            float t = Frac((x + wobble) / size * count);
            float share = 0.5f + 0.12f * MathF.Sin(Tau * 2 * y / size + Tau * x / size);
            return t < share ? a : b;
        });
    }

    /// <summary>Rosettes (dark broken rings round a deeper centre) and solid spots on a jittered grid.</summary>
    public static Texture2D Leopard(Color baseColor, Color centre, Color rim, int cells, int seed, int size)
    {
        float cellPx = size / (float)cells;
        var grid = new FeatureGrid(size, cells, cells, 0.75f, false, seed);
        return Make("Leopard", size, 1, [MethodImpl(Hot)] (x, y) =>
        {
            var v = grid.Nearest(x, y, 1, false);
            float wobble = 1f + 0.35f * (FractalNoise(x / size, y / size, 8, 2, seed + 7) - 0.5f);
            float d = v.F1 / cellPx * wobble;
            float px = 1f / cellPx;
            var ground = Color.Lerp(baseColor, baseColor * 0.9f, FractalNoise(x / size, y / size, 4, 2, seed));
            ground.A = 1f;
            if ((v.Id & 3) == 0)
                return Color.Lerp(ground, rim, Coverage(0.2f - d, px));

            float angle = MathF.Atan2(v.Dy, v.Dx);
            float gap = MathF.Sin(angle * 3f + (v.Id & 15) * 1.7f);
            var c = Color.Lerp(ground, centre, Coverage(0.24f - d, px));
            float ring = Coverage(MathF.Min(d - 0.2f, 0.34f - d), px) * (1f - SmoothStep(0.45f, 0.7f, gap));
            return Color.Lerp(c, rim, ring);
        });
    }

    /// <summary>Nebula clouds with twinkling stars; the brightest ones get a four-pointed sparkle.</summary>
    public static Texture2D Galaxy(Color deep, Color cloud, Color glow, Color star, int seed, int size)
    {
        const int starCells = 14;
        float cellPx = size / (float)starCells;
        // One star in most cells, placed once: x, y, brightness; brightness < 0 means none.
        var stars = new float[starCells * starCells * 3];
        for (int j = 0; j < starCells; j++)
        {
            for (int i = 0; i < starCells; i++)
            {
                int k = (j * starCells + i) * 3;
                stars[k] = (i + 0.15f + 0.7f * Hash01(i, j, seed + 5)) * cellPx;
                stars[k + 1] = (j + 0.15f + 0.7f * Hash01(i, j, seed + 9)) * cellPx;
                stars[k + 2] = Hash01(i, j, seed + 3) > 0.7f ? -1f : Hash01(i, j, seed + 13);
            }
        }
        return Make("Galaxy", size, 1, [MethodImpl(Hot)] (x, y) =>
        {
            float u = x / size, v = y / size;
            float n = FractalNoise(u, v, 4, 3, seed);
            float m = FractalNoise(u, v, 3, 3, seed + 101);
            var c = Color.Lerp(deep, cloud, SmoothStep(0.35f, 0.75f, n));
            c = Color.Lerp(c, glow, 0.85f * SmoothStep(0.55f, 0.85f, m));

            float light = 0f;
            int ci = Math.Min((int)(x / cellPx), starCells - 1), cj = Math.Min((int)(y / cellPx), starCells - 1);
            for (int j = cj - 1; j <= cj + 1; j++)
            {
                int wj = WrapNear(j, starCells);
                float oy = j < 0 ? -size : j >= starCells ? size : 0f;
                for (int i = ci - 1; i <= ci + 1; i++)
                {
                    int wi = WrapNear(i, starCells);
                    int k = (wj * starCells + wi) * 3;
                    float b = stars[k + 2];
                    if (b < 0f)
                        continue;
                    float dx = x - stars[k] - (i < 0 ? -size : i >= starCells ? size : 0f), dy = y - stars[k + 1] - oy;
                    float r = 0.6f + 1.2f * b;
                    float dsq = dx * dx + dy * dy;
                    if (dsq < r * r * 9f)
                        light += (0.5f + 0.5f * b) * MathF.Exp(-dsq / (r * r));
                    if (b > 0.8f && MathF.Abs(dx) < 10f && MathF.Abs(dy) < 10f)
                    {
                        float arm = MathF.Exp(-MathF.Abs(dx) / 0.6f) * MathF.Exp(-MathF.Abs(dy) / 3.5f)
                                  + MathF.Exp(-MathF.Abs(dy) / 0.6f) * MathF.Exp(-MathF.Abs(dx) / 3.5f);
                        light += 0.8f * arm;
                    }
                }
            }
            return Color.Lerp(c, star, Math.Min(1f, light));
        });
    }

    /// <summary>Dark rock split by glowing cracks along the cell borders of a jittered grid.</summary>
    public static Texture2D Lava(Color rock, Color rockDark, Color crack, Color hot, int cells, int seed, int size)
    {
        var grid = new FeatureGrid(size, cells, cells, 0.7f, false, seed);
        return Make("Lava", size, 1, [MethodImpl(Hot)] (x, y) =>
        {
            float u = x / size, v = y / size;
            var cell = grid.Nearest(x, y, 1, true);
            var stone = Color.Lerp(rockDark, rock, FractalNoise(u, v, 6, 3, seed + 1));
            // Each plate sinks a little towards its rim.
            stone = Color.Lerp(stone, rockDark, 0.35f * SmoothStep(2f, 10f, 10f - cell.Edge));
            float width = 1.6f + 2.2f * FractalNoise(u, v, 5, 2, seed + 2);
            float e = cell.Edge;
            var c = Color.Lerp(stone, crack, 0.45f * MathF.Exp(-e / 4f));
            c = Color.Lerp(c, crack, Coverage(width - e, 1f));
            c = Color.Lerp(c, hot, Coverage(width * 0.45f - e, 1f));
            c.A = 1f;
            return c;
        });
    }

    /// <summary>Target-like rings round the centres of a hexagonal grid.</summary>
    public static Texture2D Rings(Color background, Color inner, Color outer, int cells, int ringsPerCell, int size)
    {
        float cellPx = size / (float)cells;
        float ringPx = cellPx * 0.5f / ringsPerCell;
        var grid = new FeatureGrid(size, cells, cells, 0f, true, 0);
        Color Band(int ring) => (ring % 4) switch
        {
            0 => inner,
            2 => outer,
            _ => background,
        };
        return Make("Rings", size, 1, [MethodImpl(Hot)] (x, y) =>
        {
            var v = grid.Nearest(x, y, 1, true);
            float p = v.F1 / ringPx;
            int ring = (int)p;
            float f = (p - ring) * ringPx;
            // Blend across ring borders and across the border between two cells' ring sets.
            var c = f < 0.5f && ring > 0 ? Color.Lerp(Band(ring - 1), Band(ring), f + 0.5f)
                : ringPx - f < 0.5f ? Color.Lerp(Band(ring), Band(ring + 1), 0.5f - (ringPx - f))
                : Band(ring);
            if (v.Edge < 0.5f)
            {
                float q = (v.F1 + 2f * v.Edge) / ringPx;
                c = Color.Lerp(Band((int)q), c, v.Edge + 0.5f);
            }
            return c;
        });
    }

    /// <summary>Blotches of four colours cut out of layered noise.</summary>
    public static Texture2D Camo(Color a, Color b, Color c, Color d, int seed, int size)
    {
        return Make("Camo", size, 1, [MethodImpl(Hot)] (x, y) =>
        {
            float n = FractalNoise(x / size, y / size, 4, 3, seed);
            var col = Color.Lerp(a, b, SmoothStep(0.4f, 0.43f, n));
            col = Color.Lerp(col, c, SmoothStep(0.53f, 0.56f, n));
            float m = FractalNoise(x / size, y / size, 6, 2, seed + 50);
            return Color.Lerp(col, d, SmoothStep(0.64f, 0.67f, m));
        });
    }

    /// <summary>Rounded honey cells with a dark wax border on a hexagonal grid.</summary>
    public static Texture2D Honeycomb(Color cell, Color cellDeep, Color border, int columns, int rows, int size)
    {
        float cellPx = size / (float)columns;
        var grid = new FeatureGrid(size, columns, rows, 0f, true, 0);
        return Make("Honeycomb", size, 1, [MethodImpl(Hot)] (x, y) =>
        {
            var v = grid.Nearest(x, y, 1, true);
            float r = v.F1 / (cellPx * 0.5f);
            var c = Color.Lerp(cell, cellDeep, SmoothStep(0.2f, 1f, r));
            // A small gloss spot up and to the left of each centre.
            float gx = v.Dx + cellPx * 0.14f, gy = v.Dy + cellPx * 0.14f;
            c = Color.Lerp(c, Color.White, 0.45f * MathF.Exp(-(gx * gx + gy * gy) / (cellPx * cellPx * 0.012f)));
            c = Color.Lerp(c, border, Coverage(2.6f - v.Edge, 1f));
            c.A = 1f;
            return c;
        });
    }

    /// <summary>Argyle: alternating diamonds under thin diagonal lines through their centres.</summary>
    public static Texture2D Argyle(Color a, Color a2, Color b, Color line, int cells, int size)
    {
        float cellPx = size / (float)cells;
        float halfLine = 0.9f / cellPx;
        return Make("Argyle", size, 2, [MethodImpl(Hot)] (x, y) =>
        {
            float fx = x / cellPx, fy = y / cellPx;
            int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
            float lx = fx - ix, ly = fy - iy;
            bool diamond = MathF.Abs(lx - 0.5f) + MathF.Abs(ly - 0.5f) < 0.5f;
            var c = diamond ? ((ix + iy) % 2 == 0 ? a : a2) : b;
            float s = Frac(fx + fy), t = Frac(fx - fy);
            bool onLine = MathF.Min(s, 1f - s) < halfLine || MathF.Min(t, 1f - t) < halfLine;
            return onLine ? line : c;
        });
    }

    /// <summary>Diagonal bands stepping through the hue circle.</summary>
    public static Texture2D Rainbow(int bands, float saturation, float value, int size)
    {
        var hues = new Color[bands];
        for (int i = 0; i < bands; i++)
            hues[i] = Color.HSVToRGB(i / (float)bands, saturation, value);
        return Make("Rainbow", size, 2, [MethodImpl(Hot)] (x, y) =>
        {
            float t = Frac((x + y) / size) * bands;
            int band = Math.Min((int)t, bands - 1);
            // Each band brightens slightly towards its leading edge, so neighbours read apart.
            return hues[band] * (0.88f + 0.12f * (t - band));
        });
    }

    /// <summary>Sky gradient from top to bottom, cut by thickening horizontal slats in its lower half.</summary>
    public static Texture2D Sunset(Color top, Color middle, Color low, Color bottom, Color slat, int size)
    {
        return Make("Sunset", size, 2, [MethodImpl(Hot)] (x, y) =>
        {
            float v = y / size;
            var c = v < 0.4f ? Color.Lerp(top, middle, v / 0.4f)
                : v < 0.75f ? Color.Lerp(middle, low, (v - 0.4f) / 0.35f)
                : Color.Lerp(low, bottom, (v - 0.75f) / 0.25f);
            if (v > 0.45f)
            {
                float t = Frac((v - 0.45f) * 9f);
                if (t < 0.1f + 0.5f * (v - 0.45f))
                    return Color.Lerp(c, slat, 0.75f);
            }
            return c;
        });
    }

    // Supersamples a samples×samples grid per pixel; the shader gets pixel coordinates.
    [MethodImpl(Hot)]
    private static Texture2D Make(string name, int size, int samples, Func<float, float, Color> shade)
    {
        var t = new Texture2D(size, size, name);
        float step = 1f / samples, weight = 1f / (samples * samples);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Color sum = default;
                for (int sy = 0; sy < samples; sy++)
                {
                    for (int sx = 0; sx < samples; sx++)
                        sum += shade(x + (sx + 0.5f) * step, y + (sy + 0.5f) * step);
                }
                var c = sum * weight;
                c.A = 1f;
                t.Pixels[y * size + x] = c.ToRgba32();
            }
        }
        t.Apply();
        return t;
    }

    // Octaves of value noise on lattices that wrap at u, v = 1, so the result tiles.
    [MethodImpl(Hot)]
    private static float FractalNoise(float u, float v, int period, int octaves, int seed)
    {
        float sum = 0f, amp = 1f, total = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * TextureFactory.ValueNoise(u, v, period << o, seed + o * 7919);
            total += amp;
            amp *= 0.5f;
        }
        return sum / total;
    }
}
