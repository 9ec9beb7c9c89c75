/*
 * Writes small prefs.json files by hand, opens a store on them with a schema, and checks which
 * values are kept, clamped or dropped and what is logged. Other tests skip the file and use the
 * rules directly: typed reads of values set later, lookup of a rule by key, and the arguments a
 * rule refuses. The stores of one test share a folder and an error list, so a store has to be
 * disposed before the next one can see what it saved.
 */
using System.Globalization;

namespace CoilRush.Engine.Tests.Storage;

public sealed class StoreSchemaTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees the folder or the errors of
    /// another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "coilrush-schema-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _errors = [];

    /// <summary>
    /// "own" is an indexed family and "ownCount" a plain key that starts with the same letters, so
    /// a lookup by prefix alone would mix them up.
    /// </summary>
    private static readonly StoreSchema Schema = new(
        StoreKey.Whole("level", 1, 1, 1000),
        StoreKey.Real("speed", 12f, 12f, MathF.BitDecrement(15f)),
        StoreKey.Flag("music", 1),
        StoreKey.Flag("own", 0).Indexed(),
        StoreKey.Whole("ownCount", 0, 0, 5));

    public StoreSchemaTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string MainPath => Path.Combine(_dir, "prefs.json");

    private KeyValueStore Open() => new(_dir, logError: _errors.Add, schema: Schema);

    /// <summary>
    /// The entries go in as raw JSON, so the caller joins them with commas: I("level", 5) adds
    /// "level":{"t":"i","v":5}.
    /// </summary>
    private void WriteFile(string entries) =>
        File.WriteAllText(MainPath, "{\"version\":1,\"values\":{" + entries + "}}");

    private static string I(string key, long v) => $"\"{key}\":{{\"t\":\"i\",\"v\":{v.ToString(CultureInfo.InvariantCulture)}}}";
    /// <summary>
    /// The float is written as a JSON string, because a JSON number cannot express NaN or
    /// -Infinity.
    /// </summary>
    private static string F(string key, string v) => $"\"{key}\":{{\"t\":\"f\",\"v\":\"{v}\"}}";
    private static string S(string key, string v) => $"\"{key}\":{{\"t\":\"s\",\"v\":\"{v}\"}}";

    /// <summary>
    /// Finite numbers move to the nearest end of their range, but a flag that is neither 0 nor 1
    /// reads as 0, even for music, whose default is 1. A value of the wrong type, or one that is
    /// not a finite float, is dropped. 1e400 is among these, being too large for a float.
    /// </summary>
    public static TheoryData<string, string, object?> LoadedValues => new()
    {
        // entry as saved, key, what it reads as afterwards (null: dropped, so it reads as the default)
        { I("level", int.MaxValue), "level", 1000 },
        { I("level", -5), "level", 1 },
        { I("level", 0), "level", 1 },
        { F("speed", "1e30"), "speed", MathF.BitDecrement(15f) },
        { F("speed", "15"), "speed", MathF.BitDecrement(15f) },
        { F("speed", "-3"), "speed", 12f },
        { F("speed", "1e400"), "speed", null },
        { F("speed", "-Infinity"), "speed", null },
        { F("speed", "NaN"), "speed", null },
        { I("speed", 13), "speed", null },
        { S("level", "7"), "level", null },
        { I("music", 7), "music", 0 },
        { I("music", -1), "music", 0 },
        { I("own12", 2), "own12", 0 },
        { I("own0", int.MinValue), "own0", 0 },
        { I("ownCount", 9), "ownCount", 5 },
    };

    [Theory]
    [MemberData(nameof(LoadedValues))]
    public void ALoadedValueOutOfItsRangeIsFixedWithOneLineAndTheRestLoads(string entry, string key, object? expected)
    {
        // The three extra entries match no rule: ownX has the family's name but no number after
        // it.
        WriteFile(string.Join(',', entry, I("other", 42), F("unknownFloat", "NaN"), I("ownX", 99)));

        using (var s = Open())
        {
            var line = Assert.Single(_errors);
            Assert.Contains(key, line);
            Assert.True(s.IsDirty, "the fixed value is written back");
            // The fallback of -1 is no row's expected value, so a key that was wrongly dropped
            // cannot pass as a fixed one.
            if (expected == null) Assert.False(s.HasKey(key));
            else if (expected is float f) Assert.Equal(f, s.GetFloat(key, -1f));
            else Assert.Equal((int)expected, s.GetInt(key, -1));
            // Keys the schema does not know are left alone, whatever they hold.
            Assert.Equal(42, s.GetInt("other"));
            Assert.True(float.IsNaN(s.GetFloat("unknownFloat")));
            Assert.Equal(99, s.GetInt("ownX"));
        }

        // Saved without the fault: the next start is quiet.
        _errors.Clear();
        // Disposing the first store wrote the fixed values, and this one reads them from disk.
        using var again = Open();
        Assert.Empty(_errors);
        Assert.False(again.IsDirty);
    }

    [Fact]
    public void ValuesInRangeLoadQuietly()
    {
        // Several values sit on the edge of their range, such as 1000 for level and 0 for
        // ownCount, so the limits themselves count as allowed.
        WriteFile(string.Join(',', I("level", 1000), F("speed", "14.999"), I("music", 0), I("own3", 1), I("ownCount", 0)));
        using var s = Open();
        Assert.Empty(_errors);
        Assert.False(s.IsDirty);
        Assert.Equal(14.999f, s.GetFloat("speed"));
    }

    [Fact]
    public void TheTypedReadsClampAValueSetSinceTheLoad()
    {
        using var s = Open();
        var level = Schema.Find("level")!;
        var speed = Schema.Find("speed")!;
        // Looking up "own5" returns the rule of the whole family, not of one key, which is why the
        // index is passed again to KeyAt and ReadInt.
        var own = Schema.Find("own5")!;
        Assert.Equal(1, level.ReadInt(s));
        Assert.Equal(12f, speed.ReadFloat(s));
        s.SetInt("level", int.MinValue);
        s.SetFloat("speed", float.NaN);
        s.SetInt(own.KeyAt(5), 3);
        Assert.Equal(1, level.ReadInt(s));
        Assert.Equal(12f, speed.ReadFloat(s));
        Assert.Equal(0, own.ReadInt(s, 5));
        // Infinity reads as the default 12, not as the top of the range, whereas the finite 100
        // below is clamped to just under 15.
        s.SetFloat("speed", float.PositiveInfinity);
        Assert.Equal(12f, speed.ReadFloat(s));
        s.SetFloat("speed", 100f);
        Assert.Equal(MathF.BitDecrement(15f), speed.ReadFloat(s));
    }

    /// <summary>
    /// A family key needs its name followed by digits only, and case matters. The bare "own"
    /// therefore finds nothing, and "ownCount" finds its own rule.
    /// </summary>
    [Theory]
    [InlineData("level", "level")]
    [InlineData("own0", "own")]
    [InlineData("own123", "own")]
    [InlineData("ownCount", "ownCount")]
    [InlineData("own", null)]
    [InlineData("ownX", null)]
    [InlineData("own1a", null)]
    [InlineData("Level", null)]
    [InlineData("own-1", null)]
    public void AKeyFindsItsOwnRuleOrItsFamilysOrNone(string key, string? rule)
    {
        Assert.Equal(rule, Schema.Find(key)?.Name);
    }

    /// <summary>
    /// The numbers are default, minimum and maximum. Assert.Throws wants the exact exception type,
    /// so a reversed range may not throw the derived ArgumentOutOfRangeException.
    /// </summary>
    [Fact]
    public void ARuleIsMadeOnlyWithItsDefaultInRange()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => StoreKey.Whole("a", 0, 1, 5));
        Assert.Throws<ArgumentException>(() => StoreKey.Whole("a", 3, 5, 1));
        Assert.Throws<ArgumentException>(() => StoreKey.Real("a", 0f, float.NegativeInfinity, 1f));
        Assert.Throws<ArgumentException>(() => new StoreSchema(StoreKey.Flag("a", 0), StoreKey.Flag("a", 1)));
        Assert.Throws<InvalidOperationException>(() => StoreKey.Flag("a", 0).KeyAt(1));
    }
}
