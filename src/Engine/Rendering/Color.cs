/*
 * Holds a colour as four floats and converts it to and from bytes, packed integers, hex text and
 * HSV. The constructor, the operators and LerpUnclamped store what they compute without clamping,
 * so channels can leave 0..1 between steps. Range is enforced on the way out: R8 to A8 go through
 * ToByte, and ToRgba32 and ToHex build on those. Parsing runs the other way, from TryFromHex
 * through HexNibble to FromBytes.
 */
using System.Globalization;
using System.Numerics;

namespace CoilRush.Engine;

/// <summary>Linear RGBA colour with float channels in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 1f, 0f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    public static Color Grey => Gray;
    public static Color Orange => new(1f, 0.5f, 0f);
    public static Color Purple => new(0.5f, 0f, 0.5f);
    public static Color Pink => new(1f, 0.41f, 0.71f);

    /// <summary>Channels as bytes (rounded, clamped), for backends that want 8-bit colour.</summary>
    public readonly byte R8 => ToByte(R);
    public readonly byte G8 => ToByte(G);
    public readonly byte B8 => ToByte(B);
    public readonly byte A8 => ToByte(A);

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    public readonly Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Packs as RGBA8 with R in the lowest byte (the byte order of an RGBA8 pixel buffer on little-endian).</summary>
    public readonly uint ToRgba32() =>
        R8 | (uint)G8 << 8 | (uint)B8 << 16 | (uint)A8 << 24;

    /// <summary>
    /// Undoes ToRgba32 by taking R from the lowest byte: 0xFF0000FF gives R = 1, G = B = 0 and A =
    /// 1.
    /// </summary>
    public static Color FromRgba32(uint rgba) => FromBytes(
        (byte)(rgba & 0xFF), (byte)(rgba >> 8 & 0xFF), (byte)(rgba >> 16 & 0xFF), (byte)(rgba >> 24));

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryFromHex(string? hex, out Color color)
    {
        // The result is assigned only once each digit has parsed, so a failed parse leaves
        // transparent black, not a half-read colour.
        color = default;
        if (hex is null)
            return false;
        ReadOnlySpan<char> s = hex;
        if (s.Length > 0 && s[0] == '#')
            s = s[1..];
        if (s.Length != 6 && s.Length != 8)
            return false;

        Span<byte> bytes = stackalloc byte[4];
        // Six digits fill only the first three bytes, so alpha must start out opaque.
        bytes[3] = 255;
        for (int i = 0; i < s.Length / 2; i++)
        {
            int hi = HexNibble(s[2 * i]);
            int lo = HexNibble(s[2 * i + 1]);
            if (hi < 0 || lo < 0)
                return false;
            // The first digit is the high half: "80" gives 8 << 4 | 0 = 128.
            bytes[i] = (byte)(hi << 4 | lo);
        }
        color = FromBytes(bytes[0], bytes[1], bytes[2], bytes[3]);
        return true;
    }

    /// <exception cref="ArgumentException">The string is not "#RRGGBB" or "#RRGGBBAA".</exception>
    public static Color FromHex(string hex) =>
        TryFromHex(hex, out var c)
            ? c
            : throw new ArgumentException($"'{hex}' is not a #RRGGBB or #RRGGBBAA colour.", nameof(hex));

    /// <summary>"#RRGGBBAA".</summary>
    public readonly string ToHex() =>
        string.Create(CultureInfo.InvariantCulture, $"#{R8:X2}{G8:X2}{B8:X2}{A8:X2}");

    /// <summary>Interpolates with t clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Clamp01(t));

    /// <summary>
    /// A t outside 0..1 extrapolates: from 0.2 to 0.4 with t = 2 gives 0.6.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) => new(
        a.R + (b.R - a.R) * t,
        a.G + (b.G - a.G) * t,
        a.B + (b.B - a.B) * t,
        a.A + (b.A - a.A) * t);

    /// <summary>HSV (each 0..1) to opaque RGB; hue wraps, so h = 1 is red again.</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        // NaN or infinity would turn into NaN in the floor step below, so such a hue counts as 0.
        if (!float.IsFinite(h))
            h = 0f;
        // Keeps the fractional part, also for negative hues: -0.25 becomes 0.75.
        h -= MathF.Floor(h);
        s = Clamp01(s);
        v = Clamp01(v);

        float h6 = h * 6f;
        int sector = (int)h6;
        float f = h6 - sector;
        // A tiny negative hue such as -1e-9 rounds up to exactly 1 after wrapping, which gives
        // sector 6; it is folded back to the start of sector 0.
        if (sector >= 6)
        {
            sector = 0;
            f = 0f;
        }
        // p is the lowest channel, q falls and t rises across a sector. For h = 1/12 with s = v =
        // 1, h6 is 0.5, so sector 0 has f = 0.5, p = 0 and t = 0.5, giving (1, 0.5, 0), an orange.
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>RGB to HSV, each in 0..1; greys report hue 0.</summary>
    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float delta = max - min;
        v = max;
        // Black has max 0, so the test avoids dividing zero by zero.
        s = max > 0f ? delta / max : 0f;
        if (delta <= 0f)
        {
            h = 0f;
            return;
        }
        // The largest channel picks the third of the hue circle, with red winning ties. Magenta
        // (1, 0, 1) gives (0 - 1) / 1 = -1, then -1/6, and wraps to 5/6.
        if (max == c.R)
            h = (c.G - c.B) / delta;
        else if (max == c.G)
            h = (c.B - c.R) / delta + 2f;
        else
            h = (c.R - c.G) / delta + 4f;
        h /= 6f;
        if (h < 0f)
            h += 1f;
        // Adding 1 to a tiny negative hue can round to exactly 1, so it is brought back to 0.
        if (h >= 1f)
            h -= 1f;
    }

    /// <summary>
    /// Arithmetic covers alpha too: White * 0.5f is half transparent as well as grey.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static Color operator *(float k, Color a) => a * k;
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Compares exactly, without tolerance. float.Equals treats NaN as equal to NaN, so a colour
    /// holding NaN still equals itself, unlike with the float == operator.
    /// </summary>
    public readonly bool Equals(Color other) =>
        R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");

    /// <summary>
    /// NaN fails both comparisons and reaches the last test, which turns it into 0.
    /// </summary>
    internal static float Clamp01(float x) => x < 0f ? 0f : x > 1f ? 1f : float.IsNaN(x) ? 0f : x;

    /// <summary>
    /// Clamping first keeps the cast within a byte. MathF.Round sends halves to the even number:
    /// 0.5 * 255 = 127.5 becomes 128.
    /// </summary>
    private static byte ToByte(float x) => (byte)MathF.Round(Clamp01(x) * 255f);

    private static int HexNibble(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
