/*
 * Feeds random texts and bytes to the settings reader and checks what holds for any input: no
 * exception, values within their limits, and at most one error line. Files builds the texts from
 * random trees, from objects shaped like a real services file, and from damaged copies of both.
 * The first property parses such texts directly, while the second writes raw bytes to disk and
 * goes through Load. A last test samples the same generator to show that it gets past the top
 * levels, since the first property would prove little on texts that fail early.
 */
using System.Globalization;
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace CoilRush.Engine.Tests.Services;

/// <summary>Random services files: the reader never throws, and every value it gives is in range.</summary>
public sealed class ServiceSettingsPropertyTests
{
    /// <summary>JSON texts: trees over the file's own keys (so deep, meaningful paths come up), odd values, and damaged copies.</summary>
    public static class Files
    {
        /// <summary>
        /// Mixes keys the reader knows with ones it must report, such as the wrongly cased
        /// FillRate. They are pasted between quotes as they stand, so an entry must already be
        /// escaped for JSON.
        /// </summary>
        private static readonly string[] s_keys =
        [
            "offline", "ads", "analytics", "seed", "max", "admob", "country", "currency",
            "interstitial", "rewarded", "appOpen", "banner", "mrec", "native",
            "loadDelay", "fillRate", "failureCode", "displayFailureRate", "revenue", "countdown", "refresh",
            "appsFlyerDevKey", "appsFlyerAppId", "FillRate", "", "x", "é\\\"\\\\", // the last one as JSON writes it
        ];

        /// <summary>
        /// Gathers limits and their neighbours, such as 119.99, 120 and 121 around the longest
        /// delay, with numbers too large for an int (2147483648) or a double (1e400). They are kept
        /// as text because a C# number could not hold them all as written.
        /// </summary>
        private static readonly string[] s_numbers =
        [
            "0", "-0", "1", "-1", "0.5", "1.5", "2", "119.99", "120", "121", "3600", "4000", "-1e-320", "1e-320",
            "1e400", "-1e400", "2147483647", "2147483648", "-2147483649", "1e12", "0.000001", "123456789012345678901234567890",
        ];

        /// <summary>
        /// These go between quotes unescaped, so the doubled backslashes reach the reader as JSON
        /// escapes. The "3" is there because a failure code must not be accepted by its number.
        /// </summary>
        private static readonly string[] s_texts =
        [
            "", "NoFill", "nofill", "Timeout", "AlreadyShowing", "3", "-1", "US", "us", "USA", "EUR", "€€€", "\\u0000", "\\n", "x y",
        ];

        private static Gen<string> Leaf() => Gen.OneOf(
            Gen.Elements(s_numbers),
            Gen.Elements(s_texts).Select(t => "\"" + t + "\""),
            Gen.Elements("true", "false", "null"));

        /// <summary>
        /// Builds a random JSON value whose depth is bounded by size. Children get a third of it:
        /// 200 gives 66, 22, 7, 2 and then 0, which is a leaf, so at most five containers are
        /// nested. A path like ads.max.banner.refresh needs four.
        /// </summary>
        private static Gen<string> Value(int size)
        {
            if (size <= 1) return Leaf();
            // Gen.Sized puts off the inner call until the generator runs, so building the outer
            // one does not build the levels below. The size it passes is ignored in favour of the
            // shrinking one.
            var child = Gen.Sized(_ => Value(size / 3));
            // Keys are drawn independently, so the same key can come up twice in one object.
            var obj = Gen.ListOf(Gen.Elements(s_keys).SelectMany(k => child, (k, v) => $"\"{k}\": {v}"))
                .Select(items => "{" + string.Join(", ", items) + "}");
            var list = Gen.ListOf(child).Select(items => "[" + string.Join(", ", items) + "]");
            // Objects get 6 parts in 9, because only they lead down to named settings.
            return Gen.Frequency((2, Leaf()), (6, obj), (1, list));
        }

        /// <summary>
        /// A size of at least 4 lets even the earliest, smallest cases hold an object or a list
        /// instead of a bare leaf.
        /// </summary>
        private static Gen<string> Tree() => Gen.Sized(n => Value(Math.Max(n, 4)));

        // An object of some of the given fields in a random order, each with its own value.
        private static Gen<string> Obj(params (string Key, Gen<string> Value)[] fields) =>
            Gen.SubListOf(fields).SelectMany(Gen.Shuffle)
                .SelectMany(chosen => Gen.CollectToArray(chosen, f => f.Value.Select(v => $"\"{f.Key}\": {v}")))
                .Select(items => "{" + string.Join(", ", items) + "}");

        /// <summary>
        /// Gives the fitting value 5 times in 7; otherwise a leaf or a whole tree takes its place,
        /// to try values of the wrong kind.
        /// </summary>
        private static (string, Gen<string>) Field(string key, Gen<string> value) => (key, Gen.Frequency((5, value), (1, Leaf()), (1, Tree())));

