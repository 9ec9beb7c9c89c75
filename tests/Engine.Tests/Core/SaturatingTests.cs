/*
 * Checks that saturating addition and subtraction stop at the int limits instead of wrapping, and
 * that in-range results stay exact.
 */
namespace CoilRush.Engine.Tests.Core;

public sealed class SaturatingTests
{
    [Theory]
    [InlineData(2_147_483_000, 1000, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(int.MaxValue, int.MinValue, -1)]
    [InlineData(-5, 3, -2)]
    public void AddingHoldsAtTheEndsOfTheRange(int a, int b, int sum)
    {
        Assert.Equal(sum, MathUtil.AddSaturating(a, b));
        // Swapped operands must give the same sum, so clamping can't depend on which side is
        // large.
        Assert.Equal(sum, MathUtil.AddSaturating(b, a));
    }

    [Theory]
    [InlineData(0, int.MinValue, int.MaxValue)]
    [InlineData(int.MinValue, 1, int.MinValue)]
    [InlineData(-2_147_483_000, 1000, int.MinValue)]
    [InlineData(10, 25, -15)]
    public void SubtractingHoldsAtTheEndsOfTheRange(int a, int b, int difference) =>
        Assert.Equal(difference, MathUtil.SubtractSaturating(a, b));
}
