/*
 * Checks the built-in skin table for complete entries, usable prices and distinct looks. Most
 * tests run once per index from SkinIndices, so a failure points to its skin. The look tests
 * measure pixels through the helpers at the end, which unpack colours with red in the lowest byte
 * and ignore alpha. PlayerData.Default is one shared object, so the tests only read it.
 */
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Progression;

public class SkinTableTests
{
    private static PlayerProfile[] Skins => PlayerData.Default.playerProfile;

    /// <summary>
    /// Takes the indices from the table itself, so a skin added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<int> SkinIndices()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Skins.Length; i++)
            data.Add(i);
        return data;
    }

    [Fact]
    public void TableHasAtLeastTwelveSkinsAndSkinZeroIsFree()
    {
        Assert.True(Skins.Length >= 12, $"only {Skins.Length} skins");
        var first = Skins[0];
        Assert.Equal(0, first.playerPrice);
        Assert.False(first.useDiamond);
        Assert.False(first.directWatchAd);
    }

    [Theory]
    [MemberData(nameof(SkinIndices))]
    public void EverySkinHasItsTextureIconAndMaterial(int index)
    {
        var skin = Skins[index];
        Assert.False(string.IsNullOrWhiteSpace(skin.name));
        Assert.NotNull(skin.playerTex);
        Assert.InRange(skin.playerTex.Width, 64, 128);
        Assert.Equal(skin.playerTex.Width, skin.playerTex.Height);
        Assert.NotNull(skin.playerSprite);
        Assert.Equal((128, 128), (skin.playerSprite.Width, skin.playerSprite.Height));
        Assert.NotNull(skin.materialForEnemy);
        // The enemy material must hold the very same texture object, so a snake looks alike on the
        // player and on an enemy.
        Assert.Same(skin.playerTex, skin.materialForEnemy.GetTexture(Material.MainTextureName));
        Assert.False(skin.materialForEnemy.Transparent);
    }

    [Theory]
    [MemberData(nameof(SkinIndices))]
    public void PricesArePositiveWhereTheyAreUsed(int index)
    {
        // Skin 0 is free, and its price of 0 would fail the range below.
        if (index == 0)
            return;
        var skin = Skins[index];
        if (skin.useDiamond)
            Assert.InRange(skin.diamondPrice, 1, int.MaxValue);
        else
            Assert.InRange(skin.playerPrice, 1, int.MaxValue); // ad skins too: the unlock credits and spends it
        if (skin.directWatchAd)
        {
            Assert.InRange(skin.watchAdUnlock, 1, int.MaxValue);
            // The ad unlock credits coins and then buys; a gem price would charge gems for watching.
            Assert.False(skin.useDiamond);
        }
    }

    [Fact]
    public void CoinGemAndAdvertisementUnlocksAreAllOffered()
    {
        // Skin 0 has neither flag set and would satisfy this check alone, so it is skipped.
        Assert.Contains(Skins.Skip(1), s => !s.useDiamond && !s.directWatchAd);
        Assert.Contains(Skins, s => s.useDiamond);
        Assert.Contains(Skins, s => s.directWatchAd);
    }

    [Fact]
    public void NamesAndLooksDifferBetweenEveryTwoSkins()
    {
        Assert.Equal(Skins.Length, Skins.Select(s => s.name).Distinct().Count());
        var averages = Skins.Select(s => Average(s.playerTex.Pixels)).ToArray();
        for (int i = 0; i < Skins.Length; i++)
        {
            // Starting at i + 1 takes each pair once and never compares a skin with itself.
            for (int j = i + 1; j < Skins.Length; j++)
            {
                Assert.True(Distance(averages[i], averages[j]) > 0.03f, $"{Skins[i].name} and {Skins[j].name} look alike");
                Assert.NotEqual(Skins[i].playerSprite.Pixels, Skins[j].playerSprite.Pixels);
            }
        }
    }

    [Theory]
    [MemberData(nameof(SkinIndices))]
    public void TexturesAreBrightAndPatterned(int index)
    {
        var lum = Skins[index].playerTex.Pixels.Select(Luma).ToArray();
        double mean = lum.Average();
        // The standard deviation of the brightness. Half the pixels at 0.4 and half at 0.6 give a
        // mean of 0.5 and a spread of 0.1, right at the limit.
        double spread = Math.Sqrt(lum.Average(l => (l - mean) * (l - mean)));
        Assert.True(mean >= 0.3, $"{Skins[index].name} too dark: {mean:0.00}");
        Assert.True(spread >= 0.1, $"{Skins[index].name} too flat: {spread:0.00}");
    }

    // The texture goes once around a sphere: the step from the last column to the first must be no
    // harsher than the harshest step inside, both on average over the rows (hard edges) and in the
    // median row (soft patterns such as clouds, where a seam shows in nearly every row).
    [Theory]
    [MemberData(nameof(SkinIndices))]
    public void TexturesWrapAroundWithoutASeam(int index)
    {
        var t = Skins[index].playerTex;
        (float Mean, float Median) ColumnStep(int x)
        {
            // One step per row between column x and the next. For the last column the remainder
            // wraps x + 1 to 0, so the same function measures the seam.
            var steps = new float[t.Height];
            for (int y = 0; y < t.Height; y++)
                steps[y] = Difference(t.Pixels[y * t.Width + x], t.Pixels[y * t.Width + (x + 1) % t.Width]);
            var mean = steps.Average();
            // Sorting serves only the median; with 64 rows it is the entry at index 32.
            Array.Sort(steps);
            return (mean, steps[t.Height / 2]);
        }

        // Stops at the second to last column, which keeps the seam out of the values it is
        // compared with.
        var inside = Enumerable.Range(0, t.Width - 1).Select(ColumnStep).ToArray();
        var seam = ColumnStep(t.Width - 1);
        Assert.True(seam.Mean <= inside.Max(s => s.Mean) + 0.01f, $"{Skins[index].name} has a hard seam");
        Assert.True(seam.Median <= inside.Max(s => s.Median) + 0.01f, $"{Skins[index].name} has a soft seam");
    }

    [Theory]
    [MemberData(nameof(SkinIndices))]
    public void IconsAreOpaqueBadgesWithTransparentCorners(int index)
    {
        var icon = Skins[index].playerSprite;
        int last = icon.Width - 1;
        // On a 128-pixel icon (12, 12) lies about 73.5 from the centre (64, 64), outside a circle
        // of radius 64. Of the opaque points below, (64, 4) lies 60 from it.
        foreach (var (x, y) in new[] { (0, 0), (last, 0), (0, last), (last, last), (12, 12), (last - 12, last - 12) })
            Assert.Equal(0, icon.GetPixel(x, y).A8);
        foreach (var (x, y) in new[] { (64, 64), (64, 4), (4, 64), (40, 90) })
            Assert.Equal(255, icon.GetPixel(x, y).A8);
    }

    [Fact]
    public void DefaultIsBuiltOnceAndEveryBuildGivesTheSamePixels()
    {
        Assert.Same(PlayerData.Default, PlayerData.Default);
        // Builds the table afresh, past the shared one, so equal pixels show that the drawing
        // gives the same result each time.
        var again = SkinTable.Build().playerProfile;
        Assert.Equal(Skins.Select(s => s.name), again.Select(s => s.name));
        for (int i = 0; i < Skins.Length; i++)
        {
            Assert.Equal(Skins[i].playerTex.Pixels, again[i].playerTex.Pixels);
            Assert.Equal(Skins[i].playerSprite.Pixels, again[i].playerSprite.Pixels);
        }
    }

    /// <summary>
    /// The shift binds tighter than the mask, so each term takes one byte. The weights add up to 1,
    /// so white gives 1 and black 0.
    /// </summary>
    private static float Luma(uint p) =>
        (0.2126f * (p & 0xFF) + 0.7152f * (p >> 8 & 0xFF) + 0.0722f * (p >> 16 & 0xFF)) / 255f;

    private static float Difference(uint a, uint b)
    {
        int d = 0;
        // Shifts 0, 8 and 16 cover the three colours. The bytes become int before the subtraction,
        // because a uint difference below 0 would wrap; 765 is 3 * 255, so black against white
        // gives 1.
        for (int shift = 0; shift < 24; shift += 8)
            d += Math.Abs((int)(a >> shift & 0xFF) - (int)(b >> shift & 0xFF));
        return d / 765f;
    }

    private static (float R, float G, float B) Average(uint[] pixels) => (
        (float)pixels.Average(p => p & 0xFF) / 255f,
        (float)pixels.Average(p => p >> 8 & 0xFF) / 255f,
        (float)pixels.Average(p => p >> 16 & 0xFF) / 255f);

    /// <summary>
    /// The straight-line distance between two average colours. A gap of 8 levels in one channel
    /// alone, 8 / 255 = 0.031, just passes the 0.03 limit used above.
    /// </summary>
    private static float Distance((float R, float G, float B) a, (float R, float G, float B) b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}
