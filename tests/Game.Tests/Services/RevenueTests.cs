/*
 * Shows paid ads in an AdServiceWorld that writes its analytics lines, then checks the revenue
 * figures in those lines. Read parses the JSON, and Impressions and Revenues filter the result by
 * event name and by record kind. The banner tests set the ad's revenue before the world starts,
 * show it, let time pass and compare the values as ordered pairs, so a swapped parameter fails as
 * surely as a wrong one.
 */
using System.Text.Json;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Services;

/// <summary>Each paid impression as it reaches analytics.jsonl: one AppsFlyer-like revenue record and one Firebase-like "ad_impression".</summary>
public sealed class RevenueTests
{
    /// <summary>
    /// Values stays an array of pairs rather than a dictionary, because the order of the parameters
    /// is part of what is checked.
    /// </summary>
    private sealed record Line(string Sink, string Kind, string Name, (string Name, string Value)[] Values);

    private static List<Line> Read(AdServiceWorld w) => w.AnalyticsLines.Select(text =>
    {
        using var doc = JsonDocument.Parse(text);
        var r = doc.RootElement;
        // Each entry is a two-element array, name then value. Numbers are turned into text just as
        // N does it, so an expected value can be compared as a string.
        var values = r.GetProperty("values").EnumerateArray()
            .Select(v => (v[0].GetString()!, v[1].ValueKind == JsonValueKind.Number ? v[1].GetDouble().ToString("R", System.Globalization.CultureInfo.InvariantCulture) : v[1].GetString()!))
            .ToArray();
        return new Line(r.GetProperty("sink").GetString()!, r.GetProperty("kind").GetString()!, r.GetProperty("name").GetString()!, values);
    }).ToList();

    private static List<Line> Impressions(AdServiceWorld w) => Read(w).Where(l => l.Name == "ad_impression").ToList();
    /// <summary>
    /// Filtered by kind, since the name of a revenue record holds the ad network and differs from
    /// one record to the next.
    /// </summary>
    private static List<Line> Revenues(AdServiceWorld w) => Read(w).Where(l => l.Kind == "adRevenue").ToList();

    /// <summary>
    /// Round-trip format in the invariant culture: 0.0123 gives "0.0123" whatever the machine's
    /// locale.
    /// </summary>
    private static string N(double v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void OneMaxBannerImpressionOfR_IsOneAdImpressionOfR_AndOneUsdRevenueRecordWithFourParametersInOrder()
    {
        const double r = 0.0123;
        using var w = new AdServiceWorld(s =>
        {
            s.Ads.Max.For(AdFormat.Banner).Revenue = r;
            // An hour between refreshes is far beyond the half second played, so a second banner
            // impression cannot upset Assert.Single.
            s.Ads.Max.For(AdFormat.Banner).Refresh = 3600f;
        }, files: true).Started();
        Assert.True(w.Ads.IsMaxBannerLoaded);
        w.Ads.ShowBanner();
        w.Seconds(0.5);

        var impression = Assert.Single(Impressions(w));
        Assert.Equal(("firebase", "event"), (impression.Sink, impression.Kind));
        Assert.Equal(
            [("ad_platform", "applovin"), ("ad_source", MaxAds.NetworkName), ("ad_unit_name", AdsIDS.MaxBannerAdId), ("currency", "USD"),
             ("value", N(r)), ("placement", ""), ("country_code", "US"), ("ad_format", "BANNER")],
            impression.Values);
        var revenue = Assert.Single(Revenues(w));
        Assert.Equal(("appsflyer", MaxAds.NetworkName), (revenue.Sink, revenue.Name));
        Assert.Equal(
            [("mediationNetwork", "3"), ("revenue", N(r)), ("currency", "USD"),
             ("country", "US"), ("ad_unit", AdsIDS.MaxBannerAdId), ("ad_type", "BANNER"), ("placement", "")],
            revenue.Values);
        // The paid event logs at error level even when it succeeds, so this line is expected here.
        Assert.Contains(w.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text == "OnRevenue Max Paid Event ");
    }

    [Theory]
    [InlineData(789L)]
    [InlineData(1L)]
    [InlineData(2_500_000L)]
    public void AnAdMobPaidValueOfVMillionths_ReportsVOverAMillion_InBothRecords(long micros)
    {
        using var w = new AdServiceWorld(s =>
        {
            // The amount is set in whole units and logged in millionths: 789 becomes 0.000789 in
            // both records, while the log line still says 789. An input of 1 reads "1E-06" in the
            // round-trip format.
            s.Ads.AdMob.For(AdFormat.Banner).Revenue = micros / 1_000_000.0;
            s.Ads.AdMob.For(AdFormat.Banner).Refresh = 3600f;
        }, files: true).Started();
        w.Admob.ShowMMTopBanner();
        w.Seconds(1.3);

        var value = N(micros / 1_000_000.0);
        Assert.True(w.World.Log.Contains($"Banner view paid {micros} USD."));
        var revenue = Assert.Single(Revenues(w));
        Assert.Equal("admob", revenue.Name);
        Assert.Equal([("mediationNetwork", "1"), ("revenue", value), ("currency", "USD"), ("country", "US")], revenue.Values);
        var impression = Assert.Single(Impressions(w));
        Assert.Equal(
            [("ad_platform", "applovin"), ("ad_source", ""), ("ad_unit_name", ""), ("currency", "USD"),
             ("value", value), ("placement", ""), ("country_code", ""), ("ad_format", "BANNER")],
            impression.Values);
    }

    [Theory]
    [InlineData(true, AdNetwork.Max, 0)]
    [InlineData(false, AdNetwork.AdMob, 1)]
    public void AnAppOpenAdFromMaxReportsNoRevenue_OneFromAdMobDoes(bool maxFirst, AdNetwork network, int records)
    {
        using var w = new AdServiceWorld(files: true).Started();
        w.Ads.maxAppOpenPriorty = maxFirst;
        w.Ads.InvokeAppOpen();
        w.Seconds(1.2);
        w.Ads.ShowAppOpen();
        w.Seconds(0.2);

        // Checked before the counts, so that zero records means a MAX card that reported nothing
        // and not a card that never came up.
        Assert.Equal((network, AdFormat.AppOpen), (w.Services.CardShowing!.Value.Network, w.Services.CardShowing.Value.Format));
        Assert.Equal(records, Impressions(w).Count);
        Assert.Equal(records, Revenues(w).Count);
    }
}
