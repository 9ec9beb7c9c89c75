/*
 * Checks that value noise tiles without a seam, meets its hashed lattice values at the lattice
 * points, stays between 0 and 1 and depends on the seed.
 */
namespace CoilRush.Engine.Tests.Rendering;

public sealed class TextureFactoryTests
{
    /// <summary>
    /// Offsets must be whole. Negative ones matter because % keeps the sign in C#: 0.99 − 1 = −0.01
    /// has to land in the last of the 5 cells, not in cell −1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.7f, 4, 1f, 0f)]
    [InlineData(0.99f, 0.01f, 5, -1f, 2f)]
    [InlineData(0.5f, 0.25f, 3, -3f, -2f)]
    [InlineData(0f, 0f, 8, 7f, 1f)]
    public void ValueNoise_RepeatsEveryWholeUnit(float u, float v, int period, float du, float dv)
    {
        Assert.Equal(TextureFactory.ValueNoise(u, v, period, 11), TextureFactory.ValueNoise(u + du, v + dv, period, 11), 1e-4f);
    }

    [Fact]
    public void ValueNoise_TakesTheLatticeValuesAtItsPointsAndStaysBetweenThem()
    {
        const int period = 6, seed = 3;
        for (int j = 0; j < period; j++)
        {
            for (int i = 0; i < period; i++)
                Assert.Equal(TextureFactory.Hash01(i, j, seed), TextureFactory.ValueNoise(i / (float)period, j / (float)period, period, seed), 1e-6f);
        }
        // Across the last cell the far corners are the first column's: no seam where it wraps.
        float edge = TextureFactory.ValueNoise(1f - 1e-6f, 0.5f, period, seed);
        Assert.Equal(TextureFactory.ValueNoise(0f, 0.5f, period, seed), edge, 1e-4f);
        // The step of 0.037 does not line up with cells 1/6 wide, so samples fall inside them too.
        for (float u = 0f; u < 1f; u += 0.037f)
            Assert.InRange(TextureFactory.ValueNoise(u, 1f - u, period, seed), 0f, 1f);
        Assert.NotEqual(TextureFactory.ValueNoise(0.4f, 0.4f, period, seed), TextureFactory.ValueNoise(0.4f, 0.4f, period, seed + 1));
    }
}
