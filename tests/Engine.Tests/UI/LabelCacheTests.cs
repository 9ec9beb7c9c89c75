using System.Globalization;

namespace CoilRush.Engine.Tests.UI;

public sealed class LabelCacheTests
{
    // Inside the table, past it, negative and at the ends of the range: always the prefix and the
    // invariant digits, even where the thread's culture writes numbers otherwise (Swedish uses a
    // real minus sign, Arabic its own digits).
    [Theory]
    [InlineData("LV", 0, "LV0")]
    [InlineData("LV", 12, "LV12")]
    [InlineData("LV", 99, "LV99")]
    [InlineData("LV", 100, "LV100")]
    [InlineData("LV", -5, "LV-5")]
    [InlineData("X", 40000, "X40000")]
    [InlineData("", int.MaxValue, "2147483647")]
    [InlineData("", int.MinValue, "-2147483648")]
    public void Texts_AreThePrefixAndInvariantDigits_WhateverTheCulture(string prefix, int number, string text)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            foreach (var culture in new[] { "sv-SE", "ar-SA", "" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(culture);
                var cache = new LabelCache(prefix, 100);
                Assert.Equal(text, cache.Get(number));
                Assert.Equal(text, cache.Get(number));
            }
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void ATableNumber_IsOneTextObject_ForEveryThreadAndEveryCall()
    {
        var cache = new LabelCache("LV", 4096);
        var seen = new string[8][];
        Parallel.For(0, seen.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, t =>
        {
            var mine = new string[4096];
            for (int i = mine.Length - 1; i >= 0; i--) mine[i] = cache.Get(i);
            seen[t] = mine;
        });

        for (int i = 0; i < 4096; i++)
            for (int t = 1; t < seen.Length; t++)
                Assert.Same(seen[0][i], seen[t][i]);
        Assert.Same(seen[0][7], cache.Get(7));
    }

    [Fact]
    public void NumbersPastTheTable_AreKeptWhileRecent_AndNeverGrowTheCache()
    {
        var cache = new LabelCache("", 64, recentSlots: 16);
        var small = cache.Get(5);
        var big = cache.Get(40000);
        Assert.Same(big, cache.Get(40000));

        // A score that keeps climbing far past the table, read from several threads at once.
        Parallel.For(0, 4, t =>
        {
            for (int n = 64; n < 50_000; n++) Assert.Equal(n.ToString(CultureInfo.InvariantCulture), cache.Get(n));
        });

        Assert.Equal(64 + 16, cache.Capacity);
        Assert.Equal(cache.Capacity, cache.Kept);
        Assert.Equal("40000", cache.Get(40000));
        Assert.Same(small, cache.Get(5));
    }

    [Theory]
    [InlineData(-1, 16)]
    [InlineData(10, 0)]
    [InlineData(10, -3)]
    public void ASizeThatCannotBe_IsRefused(int table, int recent)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new LabelCache("", table, recent));
    }
}
