using System.Globalization;
using System.Text;
using FsCheck;
using FsCheck.Fluent;

namespace CoilRush.Testing;

/// <summary>A save file's bytes, shown as text when a property fails.</summary>
internal sealed record SaveBytes(byte[] Bytes)
{
    public override string ToString()
    {
        var text = Encoding.UTF8.GetString(Bytes, 0, Math.Min(Bytes.Length, 600));
        return $"{Bytes.Length} bytes: {text}{(Bytes.Length > 600 ? "..." : "")}";
    }
}

/// <summary>
/// Generators of save files for property tests: JSON of the store's shape with keys of any type and
/// numbers of every awkward kind (±infinity, NaN, huge, negative, past the int range), entries of
/// the wrong shape, deep nesting, files cut short, flipped bits and plain random bytes.
/// </summary>
internal static class SaveFileGen
{
    private static readonly string[] NumberTexts =
    [
        "0", "-0", "1", "-1", "7", "12", "14.999", "15", "0.25", "1.5", "-3",
        "2147483647", "2147483648", "-2147483648", "-2147483649", "4294967296", "99999999999999999999999",
        "1e30", "-1e30", "1e38", "3.4028236e38", "1e39", "1e400", "-1e400", "1e-400", "1E+2", "5e-324",
    ];

    private static readonly string[] FloatTexts =
    [
        "NaN", "-NaN", "nan", "Infinity", "-Infinity", "∞", "-∞", "1e400", "-1e400", "1e30", "-1e30",
        "3.4028235E+38", "1.401298E-45", "-0", "12", "14.999999", "15", "0.5", "", " ", "12abc", "0x10", "1,5",
    ];

    private static readonly Gen<string> Number = Gen.Frequency(
        (4, Gen.Elements(NumberTexts)),
        (2, Gen.Choose(-2_000_000_000, 2_000_000_000).Select(i => i.ToString(CultureInfo.InvariantCulture))),
        (1, Gen.Choose(-1000, 1000).Select(i => (i / 7.0).ToString("R", CultureInfo.InvariantCulture))));

    private static readonly Gen<string> Text = Gen.Frequency(
        (4, Gen.Elements(FloatTexts)),
        (1, Gen.Elements("a", "ownCoins", "ünïcödé 🐍", "\\u0000", "\\ud800", "\\\"", "\\n", "x\\\\y")),
        (1, Gen.Choose(-2_000_000_000, 2_000_000_000).Select(i => i.ToString(CultureInfo.InvariantCulture))));

    private static Gen<string> Quoted(Gen<string> text) => text.Select(t => "\"" + t + "\"");

    /// <summary>Any JSON value, nested up to the given depth.</summary>
    private static Gen<string> Value(int depth) => depth <= 0
        ? Gen.OneOf(Number, Quoted(Text), Gen.Elements("true", "false", "null"))
        : Gen.Frequency(
            (6, Value(0)),
            (1, Gen.ListOf(Value(depth - 1), 3).Select(l => "[" + string.Join(',', l) + "]")),
            (1, Value(depth - 1).Select(v => "{\"v\":" + v + "}")));

    private static readonly Gen<string> IntText = Gen.Frequency(
        (3, Gen.Elements("0", "-1", "1", "7", "12", "2147483647", "-2147483648", "2147483646", "-2147483647", "2000000", "20000000")),
        (2, Gen.Choose(-2_000_000_000, 2_000_000_000).Select(i => i.ToString(CultureInfo.InvariantCulture))),
        (1, Gen.Choose(-100, 100).Select(i => i.ToString(CultureInfo.InvariantCulture))));

    // Texts the float parse accepts: these load, and the schema has to deal with them.
    private static readonly Gen<string> FloatValue = Gen.Frequency(
        (3, Gen.Elements("NaN", "Infinity", "-Infinity", "1e400", "-1e400", "1e30", "-1e30", "3.4028235E+38", "-0", "0", "12", "14.999999", "15", "0.25", "1", "-1")),
        (1, Gen.Choose(-100_000, 100_000).Select(i => (i / 1000.0).ToString("R", CultureInfo.InvariantCulture))));