        // The file's own shape, each level sometimes replaced by a leaf or a random tree.
        private static Gen<string> Shaped()
        {
            string[] formatKeys = ["loadDelay", "fillRate", "failureCode", "displayFailureRate", "revenue", "countdown", "refresh", "nope"];
            var number = Gen.Elements(s_numbers);
            var format = Obj(formatKeys.Select(k => Field(k, k == "failureCode" ? Leaf() : number)).ToArray());
            string[] networkKeys = ["country", "currency", .. formatKeys];
            // Both networks draw from this one list, so a network also meets formats it does not
            // have, such as native under max.
            string[] formats = ["interstitial", "rewarded", "appOpen", "banner", "mrec", "native"];
            var network = Obj([.. networkKeys.Select(k => Field(k, k.StartsWith('c') ? Leaf() : number)), .. formats.Select(f => Field(f, format))]);
            var ads = Obj(Field("seed", number), Field("max", network), Field("admob", network), Field("other", Leaf()));
            var analytics = Obj(Field("appsFlyerDevKey", Leaf()), Field("appsFlyerAppId", Leaf()));
            return Obj(Field("offline", Leaf()), Field("ads", ads), Field("analytics", analytics), Field("remoteConfig", Leaf()));
        }

        // A file cut short, or with one character swapped: what a bad edit or a torn write leaves.
        private static Gen<string> Damaged() =>
            Gen.OneOf(Tree(), Shaped()).SelectMany(t => Gen.Choose(0, Math.Max(0, t.Length)), (t, at) => (t, at))
                .SelectMany(x => Gen.Elements("", "{", "}", "\"", ",", ":", "/*", "\u0001"), (x, c) =>
                    x.at % 2 == 0 ? x.t[..x.at] : x.t[..x.at] + c + x.t[Math.Min(x.t.Length, x.at + 1)..]);

        /// <summary>
        /// Out of 12 texts, about 3 are trees, 5 are shaped, 3 are damaged and 1 is any string at
        /// all, which may be null.
        /// </summary>
        public static Arbitrary<string> Json() => Gen.Frequency((3, Tree()), (5, Shaped()), (3, Damaged()), (1, ArbMap.Default.GeneratorFor<string>())).ToArbitrary();
    }

    /// <summary>
    /// The end size of 200 matters: Value divides it by three at each level, so a small one would
    /// keep the trees shallow.
    /// </summary>
    [Property(Arbitrary = [typeof(Files)], MaxTest = 1000, EndSize = 200)]
    public void AnyText_ReadsWithoutAnException_IntoValuesInRange(string json)
    {
        var log = new Log();
        var s = ServiceSettings.Parse(json ?? "", "services.json", log);

        foreach (var net in new[] { s.Ads.Max, s.Ads.AdMob })
        {
            Assert.True(AdNetworkSettings.IsLetters(net.Country, 2), net.Country);
            Assert.True(AdNetworkSettings.IsLetters(net.Currency, 3), net.Currency);
            foreach (var f in AdNetworkSettings.FormatsOf(net.Network))
            {
                var x = net.For(f);
                Assert.InRange(x.LoadDelay, 0f, AdFormatSettings.MaxDelay);
                Assert.InRange(x.FillRate, 0f, 1f);
                Assert.InRange(x.DisplayFailureRate, 0f, 1f);
                Assert.InRange(x.Revenue, 0.0, AdFormatSettings.MaxRevenue);
                Assert.InRange(x.Countdown, 0f, AdFormatSettings.MaxCountdown);
                Assert.InRange(x.Refresh, AdFormatSettings.MinRefresh, AdFormatSettings.MaxRefresh);
                // A code read from a bare number could be an enum value with no name; this rules
                // that out.
                Assert.True(Enum.IsDefined(x.FailureCode));
            }
        }
        // An unusable file is one error line and nothing of it is used.
        var errors = log.Lines.Count(l => l.Level == LogLevel.Error);
        Assert.InRange(errors, 0, 1);
        if (errors == 1)
        {
            // The error must stand alone: a warning beside it would mean that values were read
            // from a file that is then thrown away.
            Assert.Single(log.Lines);
            Assert.Equal(ServiceSettingsTests.Describe(new ServiceSettings()), ServiceSettingsTests.Describe(s));
        }
    }

    [Property(MaxTest = 100)]
    public void AnyBytesOnDisk_LoadWithoutAnException(byte[] bytes)
    {
        var path = Path.Combine(Path.GetTempPath(), "coilrush-settings-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllBytes(path, bytes ?? []);
        try
        {
            var log = new Log();
            var s = ServiceSettings.Load(path, log);
            Assert.NotNull(s);
            // Zero is allowed because random bytes can happen to form a usable file, such as the
            // two characters of an empty object.
            Assert.InRange(log.Lines.Count(l => l.Level == LogLevel.Error), 0, 1);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void TheGenerator_ReachesDeepKnownPaths()
    {
        // Guards the property above: its files must get as deep as a format's keys, not only fail early.
        var samples = Files.Json().Generator.Sample(30, 300);
        // Counts a text as deep when a logged line names a path below a network. Correct keys log
        // nothing, so this counts too few rather than too many.
        int deep = samples.Count(j =>
        {
            var log = new Log();
            ServiceSettings.Parse(j, "s", log);
            return log.Lines.Any(l => l.Text.Contains("ads.max.", StringComparison.Ordinal) || l.Text.Contains("ads.admob.", StringComparison.Ordinal));
        });
        Assert.True(deep > 0, string.Create(CultureInfo.InvariantCulture, $"no sample reached a network's keys out of {samples.Length}"));
    }
}
