using System.Numerics;

namespace CoilRush.Game;

/// <summary>
/// The head path, newest sample first. Only the newest samples are ever read (a segment chases
/// sample index × spacing), so storage is a ring that keeps a bounded window while
/// <see cref="Count"/> still reports every sample ever inserted.
/// </summary>
public sealed class HeadPath
{
    private Vector3[] _ring;
    private int _head; // slot of the newest sample
    private int _stored;

    public HeadPath(int capacity = 512)
    {
        _ring = new Vector3[Math.Max(16, capacity)];
    }

    /// <summary>Samples inserted since the last clear.</summary>
    public int Count { get; private set; }

    /// <summary>How many of the newest samples are kept.</summary>
    public int Capacity => _ring.Length;

    /// <summary>Sample i, 0 = newest. Indices past the kept window read the oldest kept sample.</summary>
    public Vector3 this[int i]
    {
        get
        {
            if (_stored == 0) return Vector3.Zero;
            if (i >= _stored) i = _stored - 1;
            if (i < 0) i = 0;
            var slot = _head - i;
            if (slot < 0) slot += _ring.Length;
            return _ring[slot];
        }
    }

    /// <summary>Adds a newest sample (the "insert at index 0" of the path contract).</summary>
    public void Insert(Vector3 p)
    {
        _head = (_head + 1) % _ring.Length;
        _ring[_head] = p;
        if (_stored < _ring.Length) _stored++;
        Count++;
    }

    /// <summary>Makes sure at least this many newest samples are kept (long bodies need more).</summary>
    public void EnsureWindow(int samples)
    {
        if (samples <= _ring.Length) return;
        var bigger = new Vector3[Math.Max(samples, _ring.Length * 2)];
        for (int i = 0; i < _stored; i++) bigger[_stored - 1 - i] = this[i];
        _ring = bigger;
        _head = _stored - 1;
        if (_head < 0) _head = 0;
    }

    public void Clear()
    {
        Count = 0;
        _stored = 0;
        _head = 0;
    }
}
