/*
 * Picks nearest-rank percentiles from samples and rounds figures for the benchmark results.
 */
namespace CoilRush.Bench;

internal static class Stats
{
    public static double Median(List<double> xs) => Percentile(xs, 0.5);

    public static double Percentile(List<double> xs, double p)
    {
        if (xs.Count == 0) return 0;
        var s = xs.ToArray();
        Array.Sort(s);
        // Four samples at p 0.5 give index 1, the lower middle, unaveraged; p 0 gives -1, clamped
        // to 0.
        var idx = (int)Math.Ceiling(p * s.Length) - 1;
        return s[Math.Clamp(idx, 0, s.Length - 1)];
    }

    public static double R(double v, int digits = 4) => Math.Round(v, digits);
}
