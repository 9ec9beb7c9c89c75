namespace CoilRush.Engine;

/// <summary>Calls by name after a delay in scaled time (Invoke / CancelInvoke).</summary>
public sealed class DelayedCalls
{
    private readonly World _world;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private readonly Stack<Entry> _spare = new();

    private sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public Action<Behaviour> Action = null!;
        public double DueAt;
        public double Repeat;
        public double Slack; // grows with the time since the call was made, as float drift does
        public bool Cancelled;
    }

    internal DelayedCalls(World world) { _world = world; }

    public int Count => _entries.Count;

    /// <summary>
    /// Makes room for this many calls pending at once, entries included, so a burst of them in play
    /// allocates nothing. Call it while the scene is built.
    /// </summary>
    public void Reserve(int count)
    {
        _entries.EnsureCapacity(count);
        _due.EnsureCapacity(count);
        for (int have = _entries.Count + _spare.Count; have < count; have++) _spare.Push(new Entry());
    }

    internal void Add(Behaviour owner, string name, Action<Behaviour> action, float delay, float repeat)
    {
        // Entries are reused: eating schedules several calls a second.
        var e = _spare.Count > 0 ? _spare.Pop() : new Entry();
        e.Owner = owner;
        e.Name = name;
        e.Action = action;
        e.DueAt = _world.Time + Math.Max(0, delay);
        e.Repeat = repeat;
        e.Slack = Routine.Slack(delay);
        e.Cancelled = false;
        _entries.Add(e);
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (name == null || e.Name == name)) e.Cancelled = true;
    }

    internal bool IsPending(Behaviour owner, string name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    internal void DropDead()
    {
        foreach (var e in _entries) if (e.Owner.IsDestroyed) e.Cancelled = true;
    }

    internal void Tick()
    {
        if (_entries.Count == 0) return;
        _due.Clear();
        foreach (var e in _entries)
            if (!e.Cancelled && _world.Time + e.Slack >= e.DueAt) _due.Add(e);
        foreach (var e in _due)
        {
            if (e.Cancelled) continue;
            if (e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
            if (e.Repeat > 0) { e.DueAt += e.Repeat; e.Slack += e.Repeat * Routine.RelativeSlack; }
            else e.Cancelled = true;
            try { e.Action(e.Owner); }
            catch (Exception ex) { _world.Log.Error($"Delayed call {e.Name} failed: {ex}"); }
        }
        int w = 0;
        for (int r = 0; r < _entries.Count; r++)
        {
            var e = _entries[r];
            if (e.Cancelled) { e.Owner = null!; e.Action = null!; _spare.Push(e); continue; }
            _entries[w++] = e;
        }
        _entries.RemoveRange(w, _entries.Count - w);
    }
}
