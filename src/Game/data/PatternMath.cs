using System.Runtime.CompilerServices;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Small per-pixel helpers the skin patterns, their feature grids and the shop icons share.</summary>
internal static class PatternMath
{
    // Run once at startup, too early for tiered JIT to promote the per-pixel code: optimise it at once.
    public const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;

    public static float Hash01(int x, int y, int seed) => TextureFactory.Hash01(x, y, seed);

    // Share of a pixel covered by a shape whose signed inside distance is `inside` (in units of `pixel`).
    public static float Coverage(float inside, float pixel) => Math.Clamp(inside / pixel + 0.5f, 0f, 1f);

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static float Frac(float x) => x - MathF.Floor(x);

    public static int Wrap(int i, int period) => ((i % period) + period) % period;

    // For indices at most one period outside 0..period-1, without a division.
    public static int WrapNear(int i, int period) => i < 0 ? i + period : i >= period ? i - period : i;
}
