using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// Trigger contacts with a uniform grid over the XZ floor as the broadphase. Each frame the set of
/// overlapping pairs is found again; a pair that was not there last frame raises enter on both sides,
/// one that is gone raises exit. Colliders that are disabled or inactive raise nothing.
/// Discovery follows registration order, so events come in a deterministic order.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Collider?> _colliders = new();
    private readonly List<Collider> _detectors = new();
    private readonly Dictionary<long, List<int>> _grid = new();
    private readonly Stack<List<int>> _spareBuckets = new();
    private readonly List<long> _usedCells = new();
    private Vector3[] _min = new Vector3[256];
    private Vector3[] _max = new Vector3[256];
    private PairSet _pairSet = new();
    private PairSet _prevPairSet = new();
    private List<(Collider a, Collider b, long key)> _pairs = new();
    private List<(Collider a, Collider b, long key)> _prevPairs = new();
    private bool _dirty;
    private int _boundsCount; // colliders with bounds from the last step
    private int _stampCounter;

    internal PhysicsWorld(World world) { _world = world; }

    /// <summary>Grid cell edge in world units.</summary>
    public float CellSize { get; set; } = 4f;
    public int ColliderCount { get; private set; }
    public int PairTests { get; private set; }
    public int ActivePairs => _pairs.Count;

    /// <summary>When false, every detector is tested against every collider (for comparing costs).</summary>
    public bool UseBroadphase { get; set; } = true;

    internal void Register(Collider c)
    {
        c.Registered = true;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
        ColliderCount++;
        _dirty = true;
    }

    internal void Unregister(Collider c)
    {
        c.Registered = false;
        if (c.Slot >= 0 && c.Slot < _colliders.Count && _colliders[c.Slot] == c) _colliders[c.Slot] = null;
        c.Slot = -1;
        ColliderCount--;
        _dirty = true;
    }

    private void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        int w = 0;
        for (int r = 0; r < _colliders.Count; r++)
        {
            var c = _colliders[r];
            if (c == null) continue;
            c.Slot = w;
            _colliders[w++] = c;
        }
        _colliders.RemoveRange(w, _colliders.Count - w);
    }

    internal void Step()
    {
        Compact();
        int n = _colliders.Count;
        _boundsCount = n;
        if (_min.Length < n) { _min = new Vector3[n * 2]; _max = new Vector3[n * 2]; }
        foreach (var b in _grid.Values) { b.Clear(); _spareBuckets.Push(b); }
        _grid.Clear();
        _usedCells.Clear();
        _detectors.Clear();

        var inv = 1f / CellSize;
        if (_cellBox.Length < n) _cellBox = new CellBox[n * 2];
        // The grid only needs the cells some detector touches: colliders elsewhere meet nothing.
        int gx0 = int.MaxValue, gz0 = int.MaxValue, gx1 = int.MinValue, gz1 = int.MinValue;
        if (_owner.Length < n) { _owner = new GameObject[n * 2]; _detects = new bool[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i]!;
            c.CachedBounds(out _min[i], out _max[i]);
            c.Stamp = i; // index into the bounds arrays for this frame
            // Side by side in arrays, so testing a candidate reads no collider it then rejects.
            _owner[i] = c.GameObject;
            _detects[i] = c.DetectsContacts;
            if (!UseBroadphase) { if (c.DetectsContacts) _detectors.Add(c); continue; }
            Cells(_min[i], _max[i], inv, out var x0, out var z0, out var x1, out var z1);
            _cellBox[i] = new CellBox(x0, z0, x1, z1);
            if (!c.DetectsContacts) continue;
            _detectors.Add(c);
            if (x0 < gx0) gx0 = x0;
            if (z0 < gz0) gz0 = z0;
            if (x1 > gx1) gx1 = x1;
            if (z1 > gz1) gz1 = z1;
        }
        _flat = false;
        _hasRegion = false;
        if (UseBroadphase && _detectors.Count > 0)
        {
            _hasRegion = true;
            _rx0 = gx0; _rz0 = gz0; _rx1 = gx1; _rz1 = gz1;
            BuildGrid(n, gx0, gz0, gx1, gz1);
        }

        (_pairSet, _prevPairSet) = (_prevPairSet, _pairSet);
        (_pairs, _prevPairs) = (_prevPairs, _pairs);
        _pairSet.Clear();
        _pairs.Clear();
        PairTests = 0;

        var seen = _seenScratch;
        if (seen.Length < n) seen = _seenScratch = new int[n * 2];
        foreach (var d in _detectors)
        {
            int di = d.Stamp;
            int first = _pairs.Count;
            _stampCounter++;
            if (_flat)
            {
                var box = _cellBox[di];
                for (int x = box.X0; x <= box.X1; x++)
                {
                    int row = (x - _gx0) * _gh - _gz0;
                    for (int z = box.Z0; z <= box.Z1; z++)
                    {
                        int cell = row + z;
                        for (int k = _cellStart[cell], end = _cellStart[cell + 1]; k < end; k++)
                        {
                            int ci = _cellItems[k];
                            if (seen[ci] == _stampCounter) continue;
                            seen[ci] = _stampCounter;
                            TestPair(d, di, ci);
                        }
                    }
                }
            }
            else if (UseBroadphase)
            {
                Cells(_min[di], _max[di], inv, out var x0, out var z0, out var x1, out var z1);
                for (int x = x0; x <= x1; x++)
                    for (int z = z0; z <= z1; z++)
                    {
                        if (!_grid.TryGetValue(((long)x << 32) ^ (uint)z, out var bucket)) continue;
                        foreach (var ci in bucket)
                        {
                            if (seen[ci] == _stampCounter) continue;
                            seen[ci] = _stampCounter;
                            TestPair(d, di, ci);
                        }
                    }
            }
            else
            {
                for (int ci = 0; ci < n; ci++) TestPair(d, di, ci);
            }
            SortByRegistration(first);
        }

        Dispatch();
    }

    private int[] _seenScratch = new int[256];

    private readonly record struct CellBox(int X0, int Z0, int X1, int Z1);
    private CellBox[] _cellBox = new CellBox[256];
    // The grid as flat arrays (cell start offsets and item indices): no hashing on the per-frame path.
    private bool _flat;
    private int _gx0, _gz0, _gw, _gh;
    private int[] _cellStart = new int[1];
    private int[] _cellItems = new int[256];
    private const int MaxFlatCells = 1 << 18;

    private void BuildGrid(int n, int gx0, int gz0, int gx1, int gz1)
    {
        long w = (long)gx1 - gx0 + 1, h = (long)gz1 - gz0 + 1;
        // Detectors far apart (two arenas at once) would make a big, nearly empty table to clear
        // every frame: hashed cells cost less there.
        if (w * h <= MaxFlatCells && w * h <= 16L * n + 4096)
        {
            _flat = true;
            _gx0 = gx0; _gz0 = gz0; _gw = (int)w; _gh = (int)h;
            int cells = _gw * _gh;
            if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
            Array.Clear(_cellStart, 0, cells + 1);
            int total = 0;
            for (int i = 0; i < n; i++)
            {
                var b = _cellBox[i] = Clamp(_cellBox[i], gx0, gz0, gx1, gz1);
                for (int x = b.X0; x <= b.X1; x++)
                {
                    int row = (x - gx0) * _gh - gz0;
                    for (int z = b.Z0; z <= b.Z1; z++) _cellStart[row + z + 1]++;
                }
                if (b.X0 <= b.X1 && b.Z0 <= b.Z1) total += (b.X1 - b.X0 + 1) * (b.Z1 - b.Z0 + 1);
            }
            for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
            if (_cellItems.Length < total) _cellItems = new int[total * 2];
            // Fill in collider order, so each cell lists its colliders in ascending index.
            for (int i = 0; i < n; i++)
            {
                var b = _cellBox[i];
                for (int x = b.X0; x <= b.X1; x++)
                {
                    int row = (x - gx0) * _gh - gz0;
                    for (int z = b.Z0; z <= b.Z1; z++) _cellItems[_cellStart[row + z]++] = i;
                }
            }
            // The fill moved each start to the next cell's start: shift back.
            for (int c = cells; c > 0; c--) _cellStart[c] = _cellStart[c - 1];
            _cellStart[0] = 0;
            return;
        }
        // Far-flung detectors: fall back to hashed cells.
        for (int i = 0; i < n; i++)
        {
            var b = _cellBox[i] = Clamp(_cellBox[i], gx0, gz0, gx1, gz1);
            for (int x = b.X0; x <= b.X1; x++)
                for (int z = b.Z0; z <= b.Z1; z++)
                {
                    var key = ((long)x << 32) ^ (uint)z;
                    if (!_grid.TryGetValue(key, out var bucket))
                    {
                        bucket = _spareBuckets.Count > 0 ? _spareBuckets.Pop() : new List<int>(8);
                        _grid[key] = bucket;
                    }
                    bucket.Add(i);
                }
        }
    }

    // Cells outside the region come out empty (start past end).
    private static CellBox Clamp(CellBox b, int x0, int z0, int x1, int z1) =>
        new(Math.Max(b.X0, x0), Math.Max(b.Z0, z0), Math.Min(b.X1, x1), Math.Min(b.Z1, z1));

    private bool _hasRegion;
    private int _rx0, _rz0, _rx1, _rz1;

    /// <summary>Grid cells find a detector's partners in spatial order; events follow registration order instead.</summary>
    private void SortByRegistration(int first)
    {
        // Insertion sort: a detector has few partners, and this allocates nothing.
        for (int i = first + 1; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            int j = i - 1;
            while (j >= first && _pairs[j].b.Stamp > p.b.Stamp) { _pairs[j + 1] = _pairs[j]; j--; }
            _pairs[j + 1] = p;
        }
    }

    private GameObject?[] _owner = new GameObject?[256];
    private bool[] _detects = new bool[256];

    private void TestPair(Collider d, int di, int ci)
    {
        if (ci == di) return;
        // Two detectors meet once: from the one registered first.
        if (_detects[ci] && ci < di) return;
        if (ReferenceEquals(_owner[ci], _owner[di])) return;
        PairTests++;
        if (!AabbOverlap(_min[di], _max[di], _min[ci], _max[ci])) return;
        var c = _colliders[ci]!;
        if (!Overlaps(d, c)) return;
        var key = d.Id < c.Id ? (d.Id << 32) ^ c.Id : (c.Id << 32) ^ d.Id;
        if (_pairSet.Add(key)) _pairs.Add((d, c, key));
    }

    private void Dispatch()
    {
        // Enter for new pairs, in discovery order.
        for (int i = 0; i < _pairs.Count; i++)
        {
            var (a, b, key) = _pairs[i];
            if (_prevPairSet.Contains(key)) continue;
            if (!a.Registered || !b.Registered) continue;
            Send(a, b, true);
            if (!a.Registered || !b.Registered) continue;
            Send(b, a, true);
        }
        // Exit for pairs that ended while both sides stayed enabled.
        for (int i = 0; i < _prevPairs.Count; i++)
        {
            var (a, b, key) = _prevPairs[i];
            if (_pairSet.Contains(key)) continue;
            if (!a.Registered || !b.Registered) continue;
            Send(a, b, false);
            Send(b, a, false);
        }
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
            catch (Exception e) { _world.Log.Error($"Trigger handler {l.GetType().Name} on '{l.GameObject.Name}': {e}"); }
        }
    }

    /// <summary>Colliders whose volume touches the sphere (uses this frame's grid and bounds).</summary>
    public void OverlapSphere(Vector3 center, float radius, List<Collider> results, string? tag = null)
    {
        var min = center - new Vector3(radius);
        var max = center + new Vector3(radius);
        var inv = 1f / CellSize;
        Cells(min, max, inv, out var x0, out var z0, out var x1, out var z1);
        // The grid covers only the detectors' cells; a query reaching past them tries every collider.
        if (!UseBroadphase || !_hasRegion || x0 < _rx0 || z0 < _rz0 || x1 > _rx1 || z1 > _rz1)
        {
            // No grid was built: try every collider that had bounds this frame.
            for (int ci = 0; ci < _boundsCount && ci < _colliders.Count; ci++) OverlapCandidate(ci, center, radius, min, max, results, tag);
            return;
        }
        _stampCounter++;
        var seen = _seenScratch;
        if (_flat)
        {
            int cx0 = Math.Max(x0, _gx0), cx1 = Math.Min(x1, _gx0 + _gw - 1);
            int cz0 = Math.Max(z0, _gz0), cz1 = Math.Min(z1, _gz0 + _gh - 1);
            for (int x = cx0; x <= cx1; x++)
            {
                int row = (x - _gx0) * _gh - _gz0;
                for (int z = cz0; z <= cz1; z++)
                {
                    int cell = row + z;
                    for (int k = _cellStart[cell], end = _cellStart[cell + 1]; k < end; k++)
                    {
                        int ci = _cellItems[k];
                        if (ci >= seen.Length || seen[ci] == _stampCounter) continue;
                        seen[ci] = _stampCounter;
                        OverlapCandidate(ci, center, radius, min, max, results, tag);
                    }
                }
            }
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!_grid.TryGetValue(((long)x << 32) ^ (uint)z, out var bucket)) continue;
                foreach (var ci in bucket)
                {
                    if (ci >= seen.Length || seen[ci] == _stampCounter) continue;
                    seen[ci] = _stampCounter;
                    OverlapCandidate(ci, center, radius, min, max, results, tag);
                }
            }
    }

    private void OverlapCandidate(int ci, Vector3 center, float radius, Vector3 min, Vector3 max, List<Collider> results, string? tag)
    {
        var c = _colliders[ci];
        if (c == null || !c.Registered) return;
        if (tag != null && c.GameObject.Tag != tag) return;
        if (!AabbOverlap(min, max, _min[ci], _max[ci])) return;
        if (SphereOverlaps(center, radius, c)) results.Add(c);
    }

    private static void Cells(Vector3 min, Vector3 max, float inv, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = (int)MathF.Floor(min.X * inv);
        z0 = (int)MathF.Floor(min.Z * inv);
        x1 = (int)MathF.Floor(max.X * inv);
        z1 = (int)MathF.Floor(max.Z * inv);
    }

    private static bool AabbOverlap(Vector3 amin, Vector3 amax, Vector3 bmin, Vector3 bmax) =>
        amin.X <= bmax.X && amax.X >= bmin.X && amin.Y <= bmax.Y && amax.Y >= bmin.Y && amin.Z <= bmax.Z && amax.Z >= bmin.Z;

    internal static bool Overlaps(Collider a, Collider b)
    {
        if (a is SphereCollider sa) return SphereOverlaps(sa.WorldCenter, sa.WorldRadius, b);
        if (b is SphereCollider sb) return SphereOverlaps(sb.WorldCenter, sb.WorldRadius, a);
        return true; // two boxes: their bounds already overlap
    }

    private static bool SphereOverlaps(Vector3 center, float radius, Collider other)
    {
        switch (other)
        {
            case SphereCollider s:
                var r = radius + s.WorldRadius;
                return Vector3.DistanceSquared(center, s.WorldCenter) <= r * r;
            case BoxCollider b:
                return Vector3.DistanceSquared(center, b.ClosestPoint(center)) <= radius * radius;
            default:
                return false;
        }
    }
}
