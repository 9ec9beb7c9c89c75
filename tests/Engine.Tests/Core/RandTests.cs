/*
 * Samples the seeded random source and checks its bounds and repeatability. The range tests draw
 * 2000 times from a fixed seed, so a result is the same on each run, and gather whole numbers into
 * sorted sets that show missing and stray values alike. The sequence tests go through Draws, which
 * mixes three kinds of draw into one list that can be compared.
 */
namespace CoilRush.Engine.Tests.Core;

public sealed class RandTests
{
    [Theory]
    [InlineData(3, 4)]
    [InlineData(0, 0)]
    [InlineData(-2, 2)]
    [InlineData(1, 6)]
    [InlineData(4, 3)] // reversed ends mean the same range
    public void RangeInclusive_GivesEveryWholeNumberFromMinToMax_AndNothingElse(int min, int max)
    {
        var rand = new Rand(7);
        var seen = new SortedSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(rand.RangeInclusive(min, max));

        var lo = Math.Min(min, max);
        var hi = Math.Max(min, max);
        // The set is sorted, so one comparison catches a gap and an outsider. For (4, 3), lo is 3
        // and the count is 2, giving 3 and 4.
        Assert.Equal(Enumerable.Range(lo, hi - lo + 1), seen);
    }

    [Fact]
    public void Range_ExcludesItsIntegerMaximum()
    {
        var rand = new Rand(7);
        var seen = new SortedSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(rand.Range(3, 6));

        Assert.Equal([3, 4, 5], seen);
        // An empty range gives back its minimum.
        Assert.Equal(5, rand.Range(5, 5));
    }

    [Fact]
    public void FloatDraws_StayInsideTheirRange()
    {
        var rand = new Rand(7);
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(rand.Range(-1.5f, 2.5f), -1.5f, 2.5f);
            Assert.InRange(rand.Value, 0f, 1f);
            Assert.InRange(rand.InsideUnitCircle().Length(), 0f, 1f + 1e-6f);
        }
    }

    /// <summary>
    /// The index modulo 3 picks the kind of draw, so a seed has to repeat across interleaved
    /// integer and float calls.
    /// </summary>
    private static List<double> Draws(Rand r) =>
        Enumerable.Range(0, 50).Select(i => i % 3 == 0 ? r.RangeInclusive(0, 1000) : i % 3 == 1 ? (double)r.Range(0f, 1f) : r.Range(0, 99)).ToList();

    [Fact]
    public void SameSeed_GivesTheSameSequence_OtherSeedsDiffer()
    {
        var a = Draws(new World(42).Rand);
        var b = Draws(new World(42).Rand);
        var c = Draws(new World(43).Rand);

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Reseed_StartsTheSequenceOver()
    {
        var r = new Rand(5);
        var first = Draws(r);
        r.Reseed(5);

        Assert.Equal(first, Draws(r));
        Assert.Equal(5, r.Seed);
    }
}
