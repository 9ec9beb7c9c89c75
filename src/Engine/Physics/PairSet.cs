namespace CoilRush.Engine;

/// <summary>
/// A set of contact-pair keys that empties in constant time: a slot belongs to the set only while
/// its stamp is the current one, so clearing is a new stamp rather than a pass over the table.
/// </summary>
internal sealed class PairSet
{
    private long[] _keys = new long[64];
    private int[] _stamps = new int[64];
    private int _stamp = 1;

    public int Count { get; private set; }

    public void Clear()
    {
        Count = 0;
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 1;
        }
    }

    /// <summary>Room for this many keys without growing.</summary>
    public void Reserve(int count)
    {
        while (count * 2 > _keys.Length) Grow();
    }

    /// <summary>Adds the key; false when it was already there.</summary>
    public bool Add(long key)
    {
        if ((Count + 1) * 2 > _keys.Length) Grow();
        return Insert(key);
    }

    public bool Contains(long key)
    {
        int mask = _keys.Length - 1;
        for (int i = Slot(key, mask); ; i = (i + 1) & mask)
        {
            if (_stamps[i] != _stamp) return false;
            if (_keys[i] == key) return true;
        }
    }

    private bool Insert(long key)
    {
        int mask = _keys.Length - 1;
        for (int i = Slot(key, mask); ; i = (i + 1) & mask)
        {
            if (_stamps[i] != _stamp)
            {
                _stamps[i] = _stamp;
                _keys[i] = key;
                Count++;
                return true;
            }
            if (_keys[i] == key) return false;
        }
    }

    private static int Slot(long key, int mask)
    {
        // Keys are two small ids side by side: mix them so neighbours spread over the table.
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32) & mask;
    }

    private void Grow()
    {
        var keys = _keys;
        var stamps = _stamps;
        var live = _stamp;
        _keys = new long[keys.Length * 2];
        _stamps = new int[keys.Length * 2];
        _stamp = 1;
        Count = 0;
        for (int i = 0; i < keys.Length; i++)
            if (stamps[i] == live) Insert(keys[i]);
    }
}
