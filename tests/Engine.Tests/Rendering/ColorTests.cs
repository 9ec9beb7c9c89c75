/*
 * Checks the conversions of Color between RGB, HSV, hex strings and packed 32-bit values, and its
 * Lerp. Known results pin the exact mapping, and round trips then cover colours that have no
 * hand-worked answer. HSV results are compared within a tolerance, while byte-based ones must
 * match exactly. The tests share only a tolerance constant, so they can run in any order.
 */
namespace CoilRush.Engine.Tests.Rendering;

public sealed class ColorTests
{
    private const float Eps = 1e-5f;

    /// <summary>
    /// Hue counts in turns, so 1/6 is yellow and 1/3 is green. For (0.5, 0.5, 0.8) the largest
    /// channel is 0.8 and the smallest 0.8 × (1 − 0.5) = 0.4, giving (0.4, 0.8, 0.8). Hue 1.5 wraps
    /// to 0.5 and −1/3 to 2/3.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f / 6f, 1f, 1f, 1f, 1f, 0f)]
    [InlineData(1f / 3f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, 0.8f, 0.4f, 0.8f, 0.8f)]
    [InlineData(2f / 3f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(5f / 6f, 1f, 0.5f, 0.5f, 0f, 0.5f)]
    [InlineData(1f, 1f, 1f, 1f, 0f, 0f)] // hue 1 wraps to red
    [InlineData(1.5f, 1f, 1f, 0f, 1f, 1f)]
    [InlineData(-1f / 3f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(0.3f, 0f, 0.25f, 0.25f, 0.25f, 0.25f)] // no saturation: grey whatever the hue
    [InlineData(0.3f, 2f, -1f, 0f, 0f, 0f)] // s and v are clamped
    public void HSVToRGB_MatchesKnownColours(float h, float s, float v, float r, float g, float b)
    {
        var c = Color.HSVToRGB(h, s, v);
        Assert.Equal(r, c.R, Eps);
        Assert.Equal(g, c.G, Eps);
        Assert.Equal(b, c.B, Eps);
        Assert.Equal(1f, c.A);
    }

    /// <summary>
    /// Hue survives the trip only while s and v are above zero and h is below 1, so new rows must
    /// keep to that.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.05f, 0.9f, 0.7f)]
    [InlineData(0.2f, 0.3f, 0.9f)]
    [InlineData(0.45f, 1f, 0.5f)]
    [InlineData(0.6f, 0.6f, 0.6f)]
    [InlineData(0.75f, 0.25f, 1f)]
    [InlineData(0.999f, 0.8f, 0.4f)]
    public void HSV_RoundTripsThroughRGB(float h, float s, float v)
    {
        Color.RGBToHSV(Color.HSVToRGB(h, s, v), out float h2, out float s2, out float v2);
        Assert.Equal(h, h2, 1e-4f);
        Assert.Equal(s, s2, 1e-4f);
        Assert.Equal(v, v2, 1e-4f);
    }

    [Theory]
    [InlineData(0.2f, 0.4f, 0.6f)]
    [InlineData(0.9f, 0.1f, 0.1f)]
    [InlineData(0.1f, 0.9f, 0.3f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 0f)]
    public void RGB_RoundTripsThroughHSV(float r, float g, float b)
    {
        Color.RGBToHSV(new Color(r, g, b), out float h, out float s, out float v);
        Assert.InRange(h, 0f, 1f);
        // InRange accepts 1 itself, which would be a second name for the red at 0. Grey and black
        // have no hue, yet must still give one in this range.
        Assert.True(h < 1f);
        var back = Color.HSVToRGB(h, s, v);
        Assert.Equal(r, back.R, 1e-4f);
        Assert.Equal(g, back.G, 1e-4f);
        Assert.Equal(b, back.B, 1e-4f);
    }

    /// <summary>
    /// The '#' is optional, letter case is ignored, and alpha comes last: 80 gives 128, and six
    /// digits give 255.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#00ff0080", 0, 255, 0, 128)]
    [InlineData("#1a2B3c", 0x1A, 0x2B, 0x3C, 255)]
    [InlineData("0000FF", 0, 0, 255, 255)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void FromHex_ParsesBytes(string hex, int r, int g, int b, int a)
    {
        var expected = Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a);
        Assert.True(Color.TryFromHex(hex, out var parsed));
        Assert.Equal(expected, parsed);
        Assert.Equal(expected, Color.FromHex(hex));
    }

    /// <summary>
    /// Several rows have the right length but hold a space or a sign, which a lenient number parser
    /// might let through.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#123456789")]
    [InlineData("#GG0000")]
    [InlineData("#12 456")]
    [InlineData(" #123456")]
    [InlineData("##123456")]
    [InlineData("#-12345")]
    public void FromHex_RejectsMalformedInput(string? hex)
    {
        Assert.False(Color.TryFromHex(hex, out var c));
        Assert.Equal(default, c);
        Assert.ThrowsAny<ArgumentException>(() => Color.FromHex(hex!));
    }

    [Fact]
    public void ToRgba32_PutsRedInTheLowestByteAndClamps()
    {
        // 0.5 × 255 = 127.5 rounds up to 0x80, and 0.2 × 255 = 51 is 0x33 in the top byte.
        Assert.Equal(0x33_00_80_FFu, new Color(1f, 0.5f, 0f, 0.2f).ToRgba32());
        // −3 and NaN become 0, 7 becomes 255, and alpha left out is 255.
        Assert.Equal(0xFF_00_FF_00u, new Color(-3f, 7f, float.NaN).ToRgba32());
        Assert.Equal(0x44_33_22_11u, Color.FromBytes(0x11, 0x22, 0x33, 0x44).ToRgba32());
    }

    [Theory]
    [InlineData(0x00000000u)]
    [InlineData(0xFFFFFFFFu)]
    [InlineData(0x80FF0012u)]
    [InlineData(0x01020304u)]
    public void Rgba32_AndHex_RoundTrip(uint packed)
    {
        var c = Color.FromRgba32(packed);
        Assert.Equal(packed, c.ToRgba32());
        Assert.Equal(c, Color.FromHex(c.ToHex()));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    public void Lerp_ClampsT(float t, float expected)
    {
        // Clear has zero alpha, so t = 0.25 must bring all four channels to 0.25, alpha included.
        var c = Color.Lerp(Color.Clear, Color.White, t);
        Assert.Equal(new Color(expected, expected, expected, expected), c);
    }
}
