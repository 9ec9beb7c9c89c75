using System.Text.Json;

namespace CoilRush.Engine.Tests.Services;

public sealed class AnalyticsTests
{
    /// <summary>
    /// Clone detaches the element from its JsonDocument, so the records stay usable without keeping
    /// the documents.
    /// </summary>
    private static List<JsonElement> Records(AdWorld w) =>
        w.Services.Analytics.ReadLines().Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// Joins the [key, value] pairs as "key=value" in file order. A JSON null prints as nothing,
    /// hence "placement=" in the first test.
    /// </summary>
    private static string Values(JsonElement record) =>
        string.Join(", ", record.GetProperty("values").EnumerateArray().Select(p => $"{p[0].GetString()}={p[1]}"));

    [Fact]
    public void EveryRecord_IsOneJsonLine_InOrder_WithItsValuesInTheOrderGiven()
    {
        using var w = new AdWorld(s => { s.Analytics.AppsFlyerDevKey = "dev-key"; s.Analytics.AppsFlyerAppId = "com.coilrush.game"; }, files: true);
        w.Services.AppsFlyer.StartFromSettings();
        w.Seconds(0.5);
        // Insertion order, not key order: "z" before "a".
        w.Services.AppsFlyer.SendEvent("af_inters_Api_called", new Dictionary<string, string> { ["category"] = "Interstitial", ["action"] = "Loaded" });
        w.Services.AppsFlyer.LogAdRevenue("AppLovin", 3, 0.25, "USD", new Dictionary<string, string> { ["z"] = "1", ["a"] = "2" });
        w.Services.Firebase.LogEvent("ad_impression", new AnalyticsParameter("ad_platform", "applovin"), new AnalyticsParameter("value", 0.25),
            new AnalyticsParameter("placement", (string?)null));
        // Brings the clock to 1.5 s, past the revenue module's start at 1 s. That record comes
        // last, because the events were sent at 0.5 s.
        w.Seconds(1);

        var r = Records(w);
        Assert.Equal(["appsflyer start appsflyer", "appsflyer event af_inters_Api_called", "appsflyer adRevenue AppLovin", "firebase event ad_impression", "appsflyer start adRevenue"],
            r.Select(x => $"{x.GetProperty("sink").GetString()} {x.GetProperty("kind").GetString()} {x.GetProperty("name").GetString()}"));
        Assert.Equal("devKey=dev-key, appId=com.coilrush.game", Values(r[0]));
        Assert.Equal("category=Interstitial, action=Loaded", Values(r[1]));
        Assert.Equal("mediationNetwork=3, revenue=0.25, currency=USD, z=1, a=2", Values(r[2]));
        Assert.Equal("ad_platform=applovin, value=0.25, placement=", Values(r[3]));
        // The text form would be 0.25 for a string as well, so the JSON type is checked
        // separately.
        Assert.Equal(JsonValueKind.Number, r[3].GetProperty("values")[1][1].ValueKind);
        Assert.Equal(0.0, r[0].GetProperty("time").GetDouble());
        Assert.Equal(1.0, r[4].GetProperty("time").GetDouble(), 3); // the revenue module, 1 s after the start

        var a = w.Services.Analytics;
        // Each record adds to one counter: the AppsFlyer event to Events, the Firebase
        // ad_impression to AdImpressions, the revenue to RevenueRecords.
        Assert.Equal((1, 1, 1), (a.Events, a.AdImpressions, a.RevenueRecords));
        Assert.Contains(w.World.Log.Lines, l => l.Text == "AppsFlyer started with developer key \"dev-key\" and app id \"com.coilrush.game\"");
        Assert.Contains(w.World.Log.Lines, l => l.Text == "AppsFlyer ad revenue module started");
    }

    [Fact]
    public void NoDeveloperKey_IsAnErrorLine_AndTheStartIsStillRecorded()
    {
        using var w = new AdWorld(files: true);
        w.Services.AppsFlyer.StartFromSettings();
        w.Services.AppsFlyer.StartFromSettings(); // once
        w.Seconds(1.1);

        Assert.Single(w.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("analytics.appsFlyerDevKey", StringComparison.Ordinal));
        // One record for AppsFlyer and one for its revenue module, which starts after 1 s. The
        // repeated start adds neither a record nor an error line.
        Assert.Equal(2, Records(w).Count);
    }

    [Fact]
    public void AFileThatCannotBeWritten_IsOneErrorLine_AndTheCountersGoOn()
    {
        var dir = Path.Combine(Path.GetTempPath(), "coilrush-ads-" + Guid.NewGuid().ToString("N"));
        // A directory with the file's name makes every write fail. It must be there before the
        // services are installed, so this test sets up its own world instead of using AdWorld.
        Directory.CreateDirectory(Path.Combine(dir, AnalyticsFile.FileName)); // a folder where the file should be
        try
        {
            var world = new World(1);
            var s = OutsideServices.Install(world, new ServiceSettings(), dir);
            for (int i = 0; i < 3; i++) s.AppsFlyer.SendEvent("e" + i, null);
            s.Firebase.LogEvent("ad_impression");

            Assert.Single(world.Log.Lines, l => l.Level == LogLevel.Error);
            Assert.Equal((3, 1), (s.Analytics.Events, s.Analytics.AdImpressions));
            // Three events and one impression make four failed writes, but only the first is
            // logged.
            Assert.Equal(4, s.Analytics.WriteFailures);
            world.Dispose();
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void EachRunBeginsTheFileAnew()
    {
        using var first = new AdWorld(files: true);
        first.Services.AppsFlyer.SendEvent("old", null);
        // Installs a second world on the same folder while the first still exists. The line "old"
        // must be gone; the folder itself is removed when first is disposed.
        var again = OutsideServices.Install(new World(2), new ServiceSettings(), first.Dir);
        Assert.Empty(again.Analytics.ReadLines());
        again.World.Dispose();
    }
}
