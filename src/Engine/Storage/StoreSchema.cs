namespace CoilRush.Engine;

/// <summary>
/// The saved keys a game knows, each with its type and range (see <see cref="StoreKey"/>). The
/// store applies it as it loads a file: a value out of range is brought into it, one of the wrong
/// type or no finite number is dropped, each with one log line, and the rest of the file loads.
/// Keys the schema does not know are left as they are: a later version may have written them.
/// </summary>
public sealed class StoreSchema
{
    private readonly Dictionary<string, StoreKey> _exact = new(StringComparer.Ordinal);
    private readonly StoreKey[] _indexed;
    private readonly StoreKey[] _all;

    public StoreSchema(params IEnumerable<StoreKey> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var indexed = new List<StoreKey>();
        var all = new List<StoreKey>();
        foreach (var k in keys)
        {
            ArgumentNullException.ThrowIfNull(k);
            if (k.IsIndexed)
            {
                if (indexed.Exists(o => o.Name == k.Name)) throw new ArgumentException($"'{k.Name}' is listed twice.", nameof(keys));
                indexed.Add(k);
            }
            else if (!_exact.TryAdd(k.Name, k)) throw new ArgumentException($"'{k.Name}' is listed twice.", nameof(keys));
            all.Add(k);
        }
        // The longest name first, so a family inside another's name ("a1" within "a") is found as itself.
        indexed.Sort((a, b) => b.Name.Length.CompareTo(a.Name.Length));
        _indexed = [.. indexed];
        _all = [.. all];
    }

    public IReadOnlyList<StoreKey> Keys => _all;

    /// <summary>What is wrong with this value under this key, as the load would log it; null when it may stay, or the key is unknown.</summary>
    public string? Check(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Find(key)?.Check(value, out _);
    }

    /// <summary>The rule of a key: its own, else that of the indexed family it belongs to; null when unknown.</summary>
    public StoreKey? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_exact.TryGetValue(key, out var k)) return k;
        foreach (var f in _indexed)
            if (f.Matches(key)) return f;
        return null;
    }
}
