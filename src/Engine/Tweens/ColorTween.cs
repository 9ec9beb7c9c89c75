namespace CoilRush.Engine;

internal sealed class ColorTween(Func<Color>? getter, Action<Color> setter, Color start, Color end)
    : ValueTween<Color>(getter, setter, start, end)
{
    // Clamped: channels outside 0..1 mean nothing, so overshooting eases stop at the ends.
    protected override Color Lerp(Color a, Color b, float k) => Color.Lerp(a, b, k);
    protected override Color Offset(Color s, Color by) => new(s.R + by.R, s.G + by.G, s.B + by.B, s.A + by.A);
    protected override Color Continue(Color s, Color e) => new(2 * e.R - s.R, 2 * e.G - s.G, 2 * e.B - s.B, 2 * e.A - s.A);
}
