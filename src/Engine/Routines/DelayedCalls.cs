namespace CoilRush.Engine;

/// <summary>Calls by name after a delay in scaled time (Invoke / CancelInvoke).</summary>
public sealed class DelayedCalls
{
    private readonly World _world;
    // Entries sit side by side in one array: every frame reads each pending call's due time, and
    // hundreds of separate objects cost a cache miss apiece.
    private Entry[] _entries = new Entry[16];
    private int _count;
    private int[] _due = new int[16]; // indices into _entries, in their order
    private int _ended; // cancelled or spent entries not yet closed up

    private struct Entry
    {
        public Behaviour Owner;
        public string Name;
        public Action<Behaviour> Action;
        public double DueAt;
        public double Repeat;
        public double Slack; // grows with the time since the call was made, as float drift does
        public bool Cancelled;
    }

    internal DelayedCalls(World world) { _world = world; }

    public int Count => _count;

    /// <summary>
    /// Makes room for this many calls pending at once, so a burst of them in play allocates
    /// nothing. Call it while the scene is built.
    /// </summary>
    public void Reserve(int count)
    {
        if (_entries.Length < count) Array.Resize(ref _entries, count);
        if (_due.Length < count) Array.Resize(ref _due, count);
    }

    internal void Add(Behaviour owner, string name, Action<Behaviour> action, float delay, float repeat)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        _entries[_count++] = new Entry
        {
            Owner = owner,
            Name = name,
            Action = action,
            DueAt = _world.Time + Math.Max(0, delay),
            Repeat = repeat,
            Slack = Routine.Slack(delay),
        };
        owner.PendingCalls++;
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        // Most cancels come before a fresh call, for an owner with nothing pending.
        if (owner.PendingCalls == 0) return;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (!e.Cancelled && e.Owner == owner && (name == null || e.Name == name)) End(ref e);
        }
    }

    internal bool IsPending(Behaviour owner, string name)
    {
        if (owner.PendingCalls == 0) return false;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (!e.Cancelled && e.Owner == owner && e.Name == name) return true;
        }
        return false;
    }

    internal void DropDead()
    {
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (!e.Cancelled && e.Owner.IsDestroyed) End(ref e);
        }
    }

    private void End(ref Entry e)
    {
        e.Cancelled = true;
        _ended++;
    }

    internal void Tick()
    {
        if (_count == 0) return;
        var now = _world.Time;
        int due = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.Cancelled || now + e.Slack < e.DueAt) continue;
            if (due == _due.Length) Array.Resize(ref _due, _due.Length * 2);
            _due[due++] = i;
        }
        for (int k = 0; k < due; k++)
        {
            // By index, not by reference: a call may add calls and grow the array.
            int i = _due[k];
            if (_entries[i].Cancelled) continue;
            var owner = _entries[i].Owner;
            if (owner.IsDestroyed) { End(ref _entries[i]); continue; }
            if (_entries[i].Repeat > 0)
            {
                _entries[i].DueAt += _entries[i].Repeat;
                _entries[i].Slack += _entries[i].Repeat * Routine.RelativeSlack;
            }
            else End(ref _entries[i]);
            var action = _entries[i].Action;
            try { action(owner); }
            catch (Exception ex) { _world.Log.Caught($"Delayed call {_entries[i].Name} failed: {ex}"); }
        }
        if (_ended > 0) CloseUp();
    }

    private void CloseUp()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            if (_entries[r].Cancelled)
            {
                _entries[r].Owner.PendingCalls--;
                continue;
            }
            if (w != r) _entries[w] = _entries[r];
            w++;
        }
        Array.Clear(_entries, w, _count - w); // let go of owners and actions
        _count = w;
        _ended = 0;
    }
}
