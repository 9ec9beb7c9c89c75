using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// Tops the snakes' pools up to their warm sizes a few clones a frame once the scene runs, so a
/// level's reload does not make all 1,400 of them in one frame. A spawn before its pool is full
/// makes the same fresh clone the filling would have; the menu's first second is enough to fill
/// them all before play needs them.
/// </summary>
public sealed class PoolFiller : Behaviour
{
    /// <summary>Clones made a frame: a segment is seven objects, so about half a millisecond.</summary>
    public const int ClonesPerFrame = 32;

    private readonly List<(ObjectPool pool, int count)> _queue = new();
    private int _next;

    /// <summary>Pools still to be topped up.</summary>
    public int pending => _queue.Count - _next;

    /// <summary>Queues a pool to be topped up to <paramref name="count"/> clones, free and out together.</summary>
    public void add(ObjectPool? pool, int count)
    {
        if (pool != null && pool.Template != null) _queue.Add((pool, count));
    }

    /// <summary>Makes the clones still missing now, all of them (a build that cannot wait).</summary>
    public void fillAll()
    {
        while (_next < _queue.Count) fill(int.MaxValue);
    }

    protected override void Update()
    {
        if (_next < _queue.Count) fill(ClonesPerFrame);
    }

    private void fill(int budget)
    {
        while (budget > 0 && _next < _queue.Count)
        {
            var (pool, count) = _queue[_next];
            var missing = pool.IsDestroyed ? 0 : count - pool.CountFree - pool.CountSpawned;
            if (missing <= 0)
            {
                _next++;
                continue;
            }
            var n = Math.Min(missing, budget);
            pool.Prewarm(n);
            budget -= n;
        }
        if (_next == _queue.Count)
        {
            _queue.Clear();
            _next = 0;
        }
    }
}
