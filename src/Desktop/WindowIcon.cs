using System.Numerics;
using CoilRush.Engine;
using Rl = Raylib_cs;

namespace CoilRush.Desktop;

/// <summary>
/// The window's icon, drawn in code like every other picture of the game: a snake coiled in the
/// title's gold on the dark blue of the menu, in a badge with a gold rim.
/// </summary>
internal static unsafe class WindowIcon
{
    public const int Size = 64;

    private const float Corner = 14f;
    private const float Rim = 2.2f;
    // The body: an Archimedean spiral from the tail at the middle out to the head.
    private const float Spacing = 9f;
    private const float TailAngle = MathF.PI;
    private const float Turns = 1.9f;
    private const float TailHalfWidth = 1.4f;
    private const float BodyHalfWidth = 3.4f;
    private const float HeadRadius = 4.8f;
    private const float EyeRadius = 1.3f;

    /// <summary>Sets the icon on the open window.</summary>
    public static void Apply()
    {
        var pixels = Pixels();
        fixed (byte* data = pixels)
        {
            // GLFW copies the pixels, so they need not outlive the call.
            Rl.Raylib.SetWindowIcon(new Rl.Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>The icon as RGBA bytes, <see cref="Size"/> square, rows from the top.</summary>
    public static byte[] Pixels()
    {
        var gold = Game.Ui.Accent;
        var ink = Game.Ui.Ink;
        float b = Spacing / (2f * MathF.PI);
        float endAngle = TailAngle + Turns * 2f * MathF.PI;
        var head = Polar(b * endAngle, endAngle);
        // The eye sits ahead of the head's middle and toward the outside.
        var ahead = Tangent(b, endAngle);
        var outward = new Vector2(MathF.Cos(endAngle), MathF.Sin(endAngle));
        var eye = head + ahead * 1.6f + outward * 1.4f;

        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Pixel centres, measured from the middle of the badge.
                var p = new Vector2(x + 0.5f - Size / 2f, y + 0.5f - Size / 2f);
                float badge = RoundedSquare(p, Size / 2f - 1f, Corner);
                float snake = MathF.Min(Body(p, b, endAngle), (p - head).Length() - HeadRadius);
                float eyeDist = (p - eye).Length() - EyeRadius;

                var color = ink;
                color = Over(color, gold, Coverage(MathF.Max(badge, -badge - Rim)));
                color = Over(color, gold, Coverage(snake));
                color = Over(color, ink, Coverage(eyeDist));
                color.A = Coverage(badge);
                Write(pixels, (y * Size + x) * 4, color);
            }
        }
        return pixels;
    }

    /// <summary>Distance to the body, thin at the tail and full from a third of the way on; negative inside.</summary>
    private static float Body(Vector2 p, float b, float endAngle)
    {
        float r = p.Length();
        float phi = MathF.Atan2(p.Y, p.X);
        if (phi < 0) phi += 2f * MathF.PI;
        float best = float.MaxValue;
        // The spiral passes each direction once a turn; the nearest pass is the nearest point (near enough).
        for (float angle = phi; angle <= endAngle + 0.01f; angle += 2f * MathF.PI)
        {
            if (angle < TailAngle) continue;
            float along = (angle - TailAngle) / (endAngle - TailAngle);
            float halfWidth = TailHalfWidth + (BodyHalfWidth - TailHalfWidth) * MathF.Min(1f, along * 3f);
            best = MathF.Min(best, MathF.Abs(r - b * angle) - halfWidth);
        }
        // The rounded tail end.
        best = MathF.Min(best, (p - Polar(b * TailAngle, TailAngle)).Length() - TailHalfWidth);
        return best;
    }

    private static Vector2 Polar(float r, float angle) => new(r * MathF.Cos(angle), r * MathF.Sin(angle));

    private static Vector2 Tangent(float b, float angle)
    {
        var t = new Vector2(b * MathF.Cos(angle) - b * angle * MathF.Sin(angle), b * MathF.Sin(angle) + b * angle * MathF.Cos(angle));
        return Vector2.Normalize(t);
    }

    /// <summary>Signed distance to a square of half side <paramref name="half"/> with rounded corners; negative inside.</summary>
    private static float RoundedSquare(Vector2 p, float half, float corner)
    {
        var q = Vector2.Abs(p) - new Vector2(half - corner);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
    }

    /// <summary>How much of a pixel a shape at this signed distance covers (a one-pixel soft edge).</summary>
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static Color Over(Color back, Color front, float amount) => Color.Lerp(back, front, amount);

    private static void Write(byte[] pixels, int at, Color c)
    {
        pixels[at] = (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f);
        pixels[at + 1] = (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f);
        pixels[at + 2] = (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f);
        pixels[at + 3] = (byte)MathF.Round(Math.Clamp(c.A, 0f, 1f) * 255f);
    }
}
