/*
 * Pins down how a services file becomes settings: which values it sets, which line each fault
 * logs, and what is left at its default. Most tests call the Parse helper, which reads a text with
 * a fresh log and returns the settings with the logged lines. Describe turns settings into text so
 * that two of them can be compared whole; the property tests use it as well. The Load tests work
 * on real paths under the temporary folder, remove them at the end, and check that reading does
 * not alter the file.
 */
using System.Globalization;
using System.Text;

namespace CoilRush.Engine.Tests.Services;

public sealed class ServiceSettingsTests
{
    /// <summary>
    /// Uses a new log for each call, so the lines returned belong to this text alone. The name
    /// services.json is the one the tests look for in those lines.
    /// </summary>
    internal static (ServiceSettings Settings, List<LogLine> Lines) Parse(string json)
    {
        var log = new Log();
        var s = ServiceSettings.Parse(json, "services.json", log);
        return (s, log.Lines.ToList());
    }

    /// <summary>Every value of the settings, one per line, to compare two of them whole.</summary>
    internal static string Describe(ServiceSettings s)
    {
        // The comparisons see only what is written here. A setting left out of this text could
        // differ between two objects and still pass as equal, so a new setting needs its place
        // below.
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"offline={s.Offline} seed={s.Ads.Seed} key={s.Analytics.AppsFlyerDevKey} app={s.Analytics.AppsFlyerAppId}\n");
        foreach (var net in new[] { s.Ads.Max, s.Ads.AdMob })
        {
            b.Append(CultureInfo.InvariantCulture, $"{net.Network} {net.Country} {net.Currency}\n");
            // Goes through the formats of this network only, as the two networks do not offer the
            // same ones: native, for example, is an unknown key under max.
            foreach (var f in AdNetworkSettings.FormatsOf(net.Network))
            {
                var x = net.For(f);
                b.Append(CultureInfo.InvariantCulture, $"  {f}: {x.LoadDelay} {x.FillRate} {x.FailureCode} {x.DisplayFailureRate} {x.Revenue} {x.Countdown} {x.Refresh}\n");
            }
        }
        return b.ToString();
    }

    [Fact]
    public void AFullFile_SetsEveryValue_WithoutALine()
    {
        // The file sets values at two levels. A key directly under a network applies to its
        // formats, and a key inside a format applies to that one alone.
        var (s, lines) = Parse("""
            // comments and trailing commas are allowed: the file is edited by hand
            {
              "offline": true,
              "ads": {
                "seed": 42,
                "max": {
                  "country": "gb", "loadDelay": 2,
                  "rewarded": { "fillRate": 0.25, "failureCode": "timeout", "countdown": 7, "revenue": 0.05 },
                },
                "admob": { "currency": "EUR", "banner": { "refresh": 12, "displayFailureRate": 0.5 }, "fillRate": 0 }
              },
              "analytics": { "appsFlyerDevKey": " key-from-file ", "appsFlyerAppId": "com.example" }
            }
            """);

        Assert.Empty(lines);
        Assert.True(s.Offline);
        Assert.Equal(42, s.Ads.Seed);
        // The file says "gb": country codes are accepted in lower case and kept in upper case.
        Assert.Equal("GB", s.Ads.Max.Country);
        var rewarded = s.Ads.For(AdNetwork.Max, AdFormat.Rewarded);
        // The delay of 2 comes from the network's own key and the other four from the rewarded
        // object. The code "timeout" also shows that names match whatever their case.
        Assert.Equal((2f, 0.25f, AdErrorCode.Timeout, 7f, 0.05), (rewarded.LoadDelay, rewarded.FillRate, rewarded.FailureCode, rewarded.Countdown, rewarded.Revenue));
        Assert.Equal(2f, s.Ads.For(AdNetwork.Max, AdFormat.Banner).LoadDelay); // network-wide key
        // The 0.25 set for rewarded must not spread: banner keeps the default fill rate of 1.
        Assert.Equal(1f, s.Ads.For(AdNetwork.Max, AdFormat.Banner).FillRate);
        Assert.Equal("EUR", s.Ads.AdMob.Currency);
        var banner = s.Ads.For(AdNetwork.AdMob, AdFormat.Banner);
        // The network's fillRate is written after the banner object, yet banner has it together
        // with its own two values. Reading a later network key must not reset what a format has
        // set.
        Assert.Equal((12f, 0.5f, 0f), (banner.Refresh, banner.DisplayFailureRate, banner.FillRate));
        Assert.All(AdNetworkSettings.FormatsOf(AdNetwork.AdMob), f => Assert.Equal(0f, s.Ads.For(AdNetwork.AdMob, f).FillRate));
        // The file has spaces around the key; they are trimmed off.
        Assert.Equal(("key-from-file", "com.example"), (s.Analytics.AppsFlyerDevKey, s.Analytics.AppsFlyerAppId));
    }

    /// <summary>
    /// Pairs a text with the lines it must log, in order. An entry starts with E for an error or W
    /// for a warning, then a colon, then a piece the line must contain. Where a value is replaced,
    /// the piece may name the result: 1.5 for a fill rate ends as 1, and a delay given as a text
    /// keeps its 1.
    /// </summary>
    public static TheoryData<string, string[]> BadFiles => new()
    {
        // A file that is not JSON, or not an object: one error line.
        { "", ["E:is malformed"] },
        { "{\"ads\": {", ["E:is malformed"] },
        { "{\"a\":1,}x", ["E:is malformed"] },
        { "[1, 2]", ["E:holds a list, not an object"] },
        { "null", ["E:holds null, not an object"] },
        { new string('[', 70) + new string(']', 70), ["E:is malformed"] }, // deeper than a reader goes
        // One line per unknown key, wrong kind or value out of range; the rest still counts.
        { """{"remote": {}}""", ["W:unknown key \"remote\""] },
        { """{"ads": {"max": {"interstitial": {"fillrate": 0.5}}}}""", ["W:unknown key \"ads.max.interstitial.fillrate\""] },
        { """{"ads": {"max": {"native": {}}}}""", ["W:unknown key \"ads.max.native\""] },
        { """{"ads": {"max": {"interstitial": {"fillRate": 1.5}}}}""", ["W:ads.max.interstitial.fillRate = 1.5 is outside 0..1; using 1"] },
        { """{"ads": {"max": {"interstitial": {"countdown": -3}}}}""", ["W:ads.max.interstitial.countdown = -3 is outside 0..120; using 0"] },
        { """{"ads": {"admob": {"mrec": {"revenue": 1e400}}}}""", ["W:ads.admob.mrec.revenue = 1e400 is outside 0..1000; using 1000"] },
        { """{"ads": {"admob": {"banner": {"refresh": 0}}}}""", ["W:ads.admob.banner.refresh = 0 is outside 1..3600; using 1"] },
        { """{"ads": {"max": {"loadDelay": 500}}}""", ["W:ads.max.loadDelay = 500 is outside 0..120; using 120"] }, // once, not once per format
        { """{"ads": {"seed": 1e12}}""", ["W:ads.seed = 1e12 is outside -2147483648..2147483647; using 2147483647"] },
        { """{"ads": {"seed": 1.5}}""", ["W:ads.seed = 1.5 must be a whole number"] },
        { """{"ads": {"max": {"rewarded": {"loadDelay": "2"}}}}""", ["W:ads.max.rewarded.loadDelay must be a number, not a text; keeping 1"] },
        { """{"ads": {"admob": {"banner": {"failureCode": "Nope"}}}}""", ["W:ads.admob.banner.failureCode must be one of NoFill, "] },
        { """{"ads": {"admob": {"banner": {"failureCode": "3"}}}}""", ["W:ads.admob.banner.failureCode must be one of"] }, // no codes by number
        { """{"ads": {"max": {"country": "usa"}}}""", ["W:ads.max.country must be a two-letter country code, not \"usa\"; keeping US"] },
        { """{"ads": {"admob": {"currency": 978}}}""", ["W:ads.admob.currency must be a three-letter currency code, not 978"] },
        { """{"offline": "yes"}""", ["W:offline must be true or false, not a text"] },
        { """{"ads": []}""", ["W:ads must be an object, not a list"] },
        { """{"analytics": {"appsFlyerDevKey": 12}}""", ["W:analytics.appsFlyerDevKey must be a text, not a number"] },
        { """{"ads": {"max": {"banner": {"fillRate": 2, "nope": 1}}}, "x": 0}""",
            ["W:ads.max.banner.fillRate = 2 is outside", "W:unknown key \"ads.max.banner.nope\"", "W:unknown key \"x\""] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFile_GivesOneLinePerFault_NamingTheFile(string json, string[] expected)
    {
        var (_, lines) = Parse(json);

        // The count is compared first, so a fault told twice, or an extra line, fails even when
        // the expected ones are all there.
        Assert.Equal(expected.Length, lines.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            // For "W:unknown key", index 0 gives the level and the range from 2 skips the letter
            // and the colon.
            var level = expected[i][0] == 'E' ? LogLevel.Error : LogLevel.Warning;
            Assert.Equal(level, lines[i].Level);
            Assert.Contains("services.json", lines[i].Text, StringComparison.Ordinal);
            Assert.Contains(expected[i][2..], lines[i].Text, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("{")]
    [InlineData("[]")]
    public void AnUnusableFile_LeavesEveryDefault(string json)
    {
        var (s, _) = Parse(json);
        // Compares the whole settings, so a value applied before the reader gave up would show.
        Assert.Equal(Describe(new ServiceSettings()), Describe(s));
    }

    [Fact]
    public void AValueOutOfRange_IsClamped_AndTheRestOfTheFileStillCounts()
    {
        // The value out of range comes first, so the countdown and offline after it prove that
        // reading went on.
        var (s, _) = Parse("""{"ads": {"max": {"interstitial": {"fillRate": -1, "countdown": 4}}}, "offline": true}""");
        var inter = s.Ads.For(AdNetwork.Max, AdFormat.Interstitial);
        Assert.Equal((0f, 4f), (inter.FillRate, inter.Countdown));
        Assert.True(s.Offline);
    }

    [Fact]
    public void Load_AMissingFile_IsNoError_AndAnUnreadableOneIsOneErrorLine()
    {
        var dir = Path.Combine(Path.GetTempPath(), "coilrush-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var log = new Log();
            var missing = ServiceSettings.Load(ServiceSettings.PathIn(dir), log);
            Assert.Equal(Describe(new ServiceSettings()), Describe(missing));
            // A missing file is normal, so at most information may be logged about it.
            Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);

            var folder = Path.Combine(dir, "services.json");
            Directory.CreateDirectory(folder); // a folder where the file should be
            var log2 = new Log();
            // File.Exists is false for a folder, so a loader that relied on it alone would take
            // this for a missing file and report no error.
            ServiceSettings.Load(folder, log2);
            var line = Assert.Single(log2.Lines);
            Assert.Equal(LogLevel.Error, line.Level);
            // Only the start is compared, as the reason after the colon may differ from system to
            // system.
            Assert.StartsWith($"Cannot read the services file {folder}: ", line.Text, StringComparison.Ordinal);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Load_NeverRewritesTheFile_EvenAMalformedOne()
    {
        var path = Path.Combine(Path.GetTempPath(), "coilrush-settings-" + Guid.NewGuid().ToString("N") + ".json");
        // Two closing braces are missing, so the file is malformed. The 9 is also out of range,
        // but the single line expected below shows that no warning is added for it.
        var bytes = Encoding.UTF8.GetBytes("{\"ads\": {\"max\": {\"fillRate\": 9} // cut off");
        File.WriteAllBytes(path, bytes);
        // A time far in the past reveals a rewrite even if it put back the very same bytes.
        var stamp = new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(path, stamp);
        try
        {
            var log = new Log();
            ServiceSettings.Load(path, log);
            Assert.Equal(LogLevel.Error, Assert.Single(log.Lines).Level);
            Assert.Equal(bytes, File.ReadAllBytes(path));
            Assert.Equal(stamp, File.GetLastWriteTimeUtc(path));
        }
        finally { File.Delete(path); }
    }
}
