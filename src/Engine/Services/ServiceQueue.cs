namespace CoilRush.Engine;

/// <summary>
/// The stand-ins' callbacks, each due at a real time: delivered on the main thread from the
/// world's frame, in order of due time and then of posting. A callback posted while the queue is
/// delivering waits for the next frame even when due at once, as an SDK's would.
/// </summary>
internal sealed class ServiceQueue
{
    private readonly List<Entry> _entries = new();
    private readonly Log _log;
    private long _serial;

    // Real time is a sum of frame steps: a wait of whole seconds must not miss its frame by a rounding.
    private const double Slack = 1e-6;

    private readonly record struct Entry(double Due, long Serial, string What, Action Call);

    public ServiceQueue(Log log) { _log = log; }

    public int Count => _entries.Count;

    public void Post(double due, string what, Action call)
    {
        var e = new Entry(due, _serial++, what, call);
        // Kept sorted; equal due times stay in posting order.
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Due > due) i--;
        _entries.Insert(i, e);
    }

    public void Deliver(double now)
    {
        long before = _serial;
        int i = 0;
        while (i < _entries.Count)
        {
            var e = _entries[i];
            if (e.Due > now + Slack) break;
            if (e.Serial >= before) { i++; continue; }
            _entries.RemoveAt(i);
            try { e.Call(); }
            catch (Exception ex) { _log.Error($"{e.What} callback failed: {ex}"); }
        }
    }
}
