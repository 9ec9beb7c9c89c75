namespace CoilRush.Engine;

/// <summary>Resumes every running routine once per frame, in start order.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private readonly World _world;

    internal RoutineScheduler(World world) { _world = world; }

    public int Count => _routines.Count;

    internal void Add(Routine r)
    {
        // A reused routine restarted before the pass that drops it is still listed: once is enough.
        if (r.IsDone || r.Queued) return;
        r.Queued = true;
        _routines.Add(r);
    }

    internal void Tick()
    {
        // Routines started during this pass already ran their first step; they resume next frame.
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            if (i + Prefetch.Ahead < n) Prefetch.Lines(_routines[i + Prefetch.Ahead], 2);
            if (i + Prefetch.Near < n) _routines[i + Prefetch.Near].PrefetchParts();
            _routines[i].Resume(_world);
        }
        int w = 0;
        for (int r = 0; r < _routines.Count; r++)
        {
            var x = _routines[r];
            if (x.IsDone) { x.Queued = false; continue; }
            _routines[w++] = x;
        }
        _routines.RemoveRange(w, _routines.Count - w);
    }
}
