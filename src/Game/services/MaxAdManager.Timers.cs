namespace CoilRush.Game;

// The ad service's delayed steps, by name, on its own clock (see the class summary).
public sealed partial class MaxAdManager
{
    private struct Pending
    {
        public string name;
        public Action call;
        public double due;
    }

    private readonly List<Pending> _pending = new();
    private double _clock;

    // A wait of whole seconds is a sum of frame steps: it must not miss its frame by a rounding.
    private const double Slack = 1e-6;

    /// <summary>Runs <paramref name="call"/> after <paramref name="delay"/> seconds of the service's clock; calls of one name do not replace each other.</summary>
    public void Schedule(string name, Action call, float delay)
    {
        if (_retired) return;
        _pending.Add(new Pending { name = name, call = call, due = _clock + Math.Max(0f, delay) });
    }

    public bool IsScheduled(string name) => secondsUntil(name) != null;

    /// <summary>Seconds until the next call of that name, or null when none is pending.</summary>
    public double? secondsUntil(string name)
    {
        double? best = null;
        foreach (var p in _pending)
            if (p.name == name && (best == null || p.due < best)) best = p.due;
        return best is { } due ? Math.Max(0.0, due - _clock) : null;
    }

    private void RunDue()
    {
        if (!World.IsTimeHeld) _clock += World.UnscaledDeltaTime;
        while (true)
        {
            // The earliest due call first, and of equal ones the first scheduled.
            int next = -1;
            for (int i = 0; i < _pending.Count; i++)
                if (_pending[i].due <= _clock + Slack && (next < 0 || _pending[i].due < _pending[next].due)) next = i;
            if (next < 0) return;
            var p = _pending[next];
            _pending.RemoveAt(next);
            try { p.call(); }
            catch (Exception e) { World.Log.Error($"Ad service step {p.name} failed: {e}"); }
        }
    }
}
