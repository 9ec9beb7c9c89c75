namespace CoilRush.Engine;

// The broadphase grid: placing moved colliders in cells, growing the grid and building it anew.
public sealed partial class PhysicsWorld
{
    /// <summary>Fresh bounds and cells for the colliders that moved since the last step.</summary>
    private void PlaceMoved()
    {
        var inv = 1f / _cellSize;
        // Placing refreshes a transform, and a handler may move things again: only this list's entries.
        int n = _moved.Count;
        for (int i = 0; i < n; i++)
        {
            // The collider ahead, then the transform of the one nearer, whose fields have come in.
            if (i + Prefetch.Ahead < n) Prefetch.Lines(_moved[i + Prefetch.Ahead].C, 2);
            if (i + Prefetch.Near < n) Prefetch.Lines(_moved[i + Prefetch.Near].C.Transform, 5);
            var c = _moved[i].C;
            c.Moved = false;
            if (!c.Registered) continue;
            c.CachedBounds(out var min, out var max);
            Cells(min, max, inv, out var x0, out var z0, out var x1, out var z1);
            if (c.DetectsContacts)
            {
                // Detectors only look: they find each other in a pass of their own, so their
                // (often wide, always moving) boxes never churn the grid.
                RemoveFromGrid(c);
                c.CellX0 = x0; c.CellZ0 = z0; c.CellX1 = x1; c.CellZ1 = z1;
                continue;
            }
            if (c.InGrid && x0 == c.CellX0 && z0 == c.CellZ0 && x1 == c.CellX1 && z1 == c.CellZ1) continue;
            RemoveFromGrid(c);
            c.CellX0 = x0; c.CellZ0 = z0; c.CellX1 = x1; c.CellZ1 = z1;
            Insert(c);
        }
        _moved.RemoveRange(0, n);
    }

    private void Insert(Collider c)
    {
        c.InGrid = true;
        if (!Covers(c) && !GrowFor(c)) { c.Outside = true; _outside.Add(c); return; }
        c.Outside = false;
        for (int x = c.CellX0; x <= c.CellX1; x++)
        {
            int row = (x - _gx0) * _gh - _gz0;
            for (int z = c.CellZ0; z <= c.CellZ1; z++)
            {
                int e = NewLink();
                _links[e].C = c;
                _links[e].Next = _cellHead[row + z];
                _cellHead[row + z] = e;
            }
        }
    }

    private int NewLink()
    {
        if (_freeLink >= 0)
        {
            int e = _freeLink;
            _freeLink = _links[e].Next;
            return e;
        }
        if (_linkCount == _links.Length) Array.Resize(ref _links, _links.Length * 2);
        return _linkCount++;
    }

    private bool Covers(Collider c) =>
        _gw > 0 && c.CellX0 >= _gx0 && c.CellZ0 >= _gz0 && c.CellX1 < _gx0 + _gw && c.CellZ1 < _gz0 + _gh;

    /// <summary>Grows the grid (with room to spare) to cover the collider; false when that would be absurdly big.</summary>
    private bool GrowFor(Collider c)
    {
        // Room to spare on every side, growing with the grid, so it is only regrown a few times.
        int mx = Math.Max(8, _gw / 2), mz = Math.Max(8, _gh / 2);
        int x0 = Math.Min(c.CellX0, _gw > 0 ? _gx0 : c.CellX0) - mx;
        int z0 = Math.Min(c.CellZ0, _gw > 0 ? _gz0 : c.CellZ0) - mz;
        int x1 = Math.Max(c.CellX1, _gw > 0 ? _gx0 + _gw - 1 : c.CellX1) + mx;
        int z1 = Math.Max(c.CellZ1, _gw > 0 ? _gz0 + _gh - 1 : c.CellZ1) + mz;
        long w = (long)x1 - x0 + 1, h = (long)z1 - z0 + 1;
        if (w * h > MaxCells) return false;
        var old = _cellHead;
        int ox0 = _gx0, oz0 = _gz0, ow = _gw, oh = _gh;
        _cellHead = new int[w * h];
        Array.Fill(_cellHead, -1);
        _gx0 = x0; _gz0 = z0; _gw = (int)w; _gh = (int)h;
        // Every list moves to its cell in the new layout, as it is.
        for (int i = 0; i < ow; i++)
            for (int k = 0; k < oh; k++)
            {
                var head = old[i * oh + k];
                if (head < 0) continue;
                _cellHead[(ox0 + i - _gx0) * _gh + (oz0 + k - _gz0)] = head;
            }
        return true;
    }

    private void RemoveFromGrid(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if (c.Outside) { _outside.Remove(c); c.Outside = false; return; }
        for (int x = c.CellX0; x <= c.CellX1; x++)
        {
            int row = (x - _gx0) * _gh - _gz0;
            for (int z = c.CellZ0; z <= c.CellZ1; z++)
            {
                // Unlinked wherever it sits: order inside a cell does not matter, events are sorted later.
                ref int link = ref _cellHead[row + z];
                while (link >= 0 && !ReferenceEquals(_links[link].C, c)) link = ref _links[link].Next;
                if (link < 0) continue;
                int found = link;
                link = _links[found].Next;
                _links[found].C = null;
                _links[found].Next = _freeLink;
                _freeLink = found;
            }
        }
    }

    private void Regrid()
    {
        _regrid = false;
        _cellHead = [];
        Array.Clear(_links, 0, _linkCount);
        _linkCount = 0;
        _freeLink = -1;
        _gw = _gh = 0;
        _outside.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c == null) continue;
            c.InGrid = false;
            NoteMoved(c);
        }
    }

    // Pairs that begin or end this frame, put in registration order before their events go out.
    private readonly List<(Collider a, Collider b, long key)> _events = new();
}
