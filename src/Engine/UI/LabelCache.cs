using System.Globalization;

namespace CoilRush.Engine;

/// <summary>
/// Texts of whole numbers behind a fixed prefix ("LV12", "X3", "40"), made once and handed out
/// again, so a label that changes every few frames makes no string. The numbers from 0 up to the
/// table size are all made at the first call: a counter that climbs one by one would otherwise
/// meet a new number at every step. Other numbers are formatted when asked for and kept in a few
/// slots of recent ones, so the cache never grows with the numbers it is given. Safe to share
/// between threads: every caller gets the same text object for a number of the table.
/// </summary>
public sealed class LabelCache
{
    private readonly string _prefix;
    private readonly int _tableSize;
    private string[]? _table;
    // Direct-mapped by number: a slot holds one number's text until another number takes it.
    private readonly Recent?[] _recent;

    private sealed class Recent(int number, string text)
    {
        public readonly int Number = number;
        public readonly string Text = text;
    }

    public LabelCache(string prefix, int tableSize, int recentSlots = 16)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentOutOfRangeException.ThrowIfNegative(tableSize);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(recentSlots);
        _prefix = prefix;
        _tableSize = tableSize;
        _recent = new Recent?[recentSlots];
    }

    public string Prefix => _prefix;

    /// <summary>Numbers from 0 to this minus one are made together and kept for good.</summary>
    public int TableSize => _tableSize;

    /// <summary>Texts kept at most: the table and the recent slots.</summary>
    public int Capacity => _tableSize + _recent.Length;

    /// <summary>The prefix followed by the number in invariant decimal digits ("-" before a negative one).</summary>
    public string Get(int number)
    {
        if ((uint)number < (uint)_tableSize) return (_table ?? MakeTable())[number];
        int slot = (int)((uint)number % (uint)_recent.Length);
        var kept = Volatile.Read(ref _recent[slot]);
        if (kept != null && kept.Number == number) return kept.Text;
        var made = new Recent(number, Format(number));
        Volatile.Write(ref _recent[slot], made);
        return made.Text;
    }

    /// <summary>Texts held now, for tests: never more than <see cref="Capacity"/>.</summary>
    internal int Kept
    {
        get
        {
            int n = Volatile.Read(ref _table)?.Length ?? 0;
            foreach (var r in _recent) if (r != null) n++;
            return n;
        }
    }

    private string Format(int number) => _prefix + number.ToString(CultureInfo.InvariantCulture);

    private string[] MakeTable()
    {
        var table = new string[_tableSize];
        for (int i = 0; i < table.Length; i++) table[i] = Format(i);
        // Two threads may both make one; the first stored is the one everybody uses.
        return Interlocked.CompareExchange(ref _table, table, null) ?? table;
    }
}
