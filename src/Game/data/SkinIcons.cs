/*
 * Paints each icon pixel by pixel: Icon measures how far the pixel lies from the shapes and lays
 * them over one another from back to front (rim, dimmed ground, body, head, tongue), blending each
 * by its coverage so that edges come out smooth. The skin's colours are read from the pattern
 * through Sample, while Average supplies the base of the outline and backdrop tints.
 * PolylineDistance and Segment give the distances for the strokes. Nothing is kept between calls,
 * and each call of Icon returns a new texture.
 */
using System.Runtime.CompilerServices;
using CoilRush.Engine;
using static CoilRush.Game.PatternMath;

namespace CoilRush.Game;

/// <summary>The shop icons of the skins, drawn from their pattern textures. Output depends only on the arguments.</summary>
internal static class SkinIcons
{
    /// <summary>
    /// The badge radii follow this size, but the snake's coordinates and radii are fixed numbers
    /// laid out for 128 pixels, so changing it alone would leave the snake out of place.
    /// </summary>
    public const int IconSize = 128;

    /// <summary>
    /// Round badge: a rim in <paramref name="rim"/>, the dimmed pattern inside it and a little snake
    /// coming out of it, head and body wearing the pattern. Outside the badge is transparent.
    /// </summary>
    [MethodImpl(Hot)]
    public static Texture2D Icon(string name, Texture2D pattern, Color rim)
    {
        const float size = IconSize;
        const float centre = size * 0.5f;
        const float outer = centre - 1f;
        const float inner = outer - 6f;
        var average = Average(pattern);
        var outline = Color.Lerp(average, Color.Black, 0.75f);
        var backdrop = Color.Lerp(average, rim, 0.35f);

        // The body trails from under the head down to the lower right, out of the badge.
        ReadOnlySpan<float> body = [66f, 60f, 70f, 88f, 86f, 102f, 106f, 103f, 126f, 90f];
        // The left and top limits (51 and 45) come from the smallest x and y in the body points,
        // less the 15 pixels the body can reach. They must follow if those points move, or the
        // body gets cut off.
        const float bodyRadius = 12f, bodyLeft = 66f - bodyRadius - 3f, bodyTop = 60f - bodyRadius - 3f;
        const float headX = 58f, headY = 52f, headRx = 31f, headRy = 25f;
        const float eyeY = headY - 5f, eyeR = 8f, eyeSpread = 12f;
        var tongue = Color.FromHex("#E8374B");
        var pupil = Color.FromHex("#15121C");
        float patternScale = pattern.Width / size;

        var t = new Texture2D(IconSize, IconSize, name);
        for (int py = 0; py < IconSize; py++)
        {
            for (int pxi = 0; pxi < IconSize; pxi++)
            {
                float x = pxi + 0.5f, y = py + 0.5f;
                float r = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre));
                // Coverage falls from 1 at r = 62.5 to 0 at r = 63.5, which gives the badge a
                // one-pixel soft edge.
                float alpha = Coverage(outer - r, 1f);
                if (alpha <= 0f)
                {
                    t.Pixels[py * IconSize + pxi] = 0u;
                    continue;
                }

                // Rim: lit from above, with a pale line on its inside edge.
                float inside = Coverage(inner - r, 1f);
                // May stay unset: where inside is 1 the rim is skipped and the ground below
                // replaces this value completely.
                Color c = default;
                if (inside < 1f)
                {
                    c = Color.Lerp(rim * 1.15f, rim * 0.8f, y / size);
                    c = Color.Lerp(c, Color.White, 0.5f * Coverage(1f - MathF.Abs(r - inner - 0.5f), 1f));
                }
                if (inside > 0f)
                {
                    var ground = Sample(pattern, x * patternScale, y * patternScale);
                    ground = Color.Lerp(ground, backdrop, 0.55f) * (0.68f - 0.25f * (r / inner) * (r / inner));
                    c = Color.Lerp(c, ground, inside);
                }

                // Body, clipped to the inside of the rim.
                float db = x > bodyLeft && y > bodyTop ? PolylineDistance(body, x, y) : float.MaxValue;
                if (db < bodyRadius + 3f)
                {
                    // Multiplying by inside is what clips the body at the rim. The outline fades
                    // out at 14.5 pixels, just within the limit of 15 tested above.
                    c = Color.Lerp(c, outline, inside * Coverage(bodyRadius + 2f - db, 1f));
                    float across = Math.Min(1f, db / bodyRadius);
                    var bodyFill = Sample(pattern, (x + 37f) * patternScale, (y + 11f) * patternScale) * (1.08f - 0.4f * across * across);
                    c = Color.Lerp(c, bodyFill, inside * Coverage(bodyRadius - db, 1f));
                }

                // Head: outlined ellipse, shaded as if lit from the upper left, with a gloss spot.
                float nx = (x - headX) / headRx, ny = (y - headY) / headRy;
                float en = MathF.Sqrt(nx * nx + ny * ny);
                // Only an approximate distance: exact straight above and below the head, too small
                // at its sides, so the 2-pixel outline is about 2.5 pixels wide there. The head
                // needs no clipping because it lies well inside the rim.
                float headSd = (en - 1f) * MathF.Min(headRx, headRy);
                if (headSd < 3f)
                {
                    c = Color.Lerp(c, outline, Coverage(-headSd + 2f, 1f));
                    var headFill = Sample(pattern, x * patternScale, y * patternScale)
                                   * (1.08f - 0.18f * ny - 0.08f * nx - 0.22f * en * en);
                    float gx = nx + 0.45f, gy = ny + 0.55f;
                    headFill = Color.Lerp(headFill, Color.White, 0.4f * MathF.Exp(-(gx * gx + gy * gy) / 0.04f));
                    c = Color.Lerp(c, headFill, Coverage(-headSd, 1f));

                    // Nostrils.
                    float dn = MathF.Min(Distance(x, y, headX - 17f, headY + 9f), Distance(x, y, headX - 10f, headY + 11f));
                    c = Color.Lerp(c, outline, Coverage(1.7f - dn, 1f));

                    // Eyes looking slightly forward.
                    if (MathF.Abs(y - eyeY) < eyeR + 3f)
                    {
                        // Eye centres fall at x = 43 and x = 67. Each eye is painted outline,
                        // white, pupil, glint, and the later discs must stay on top; the pupil
                        // sits left of centre, the way the head faces.
                        for (int side = -1; side <= 1; side += 2)
                        {
                            float ex = headX + side * eyeSpread - 3f;
                            float de = Distance(x, y, ex, eyeY);
                            if (de > eyeR + 3f)
                                continue;
                            c = Color.Lerp(c, outline, Coverage(eyeR + 1.5f - de, 1f));
                            c = Color.Lerp(c, Color.White, Coverage(eyeR - de, 1f));
                            c = Color.Lerp(c, pupil, Coverage(4.4f - Distance(x, y, ex - 1.8f, eyeY + 1f), 1f));
                            c = Color.Lerp(c, Color.White, Coverage(1.7f - Distance(x, y, ex - 3.4f, eyeY - 1.4f), 1f));
                        }
                    }
                }

                // Forked tongue out of the lower left of the mouth, over the head's outline.
                if (x > 26f && x < 50f && y > 68f && y < 92f)
                {
                    // One stem and two prongs meeting at (38, 81). The box tested above leaves
                    // room for the stroke's 3.3-pixel reach and must grow if these points move
                    // outwards.
                    float dt = MathF.Min(Segment(x, y, 45f, 73f, 38f, 81f),
                               MathF.Min(Segment(x, y, 38f, 81f, 32f, 82f), Segment(x, y, 38f, 81f, 36f, 87f)));
                    c = Color.Lerp(c, Color.Lerp(tongue, outline, 0.6f), Coverage(2.8f - dt, 1f));
                    c = Color.Lerp(c, tongue, Coverage(1.8f - dt, 1f));
                }

                // Set last, because the blends above also mix alpha; only the badge's own edge
                // decides transparency.
                c.A = alpha;
                t.Pixels[py * IconSize + pxi] = c.ToRgba32();
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Mean colour of all pixels.</summary>
    public static Color Average(Texture2D texture)
    {
        float r = 0, g = 0, b = 0;
        foreach (var p in texture.Pixels)
        {
            r += p & 0xFF;
            g += p >> 8 & 0xFF;
            b += p >> 16 & 0xFF;
        }
        // Dividing by 255 as well as the pixel count brings the byte sums to 0..1. The texture
        // must have at least one pixel, or this is 0 / 0.
        float n = texture.Pixels.Length * 255f;
        return new Color(r / n, g / n, b / n);
    }

    // Bilinear, wrapping in both directions; exact texel centres skip the blend.
    [MethodImpl(Hot)]
    private static Color Sample(Texture2D tex, float x, float y)
    {
        // Texel centres lie at half coordinates. With a width of 128, x = 0.25 becomes -0.25, so
        // texel 127 blends with texel 0, the latter weighing 0.75.
        x -= 0.5f;
        y -= 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = x - x0, ty = y - y0;
        int w = tex.Width, h = tex.Height;
        int xa = Wrap(x0, w), ya = Wrap(y0, h);
        var p = tex.Pixels;
        if (tx == 0f && ty == 0f)
            return Unpack(p[ya * w + xa]);
        int xb = WrapNear(xa + 1, w), yb = WrapNear(ya + 1, h);
        var top = Color.LerpUnclamped(Unpack(p[ya * w + xa]), Unpack(p[ya * w + xb]), tx);
        var bottom = Color.LerpUnclamped(Unpack(p[yb * w + xa]), Unpack(p[yb * w + xb]), tx);
        return Color.LerpUnclamped(top, bottom, ty);
    }

    private static Color Unpack(uint rgba)
    {
        const float k = 1f / 255f;
        return new Color((rgba & 0xFF) * k, (rgba >> 8 & 0xFF) * k, (rgba >> 16 & 0xFF) * k, (rgba >> 24) * k);
    }

    [MethodImpl(Hot)]
    private static float PolylineDistance(ReadOnlySpan<float> points, float x, float y)
    {
        float best = float.MaxValue;
        // Points are x, y pairs, so ten numbers make four segments. Fewer than two points leave
        // float.MaxValue, which callers read as out of reach.
        for (int i = 0; i + 3 < points.Length; i += 2)
            best = MathF.Min(best, Segment(x, y, points[i], points[i + 1], points[i + 2], points[i + 3]));
        return best;
    }

    private static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        // Clamping keeps the nearest point between the two ends, which rounds the stroke's caps.
        // The ends must differ, or the division is 0 / 0.
        float t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        return Distance(x, y, ax + dx * t, ay + dy * t);
    }

    private static float Distance(float x, float y, float cx, float cy) =>
        MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
}
