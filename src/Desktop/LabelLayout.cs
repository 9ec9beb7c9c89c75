namespace CoilRush.Desktop;

/// <summary>
/// How big and how opaque world-space labels are on screen. A label is its world size as the lens
/// shows it, held between a floor and a ceiling that grow with the window's height: a camera zoomed
/// out for a big snake would otherwise shrink every level to a dot. A label the floor holds up is
/// bigger than its snake deserves, so away from the view's centre it fades; one that would cover a
/// label nearer the centre fades further, and nearer labels are drawn last, on top.
/// </summary>
internal static class LabelLayout
{
    /// <summary>The window height the pixel limits are given for; they scale with it.</summary>
    public const float ReferenceHeight = 720f;
    public const float MinPixels = 14f;
    public const float MaxPixels = 48f;
    /// <summary>Held labels start fading this far from the centre (in view heights) and reach <see cref="FarAlpha"/> at <see cref="FadeTo"/>.</summary>
    public const float FadeFrom = 0.3f;
    public const float FadeTo = 0.75f;
    public const float FarAlpha = 0.45f;
    public const float CrowdedAlpha = 0.3f;
    // Bold capitals and digits run about this wide per letter height; close enough to tell overlaps.
    private const float LetterWidth = 0.62f;
    // The caps fill about this much of the font's line height.
    private const float InkHeight = 0.8f;

    /// <summary>Letter height in pixels: the world height at this lens, kept within the limits for a target this tall.</summary>
    public static float Pixels(float worldHeight, float pixelsPerUnit, float targetHeight)
    {
        float k = targetHeight / ReferenceHeight;
        return Math.Clamp(worldHeight * pixelsPerUnit, MinPixels * k, MaxPixels * k);
    }

    /// <summary>
    /// The opacity of a label drawn <paramref name="pixels"/> tall whose world size would show
    /// <paramref name="natural"/> tall, <paramref name="distance"/> view heights from the centre.
    /// Labels at their own size never fade; one held up to twice its size or more fades fully with distance.
    /// </summary>
    public static float Alpha(float pixels, float natural, float distance)
    {
        if (natural >= pixels) return 1f;
        float held = Math.Clamp(pixels / MathF.Max(natural, 1e-6f) - 1f, 0f, 1f);
        float far = Math.Clamp((distance - FadeFrom) / (FadeTo - FadeFrom), 0f, 1f);
        return 1f - held * far * (1f - FarAlpha);
    }

    /// <summary>
    /// Fades each label that overlaps one nearer the centre and orders them for drawing, farthest
    /// first. Sorted by insertion: a frame has tens of labels, and it neither allocates nor reorders ties.
    /// </summary>
    public static void Arrange(Span<ScreenLabel> labels)
    {
        for (int i = 1; i < labels.Length; i++)
        {
            var x = labels[i];
            int j = i - 1;
            while (j >= 0 && labels[j].Distance > x.Distance)
            {
                labels[j + 1] = labels[j];
                j--;
            }
            labels[j + 1] = x;
        }
        for (int i = 0; i < labels.Length; i++)
        {
            ref var a = ref labels[i];
            a.Crowded = false;
            for (int j = 0; j < i; j++)
            {
                ref readonly var b = ref labels[j];
                if (b.Crowded || !Overlap(a, b)) continue;
                a.Crowded = true;
                a.Alpha = MathF.Min(a.Alpha, CrowdedAlpha);
                break;
            }
        }
        labels.Reverse();
    }

    /// <summary>Half the width the label's text takes, estimated from its letter count.</summary>
    public static float HalfWidth(in ScreenLabel l) => 0.5f * LetterWidth * l.Pixels * l.Label.Text.Length;

    private static bool Overlap(in ScreenLabel a, in ScreenLabel b) =>
        MathF.Abs(a.Centre.X - b.Centre.X) < HalfWidth(a) + HalfWidth(b)
        && MathF.Abs(a.Centre.Y - b.Centre.Y) < 0.5f * InkHeight * (a.Pixels + b.Pixels);
}
