namespace CoilRush.Engine;

/// <summary>
/// Trigger contacts with a uniform grid over the XZ floor as the broadphase. Each frame the set of
/// overlapping pairs is found again; a pair that was not there last frame raises enter on both sides,
/// one that is gone raises exit. Colliders that are disabled or inactive raise nothing.
/// The grid is kept between frames: a collider is placed again only when its transform (or an
/// ancestor's) changed, so feed and walls that sit still cost nothing per frame. Discovery follows
/// registration order, so events come in a deterministic order.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Collider?> _colliders = new(); // registration order, with holes until compacted
    private readonly List<Collider> _detectors = new();   // registration order
    // Lists of a struct round the reference: storing a Collider straight into a Collider[] costs a
    // type check each time (the array could be of a subclass), and the grid stores thousands a second.
    private readonly struct Entry(Collider c) { public readonly Collider C = c; }
    private readonly List<Entry> _moved = new();
    // The grid: flat cells over the floor in use, grown when something lands outside; colliders
    // too far out for any sensible grid are kept in a list every detector tries.
    // Each cell holds the first of its entries, chained through the entries' Next (-1 ends a chain);
    // the entries live in one array, and a freed one is reused, so placing a collider in a cell it
    // never visited before makes nothing.
    private int[] _cellHead = [];
    private Link[] _links = new Link[256];
    private int _linkCount, _freeLink = -1;
    private struct Link { public Collider? C; public int Next; }
    private int _gx0, _gz0, _gw, _gh;
    private readonly List<Collider> _outside = new();
    private const long MaxCells = 1 << 20;
    private PairSet _pairSet = new();
    private PairSet _prevPairSet = new();
    private List<(Collider a, Collider b, long key)> _pairs = new();
    private List<(Collider a, Collider b, long key)> _prevPairs = new();
    private int _holes; // unregistered slots not yet closed up
    private bool _regrid;
    private long _registrations;
    private int _stampCounter;
    private float _cellSize = 4f;

    internal PhysicsWorld(World world) { _world = world; }

    /// <summary>Grid cell edge in world units.</summary>
    public float CellSize
    {
        get => _cellSize;
        set { if (value != _cellSize) { _cellSize = value; _regrid = true; } }
    }

    public int ColliderCount { get; private set; }
    public int PairTests { get; private set; }
    public int ActivePairs => _pairs.Count;

    /// <summary>
    /// Makes room for this many pairs overlapping at once, so a crowd of contacts in play (a head
    /// in a big spill) allocates nothing. Call it while the scene is built.
    /// </summary>
    public void ReservePairs(int count)
    {
        _pairSet.Reserve(count);
        _prevPairSet.Reserve(count);
        _pairs.EnsureCapacity(count);
        _prevPairs.EnsureCapacity(count);
        _events.EnsureCapacity(count);
    }

    /// <summary>When false, every detector is tested against every collider (for comparing costs).</summary>
    public bool UseBroadphase { get; set; } = true;

    internal void Register(Collider c)
    {
        c.Registered = true;
        c.RegSeq = ++_registrations;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
        ColliderCount++;
        if (c.DetectsContacts) AddDetector(c);
        NoteMoved(c);
    }

    private void AddDetector(Collider c)
    {
        _detectors.Add(c);
        _sweepDirty = true;
        // Made when it first registers (pooled objects: while their pool is warmed), not in play.
        c.DetectorPartners ??= new List<Collider>(16);
        if (_sweep.Length < _detectors.Count) Array.Resize(ref _sweep, _detectors.Count * 2);
    }

    internal void Unregister(Collider c)
    {
        c.Registered = false;
        if (c.Slot >= 0 && c.Slot < _colliders.Count && _colliders[c.Slot] == c) _colliders[c.Slot] = null;
        c.Slot = -1;
        ColliderCount--;
        _holes++;
        if (c.DetectsContacts) { _detectors.Remove(c); _sweepDirty = true; }
        RemoveFromGrid(c);
    }

    /// <summary>Its transform or shape changed: placed again in the grid at the next step.</summary>
    internal void NoteMoved(Collider c)
    {
        if (c.Moved || !c.Registered) return;
        c.Moved = true;
        _moved.Add(new Entry(c));
    }

    internal void DetectsContactsChanged(Collider c)
    {
        if (!c.Registered) return;
        _sweepDirty = true;
        _detectors.Remove(c);
        if (c.DetectsContacts)
        {
            // Back into registration order.
            int i = _detectors.Count;
            while (i > 0 && _detectors[i - 1].RegSeq > c.RegSeq) i--;
            _detectors.Insert(i, c);
            c.DetectorPartners ??= new List<Collider>(16);
            if (_sweep.Length < _detectors.Count) Array.Resize(ref _sweep, _detectors.Count * 2);
        }
        // Detectors stay out of the grid: a collider that becomes one leaves its cells now.
        if (c.DetectsContacts) RemoveFromGrid(c);
        NoteMoved(c);
    }

    private void Compact()
    {
        // Every pass over the list skips holes: close them only once they are a quarter of it,
        // as eaten feed leaves one nearly every frame.
        if (_holes == 0 || _holes * 4 < _colliders.Count) return;
        _holes = 0;
        int w = 0;
        for (int r = 0; r < _colliders.Count; r++)
        {
            var c = _colliders[r];
            if (c == null) continue;
            if (w != r)
            {
                c.Slot = w;
                _colliders[w] = c;
            }
            w++;
        }
        _colliders.RemoveRange(w, _colliders.Count - w);
    }

    internal void Step()
    {
        Compact();
        if (_regrid) Regrid();
        PlaceMoved();

        (_pairSet, _prevPairSet) = (_prevPairSet, _pairSet);
        (_pairs, _prevPairs) = (_prevPairs, _pairs);
        _pairSet.Clear();
        _pairs.Clear();
        PairTests = 0;

        if (UseBroadphase) SweepDetectors();
        for (int k = 0; k < _detectors.Count; k++)
        {
            var d = _detectors[k];
            var stamp = ++_stampCounter;
            if (UseBroadphase)
            {
                var partners = d.DetectorPartners;
                if (partners != null) for (int j = 0; j < partners.Count; j++) TestPair(d, partners[j]);
                int qx0 = Math.Max(d.CellX0, _gx0), qx1 = Math.Min(d.CellX1, _gx0 + _gw - 1);
                int qz0 = Math.Max(d.CellZ0, _gz0), qz1 = Math.Min(d.CellZ1, _gz0 + _gh - 1);
                for (int x = qx0; x <= qx1; x++)
                {
                    int row = (x - _gx0) * _gh - _gz0;
                    for (int z = qz0; z <= qz1; z++)
                    {
                        for (int e = _cellHead[row + z]; e >= 0; e = _links[e].Next)
                        {
                            var c = _links[e].C!;
                            if (c.SeenStamp == stamp) continue;
                            c.SeenStamp = stamp;
                            TestPair(d, c);
                        }
                    }
                }
                for (int i = 0; i < _outside.Count; i++) TestPair(d, _outside[i]);
            }
            else
            {
                for (int i = 0; i < _colliders.Count; i++)
                {
                    var c = _colliders[i];
                    if (c != null) TestPair(d, c);
                }
            }
        }
        Dispatch();
    }

    private Collider[] _sweep = new Collider[16];
    private int _sweepCount;
    private bool _sweepDirty;

    /// <summary>
    /// Detectors against each other, by sweeping them along x: each overlapping pair is handed to
    /// the one registered first. The order is kept from frame to frame, so sorting is nearly free.
    /// </summary>
    private void SweepDetectors()
    {
        if (_sweepDirty)
        {
            _sweepDirty = false;
            if (_sweep.Length < _detectors.Count) _sweep = new Collider[_detectors.Count * 2];
            _detectors.CopyTo(_sweep);
            for (int i = _detectors.Count; i < _sweepCount; i++) _sweep[i] = null!;
            _sweepCount = _detectors.Count;
        }
        for (int i = 1; i < _sweepCount; i++)
        {
            var c = _sweep[i];
            var x = c.BoundsMin.X;
            int j = i - 1;
            while (j >= 0 && _sweep[j].BoundsMin.X > x) { _sweep[j + 1] = _sweep[j]; j--; }
            _sweep[j + 1] = c;
        }
        for (int i = 0; i < _sweepCount; i++) _sweep[i].DetectorPartners?.Clear();
        for (int i = 0; i < _sweepCount; i++)
        {
            var a = _sweep[i];
            for (int j = i + 1; j < _sweepCount; j++)
            {
                var b = _sweep[j];
                if (b.BoundsMin.X > a.BoundsMax.X) break;
                if (!AabbOverlap(a.BoundsMin, a.BoundsMax, b.BoundsMin, b.BoundsMax)) continue;
                if (!TagsMeet(a, b) || SameGroup(a, b)) continue;
                var (lo, hi) = a.RegSeq < b.RegSeq ? (a, b) : (b, a);
                (lo.DetectorPartners ??= new List<Collider>(16)).Add(hi);
            }
        }
    }

    /// <summary>
    /// Grid cells find partners in spatial order; events follow registration order instead, by
    /// detector and then partner (the detector is always the pair's first side). Only the few pairs
    /// that begin or end are sorted: the ones that go on raise nothing.
    /// </summary>
    private static void SortByRegistration(List<(Collider a, Collider b, long key)> list)
    {
        // Insertion sort: few pairs change in a frame, and this allocates nothing.
        for (int i = 1; i < list.Count; i++)
        {
            var p = list[i];
            int j = i - 1;
            while (j >= 0 && Later(list[j], p)) { list[j + 1] = list[j]; j--; }
            list[j + 1] = p;
        }
    }

    private static bool Later(in (Collider a, Collider b, long key) x, in (Collider a, Collider b, long key) y) =>
        x.a.RegSeq != y.a.RegSeq ? x.a.RegSeq > y.a.RegSeq : x.b.RegSeq > y.b.RegSeq;

    // Tags are interned: the same tag is the same string.
    private static bool TagsMeet(Collider a, Collider b) =>
        (a.MeetsTag == null || ReferenceEquals(b.ObjectTag, a.MeetsTag)) && (b.MeetsTag == null || ReferenceEquals(a.ObjectTag, b.MeetsTag));

    private static bool SameGroup(Collider a, Collider b) => a.Group != null && ReferenceEquals(a.Group, b.Group);

    private void TestPair(Collider d, Collider c)
    {
        if (ReferenceEquals(c, d)) return;
        // Two detectors meet once: from the one registered first.
        if (c.DetectsContacts && c.RegSeq < d.RegSeq) return;
        if (ReferenceEquals(c.GameObject, d.GameObject)) return;
        if (!TagsMeet(d, c) || SameGroup(d, c)) return;
        PairTests++;
        if (!AabbOverlap(d.BoundsMin, d.BoundsMax, c.BoundsMin, c.BoundsMax)) return;
        if (!Overlaps(d, c)) return;
        var key = d.Id < c.Id ? (d.Id << 32) ^ c.Id : (c.Id << 32) ^ d.Id;
        if (_pairSet.Add(key)) _pairs.Add((d, c, key));
    }

    private void Dispatch()
    {
        // Enter for new pairs.
        _events.Clear();
        for (int i = 0; i < _pairs.Count; i++)
            if (!_prevPairSet.Contains(_pairs[i].key)) _events.Add(_pairs[i]);
        SortByRegistration(_events);
        for (int i = 0; i < _events.Count; i++)
        {
            var (a, b, _) = _events[i];
            if (!a.Registered || !b.Registered) continue;
            Send(a, b, true);
            if (!a.Registered || !b.Registered) continue;
            Send(b, a, true);
        }
        // Exit for pairs that ended while both sides stayed enabled.
        _events.Clear();
        for (int i = 0; i < _prevPairs.Count; i++)
            if (!_pairSet.Contains(_prevPairs[i].key)) _events.Add(_prevPairs[i]);
        SortByRegistration(_events);
        for (int i = 0; i < _events.Count; i++)
        {
            var (a, b, _) = _events[i];
            if (!a.Registered || !b.Registered) continue;
            Send(a, b, false);
            Send(b, a, false);
        }
        _events.Clear();
    }

    private void Send(Collider self, Collider other, bool enter)
    {
        // A snapshot: components added by a handler are not called for this contact.
        var listeners = self.GameObject.TriggerListeners;
        foreach (var l in listeners)
        {
            if (!l.IsLive) continue;
            try
            {
                if (enter) l.OnTriggerEnter(other); else l.OnTriggerExit(other);
            }
            catch (Exception e) { _world.Log.Caught($"Trigger handler {l.GetType().Name} on '{l.GameObject.Name}': {e}"); }
        }
    }

}