    private static readonly Gen<string> TypeTag = Gen.Frequency(
        (8, Gen.Elements("\"i\"", "\"f\"", "\"s\"")),
        (1, Gen.Elements("\"I\"", "\"\"", "1", "null", "\"int\"")));

    /// <summary>An entry of the store's shape with a value of its type, or now and then something else in its place.</summary>
    private static readonly Gen<string> Entry = Gen.Frequency(
        (4, IntText.Select(v => "{\"t\":\"i\",\"v\":" + v + "}")),
        (3, FloatValue.Select(v => "{\"t\":\"f\",\"v\":\"" + v + "\"}")),
        (1, Gen.Elements("1e30", "-1e30", "0.5", "12", "3e38", "1e-50").Select(v => "{\"t\":\"f\",\"v\":" + v + "}")),
        (1, Text.Select(v => "{\"t\":\"s\",\"v\":\"" + v + "\"}")),
        (1, from t in TypeTag from v in Gen.OneOf(Number, Quoted(Text), Value(2)) select "{\"t\":" + t + ",\"v\":" + v + "}"),
        (1, Gen.OneOf(Value(2), Gen.Elements("{}", "{\"t\":\"i\"}", "{\"v\":1}", "{\"t\":\"i\",\"v\":1,\"extra\":[1,2]}"))));

    /// <summary>Key names: the given ones most of the time, else something else.</summary>
    public static Gen<string> Key(IReadOnlyList<string> known) => Gen.Frequency(
        (6, Gen.Elements<string>(known)),
        (1, Gen.Elements("", "version", "values", "ünï", "own", "ownPlayer", "ownPlayer-1", "ownPlayer99999999999", "playerAd007")),
        (1, Gen.Choose(0, 40).Select(i => "playerAd" + i.ToString(CultureInfo.InvariantCulture))));

    /// <summary>A file of the store's shape (mostly of its version) over keys like the given ones.</summary>
    public static Gen<string> Json(IReadOnlyList<string> keys) =>
        from version in Gen.Frequency((9, Gen.Constant("1")), (1, Gen.Elements("0", "2", "1.0", "\"1\"", "null")))
        from n in Gen.Choose(0, 8)
        from entries in Gen.ListOf(from k in Key(keys) from e in Entry select "\"" + k + "\":" + e, n)
        from root in Gen.Frequency(
            (9, Gen.Constant("{\"version\":" + version + ",\"values\":{" + string.Join(',', entries) + "}}")),
            (1, Gen.Constant("{\"version\":" + version + ",\"values\":[" + string.Join(',', entries) + "]}")),
            (1, Value(3)))
        select root;

    /// <summary>The bytes of a save file: JSON as above, or damaged in some way.</summary>
    public static Gen<byte[]> Bytes(IReadOnlyList<string> keys)
    {
        var json = Json(keys).Select(Encoding.UTF8.GetBytes);
        return Gen.Frequency(
            (10, json),
            (1, json.Select(b => (byte[])[0xEF, 0xBB, 0xBF, .. b])),
            (2, from b in json from cut in Gen.Choose(0, 100) select b[..(b.Length * cut / 100)]),
            (2, from b in json from at in Gen.Choose(0, 1 << 20) from bit in Gen.Choose(0, 7)
                select Flip(b, at, bit)),
            (1, Gen.ArrayOf(Gen.Choose(0, 255).Select(i => (byte)i))),
            (1, Gen.Choose(1, 3000).Select(Nested)));
    }

    /// <summary>A store-shaped file whose one entry's value is nested this deep.</summary>
    public static byte[] Nested(int depth) => Encoding.UTF8.GetBytes(
        "{\"version\":1,\"values\":{\"a\":{\"t\":\"i\",\"v\":" + new string('[', depth) + new string(']', depth) + "}}}");

    private static byte[] Flip(byte[] bytes, int at, int bit)
    {
        if (bytes.Length == 0) return bytes;
        var copy = (byte[])bytes.Clone();
        copy[at % copy.Length] ^= (byte)(1 << bit);
        return copy;
    }
}
