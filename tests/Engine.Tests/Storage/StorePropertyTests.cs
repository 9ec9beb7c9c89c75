/*
 * Drives the store through a real folder on disk, once for each generated pair of main and backup
 * files. A first store opens the folder, its keys and values are copied into a dictionary and
 * checked against the schema, and disposing it writes the file. A second store then opens the same
 * folder and must log no error and hold the same entries.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using CoilRush.Testing;

namespace CoilRush.Engine.Tests.Storage;

/// <summary>Whatever bytes prefs.json and its backup hold, the store opens, holds only values its schema allows, and saves a file that loads back the same.</summary>
public sealed class StorePropertyTests
{
    /// <summary>
    /// BitDecrement(15f) is the largest float below 15, so the range of speed stops just short of
    /// 15 itself.
    /// </summary>
    private static readonly StoreSchema Schema = new(
        StoreKey.Whole("level", 1, 1, 1000),
        StoreKey.Whole("coins", 2000, -5000, int.MaxValue),
        StoreKey.Real("speed", 12f, 12f, MathF.BitDecrement(15f)),
        StoreKey.Real("fill", 0f, 0f, 1f),
        StoreKey.Flag("music", 1),
        StoreKey.Flag("ownPlayer", 0).Indexed(),
        StoreKey.Whole("playerAd", 0, 0, int.MaxValue).Indexed());

    /// <summary>
    /// Indexed rules appear here with digits on the end, and the last two names match no rule, so
    /// unknown keys are exercised too.
    /// </summary>
    private static readonly string[] Keys = ["level", "coins", "speed", "fill", "music", "ownPlayer0", "ownPlayer12", "playerAd3", "other", "otherFloat"];

    /// <summary>
    /// The weights 1 and 2 leave the backup out in about one case of three.
    /// </summary>
    private static Arbitrary<(SaveBytes Main, SaveBytes? Backup)> Files() =>
        (from main in SaveFileGen.Bytes(Keys)
         from backup in Gen.Frequency((1, Gen.Constant<byte[]?>(null)), (2, SaveFileGen.Bytes(Keys).Select(b => (byte[]?)b)))
         select (new SaveBytes(main), backup == null ? null : new SaveBytes(backup))).ToArbitrary();

    [Property(MaxTest = 400, QuietOnSuccess = true)]
    public Property AnyFileOpensHoldsOnlyAllowedValuesAndSavesWhatLoadsBack() => Prop.ForAll(Files(), files =>
    {
        var dir = Path.Combine(Path.GetTempPath(), "coilrush-prop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var main = Path.Combine(dir, "prefs.json");
            File.WriteAllBytes(main, files.Main.Bytes);
            if (files.Backup != null) File.WriteAllBytes(main + ".bak", files.Backup.Bytes);

            Dictionary<string, object> held;
            using (var s = new KeyValueStore(dir, schema: Schema))
            {
                held = s.Keys.ToDictionary(k => k, k => s.GetValue(k)!);
                foreach (var (k, v) in held) Assert.Null(Schema.Check(k, v));
                s.SetInt("touched", 1); // a save, whatever else is pending
            }

            var errors = new List<string>();
            using var again = new KeyValueStore(dir, logError: errors.Add, schema: Schema);
            Assert.Empty(errors);
            // The copy was taken before SetInt, so the extra key is added by hand or the counts
            // would differ by one.
            held["touched"] = 1;
            Assert.Equal(held.Count, again.Keys.Count());
            foreach (var (k, v) in held) Assert.True(Same(v, again.GetValue(k)), $"{k}: {v} came back as {again.GetValue(k)}");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    });

    /// <summary>
    /// Floats compare by their bits, so 0 and -0 differ, while two NaNs match whatever their bits.
    /// Other values use Equals on the boxed object, so an int 1 that came back as a float 1 fails.
    /// </summary>
    private static bool Same(object a, object? b) => (a, b) switch
    {
        (float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y) || (float.IsNaN(x) && float.IsNaN(y)),
        _ => a.Equals(b),
    };
}
