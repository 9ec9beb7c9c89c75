using System.Globalization;

namespace CoilRush.Engine;

/// <summary>What a saved key holds: a whole number in a range, a flag, or a finite float in a range.</summary>
public enum StoreValueKind { Whole, Flag, Real }

/// <summary>
/// One saved key, or a family of indexed keys (a name followed by a decimal index, "ownPlayer3"):
/// its type, its default and the values it may hold. A <see cref="StoreSchema"/> of them checks a
/// save file as it loads; the typed reads here clamp with the same bounds, so a value that reached
/// the store some other way is never handed out either.
/// </summary>
public sealed class StoreKey
{
    private StoreKey(string name, bool indexed, StoreValueKind kind, double defaultValue, double min, double max)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(min <= max)) throw new ArgumentException($"Empty range for '{name}'.", nameof(min));
        if (!(defaultValue >= min && defaultValue <= max)) throw new ArgumentOutOfRangeException(nameof(defaultValue), $"The default of '{name}' is out of its range.");
        Name = name;
        IsIndexed = indexed;
        Kind = kind;
        _default = defaultValue;
        _min = min;
        _max = max;
    }

    private readonly double _default, _min, _max;

    /// <summary>The key, or for an indexed family the text before the index.</summary>
    public string Name { get; }
    public bool IsIndexed { get; }
    public StoreValueKind Kind { get; }

    public int IntDefault => (int)_default;
    public int IntMin => (int)_min;
    public int IntMax => (int)_max;
    public float FloatDefault => (float)_default;
    public float FloatMin => (float)_min;
    public float FloatMax => (float)_max;

    public static StoreKey Whole(string name, int defaultValue, int min, int max) =>
        new(name, false, StoreValueKind.Whole, defaultValue, min, max);

    /// <summary>0 or 1; a reader treats anything but 1 as off, so any other value stands for 0.</summary>
    public static StoreKey Flag(string name, int defaultValue) =>
        new(name, false, StoreValueKind.Flag, defaultValue, 0, 1);

    /// <summary>A finite float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static StoreKey Real(string name, float defaultValue, float min, float max)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max) || !float.IsFinite(defaultValue))
            throw new ArgumentException($"The bounds and default of '{name}' must be finite.", nameof(min));
        return new(name, false, StoreValueKind.Real, defaultValue, min, max);
    }

    /// <summary>The same rule for every key made of this name and a decimal index.</summary>
    public StoreKey Indexed() => new(Name, true, Kind, _default, _min, _max);

    /// <summary>The key of one member of an indexed family.</summary>
    public string KeyAt(int index)
    {
        if (!IsIndexed) throw new InvalidOperationException($"'{Name}' is not an indexed key.");
        return Name + index.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Whether the rule covers this key: the name itself, or for a family the name and digits.</summary>
    public bool Matches(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsIndexed) return string.Equals(key, Name, StringComparison.Ordinal);
        if (key.Length <= Name.Length || !key.StartsWith(Name, StringComparison.Ordinal)) return false;
        for (int i = Name.Length; i < key.Length; i++)
            if (!char.IsAsciiDigit(key[i])) return false;
        return true;
    }

    public int Clamp(int value) => Kind == StoreValueKind.Flag
        ? (value == 1 ? 1 : 0)
        : Math.Clamp(value, IntMin, IntMax);

    /// <summary>In range; a value that is no number at all (NaN, an infinity) reads as the default.</summary>
    public float Clamp(float value) => float.IsFinite(value) ? Math.Clamp(value, FloatMin, FloatMax) : FloatDefault;

    public int ReadInt(KeyValueStore store) => Clamp(Store(store).GetInt(Name, IntDefault));
    public int ReadInt(KeyValueStore store, int index) => Clamp(Store(store).GetInt(KeyAt(index), IntDefault));
    public float ReadFloat(KeyValueStore store) => Clamp(Store(store).GetFloat(Name, FloatDefault));

    private static KeyValueStore Store(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store;
    }

    /// <summary>
    /// Checks a loaded value. Returns null when it may stay as it is; otherwise what is wrong with
    /// it, and in <paramref name="kept"/> the value to keep instead (null: drop the key, so it reads
    /// as its default).
    /// </summary>
    internal string? Check(object value, out object? kept)
    {
        kept = null;
        switch (Kind, value)
        {
            case (StoreValueKind.Whole or StoreValueKind.Flag, int i):
                int c = Clamp(i);
                if (c == i) return null;
                kept = c;
                return Kind == StoreValueKind.Flag
                    ? $"is neither 0 nor 1; kept as {c}"
                    : $"is out of range {Text(IntMin)} to {Text(IntMax)}; kept as {Text(c)}";
            case (StoreValueKind.Real, float f):
                if (!float.IsFinite(f)) return $"is not a finite number; dropped (reads as {Text(FloatDefault)})";
                float cf = Clamp(f);
                if (cf.Equals(f)) return null;
                kept = cf;
                return $"is out of range {Text(FloatMin)} to {Text(FloatMax)}; kept as {Text(cf)}";
            default:
                var expected = Kind == StoreValueKind.Real ? "a float" : "an integer";
                var dflt = Kind == StoreValueKind.Real ? Text(FloatDefault) : Text(IntDefault);
                return $"is not {expected}; dropped (reads as {dflt})";
        }
    }

    internal static string Text(object value) => value switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        int i => i.ToString(CultureInfo.InvariantCulture),
        string s => "\"" + (s.Length > 40 ? s[..40] + "..." : s) + "\"",
        _ => value.ToString() ?? "",
    };
}
