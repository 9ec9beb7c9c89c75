using System.Diagnostics;

namespace CoilRush.Desktop;

/// <summary>
/// Keeps the collector's young generations small so that no frame meets a big collection: once a
/// megabyte has been allocated since the last collection (a scene's build, the menu filling its
/// pools), a gen-1 collection promotes those few megabytes in 2–9 ms. Left to itself the runtime
/// waited until its budget was spent, often in the middle of the next reload's build, and
/// promoted the whole new scene in one 30–60 ms pause. The window asks in the loop's idle passes,
/// while it waits for the next frame to be due. Arena play allocates nothing, so there it never
/// collects. While a background gen-2 collection may be running it waits: a forced one would
/// stall the frame until the background one was done.
/// </summary>
internal sealed class CollectionPacer
{
    /// <summary>Bytes allocated (by any thread) since the last collection that make the pacer collect.</summary>
    public const long Threshold = 1_000_000;

    /// <summary>Seconds a gen-2 collection that may be running in the background is given before the pacer collects again.</summary>
    public const double BackgroundWaitSeconds = 1.0;

    /// <summary>What the pacer reads of the collector and the clock, and how it collects (a test gives its own).</summary>
    internal sealed record Probe(
        Func<long> AllocatedBytes,
        Func<int> Gen2Count,
        Func<long> BackgroundDone,
        Func<double> Seconds,
        Action<int> Collect)
    {
        private static readonly Stopwatch s_clock = Stopwatch.StartNew();

        public static readonly Probe Runtime = new(
            static () => GC.GetTotalAllocatedBytes(false),
            static () => GC.CollectionCount(2),
            // The index of the last background collection to have finished.
            static () => GC.GetGCMemoryInfo(GCKind.Background).Index,
            static () => s_clock.Elapsed.TotalSeconds,
            static gen => GC.Collect(gen, GCCollectionMode.Forced, blocking: true, compacting: gen == 2));
    }

    private readonly Probe _probe;
    private long _allocated;
    private int _gen2;
    private long _backgroundDone;
    private double _waitingSince = -1;

    public CollectionPacer() : this(Probe.Runtime) { }

    internal CollectionPacer(Probe probe)
    {
        _probe = probe;
        _allocated = probe.AllocatedBytes();
        _gen2 = probe.Gen2Count();
        _backgroundDone = probe.BackgroundDone();
    }

    /// <summary>Collections the pacer asked for (the full one included).</summary>
    public int Collections { get; private set; }

    /// <summary>Before the first frame: the start's garbage goes, and what it built is promoted, in no frame.</summary>
    public void CollectAll()
    {
        _probe.Collect(2);
        Collections++;
        _gen2 = _probe.Gen2Count();
        Reset();
    }

    /// <summary>Collects when enough was allocated and no background collection may be running; returns whether it did.</summary>
    public bool CollectIfDue()
    {
        int gen2 = _probe.Gen2Count();
        if (gen2 != _gen2)
        {
            // A gen-2 started since the last look: it may still be marking on the collector's thread.
            _gen2 = gen2;
            _waitingSince = _probe.Seconds();
        }
        if (_waitingSince >= 0)
        {
            long done = _probe.BackgroundDone();
            // A blocking gen-2 leaves no background record: the wait ends on time.
            if (done == _backgroundDone && _probe.Seconds() - _waitingSince < BackgroundWaitSeconds) return false;
            _backgroundDone = done;
            _waitingSince = -1;
        }
        if (_probe.AllocatedBytes() - _allocated < Threshold) return false;
        _probe.Collect(1);
        Collections++;
        Reset();
        return true;
    }

    // The gen-2 count is left as it was: a collection of ours may set off a background one, which
    // the next look must see start.
    private void Reset()
    {
        _allocated = _probe.AllocatedBytes();
        _backgroundDone = _probe.BackgroundDone();
    }
}
