/*
 * Draws its textures in nested pixel loops, with no image files. A getter makes its texture on the
 * first read and returns that same object afterwards. Most shapes are given as a distance in
 * pixels from their edge, which Coverage turns into a 0 to 1 weight for blending one colour over
 * another, so later blends cover earlier ones. AdMobAds makes its instance lazily too, so nothing
 * is drawn until some art is asked for.
 */
namespace CoilRush.Engine;

/// <summary>
/// The test ads' pictures, drawn in code once per world: the native ad's icon, AdChoices logo and
/// landscape image, and the wide art of the cards and MRECs in each network's colours.
/// </summary>
internal sealed class AdArt
{
    /// <summary>Each network's colour: the stand-ins' own, so a maintainer tells them apart at a glance.</summary>
    public static Color Tint(AdNetwork network) =>
        network == AdNetwork.Max ? new Color(0.16f, 0.45f, 0.86f) : new Color(0.95f, 0.55f, 0.13f);

    private Texture2D? _icon, _adChoices, _image, _maxArt, _admobArt;

    public Texture2D Icon => _icon ??= MakeIcon();
    public Texture2D AdChoices => _adChoices ??= MakeAdChoices();
    public Texture2D Image => _image ??= MakeLandscape(320, 180, "NativeImage");
    /// <summary>
    /// Two slots serve all networks: Max has its own and any other value shares the second,
    /// matching the two-way choice in Tint.
    /// </summary>
    public Texture2D CardArt(AdNetwork network) => network == AdNetwork.Max ? _maxArt ??= MakeStripes(network) : _admobArt ??= MakeStripes(network);

    private static Texture2D MakeIcon()
    {
        const int n = 128;
        var t = new Texture2D(n, n, "NativeIcon");
        var top = new Color(0.33f, 0.78f, 0.45f);
        var bottom = new Color(0.10f, 0.52f, 0.40f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // The box reaches 60 pixels each way from the centre at 64, so it spans 4 to 124
                // and leaves a clear margin of 4 pixels.
                float outer = Coverage(RoundedBox(px - 64, py - 64, 60, 60, 26));
                var c = Color.Lerp(top, bottom, py / n);
                // A white leaf: two overlapping circles, cut by the icon's diagonal.
                float leaf = MathF.Min(Coverage(Circle(px - 54, py - 74, 34)), Coverage(Circle(px - 74, py - 54, 34)));
                c = Color.Lerp(c, Color.White, leaf);
                // Set after the blends, so the rounded box alone decides the transparency.
                c.A = outer;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    private static Texture2D MakeAdChoices()
    {
        const int n = 32;
        var t = new Texture2D(n, n, "AdChoicesLogo");
        var blue = new Color(0.0f, 0.68f, 0.85f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                var c = blue;
                c.A = Coverage(Circle(px - 16, py - 16, 15));
                // An "i": a dot and a stem.
                float i = MathF.Max(Coverage(Circle(px - 16, py - 9, 2.6f)), Coverage(RoundedBox(px - 16, py - 19, 2.2f, 6.5f, 1.5f)));
                // The white takes the disc's own alpha, so blending it in changes the colour and
                // leaves the soft rim as it was.
                c = Color.Lerp(c, Color.White.WithAlpha(c.A), i);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    private static Texture2D MakeLandscape(int w, int h, string name)
    {
        var t = new Texture2D(w, h, name);
        var skyTop = new Color(0.45f, 0.70f, 0.95f);
        var skyLow = new Color(0.85f, 0.93f, 1.0f);
        var far = new Color(0.42f, 0.70f, 0.46f);
        var near = new Color(0.22f, 0.55f, 0.30f);
        var sun = new Color(1.0f, 0.86f, 0.35f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w, v = (y + 0.5f) / h;
                var c = Color.Lerp(skyTop, skyLow, v);
                c = Color.Lerp(c, sun, Coverage(Circle(x - w * 0.78f, y - h * 0.28f, h * 0.13f)));
                float hillFar = 0.62f + 0.07f * MathF.Sin(u * 7.0f + 1.3f);
                float hillNear = 0.76f + 0.08f * MathF.Sin(u * 4.4f - 0.6f);
                // The gap between ridge and row is a fraction of the height; times h it is in
                // pixels, as Coverage needs. It is negative past the ridge: ridge 0.62, v 0.63 and
                // h 180 give -1.8, which is full hill colour.
                c = Color.Lerp(c, far, Coverage((hillFar - v) * h));
                c = Color.Lerp(c, near, Coverage((hillNear - v) * h));
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    private static Texture2D MakeStripes(AdNetwork network)
    {
        const int w = 480, h = 160;
        var t = new Texture2D(w, h, network + "CardArt");
        var a = AdArt.Tint(network);
        var b = Color.Lerp(a, Color.White, 0.35f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float s = (x + y) % 48 / 48f;
                // Stripes repeat every 48 pixels along x + y. The middle half of each period takes
                // the light colour: s = 0.5 gives -12, so coverage 1, while s = 0 gives 12, so
                // coverage 0.
                var c = Color.Lerp(a, b, Coverage((MathF.Abs(s - 0.5f) - 0.25f) * 48f));
                // Depends on the row only: about 1 at mid-height, falling to about 0.75 at the top
                // and bottom rows.
                float vignette = 1f - 0.25f * MathF.Pow(MathF.Abs((y + 0.5f) / h - 0.5f) * 2f, 2f);
                t.SetPixel(x, y, new Color(c.R * vignette, c.G * vignette, c.B * vignette));
            }
        t.Apply();
        return t;
    }

    // Signed distances (negative inside) and a one-pixel soft edge.
    private static float Circle(float dx, float dy, float r) => MathF.Sqrt(dx * dx + dy * dy) - r;

    private static float RoundedBox(float dx, float dy, float hw, float hh, float r)
    {
        // Measures from an inner box shrunk by r, so r must not exceed hw or hh.
        float qx = MathF.Abs(dx) - hw + r, qy = MathF.Abs(dy) - hh + r;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        // The first term measures outside the inner box, the second inside it. With half-size 60
        // and r 26, the centre gives -34 - 26 = -60 and the middle of a side gives 26 - 26 = 0.
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>
    /// An edge through the pixel's centre gives 0.5; half a pixel inside gives 1, half a pixel
    /// outside 0.
    /// </summary>
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);
}
