namespace CoilRush.Engine;

/// <summary>
/// The overlaps of one world's <see cref="UITrigger2D"/>s, found again each frame. A pair of the
/// same canvas whose circles meet (centres no further apart than the sum of the radii) and did not
/// last frame raises enter on both sides, the first registered first; one that no longer meets
/// raises exit. A trigger that is disabled or inactive drops its pairs and raises nothing, as
/// the trigger volumes do. A wheel has a few dozen triggers, so every pair is tested.
/// </summary>
public sealed class UIOverlaps : IFrameSystem
{
    private readonly World _world;
    private readonly List<UITrigger2D> _triggers = new();
    private readonly List<(UITrigger2D a, UITrigger2D b)> _pairs = new();
    private List<(UITrigger2D a, UITrigger2D b)> _now = new();
    private List<(UITrigger2D a, UITrigger2D b)> _before = new();
    private readonly List<System.Numerics.Vector2> _centres = new();
    private readonly List<Canvas?> _canvases = new();
    private readonly List<IUITriggerHandler> _handlers = new();

    internal UIOverlaps(World world) { _world = world; }

    /// <summary>Triggers taking part now.</summary>
    public int Count => _triggers.Count;

    /// <summary>Pairs overlapping as of the last test.</summary>
    public int ActivePairs => _before.Count;

    internal void Add(UITrigger2D t)
    {
        if (!_triggers.Contains(t)) _triggers.Add(t);
    }

    internal void Remove(UITrigger2D t)
    {
        if (!_triggers.Remove(t)) return;
        _before.RemoveAll(p => p.a == t || p.b == t);
    }

    public void Step(World world)
    {
        if (_triggers.Count == 0 && _before.Count == 0) return;
        _centres.Clear();
        _canvases.Clear();
        foreach (var t in _triggers)
        {
            _centres.Add(t.Rect.GetDrawnCenter());
            _canvases.Add(t.Rect.Canvas);
        }
        _now.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            for (int j = i + 1; j < _triggers.Count; j++)
            {
                if (_canvases[i] != _canvases[j]) continue;
                float reach = _triggers[i].Radius + _triggers[j].Radius;
                if (System.Numerics.Vector2.DistanceSquared(_centres[i], _centres[j]) <= reach * reach)
                    _now.Add((_triggers[i], _triggers[j]));
            }
        }
        // Copies first: a handler may disable a trigger and so change the lists under the loop.
        _pairs.Clear();
        foreach (var p in _now) if (!Contains(_before, p)) _pairs.Add(p);
        var ended = _before;
        _before = _now;
        _now = ended;
        foreach (var (a, b) in _pairs)
        {
            if (!Live(a) || !Live(b)) continue;
            Send(a, b, enter: true);
            if (Live(a) && Live(b)) Send(b, a, enter: true);
        }
        _pairs.Clear();
        foreach (var p in ended) if (!Contains(_before, p)) _pairs.Add(p);
        foreach (var (a, b) in _pairs)
        {
            if (!Live(a) || !Live(b)) continue;
            Send(a, b, enter: false);
            Send(b, a, enter: false);
        }
        _pairs.Clear();
    }

    private bool Live(UITrigger2D t) => !t.IsDestroyed && t.IsActiveAndEnabled && _triggers.Contains(t);

    private static bool Contains(List<(UITrigger2D a, UITrigger2D b)> list, (UITrigger2D a, UITrigger2D b) p)
    {
        foreach (var q in list) if (q.a == p.a && q.b == p.b) return true;
        return false;
    }

    private void Send(UITrigger2D self, UITrigger2D other, bool enter)
    {
        _handlers.Clear();
        self.GameObject.GetComponents(_handlers);
        foreach (var h in _handlers)
        {
            if (h is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                if (enter) h.OnUITriggerEnter(other); else h.OnUITriggerExit(other);
            }
            catch (Exception e) { _world.Log.Caught($"UI trigger handler {h.GetType().Name} on '{self.GameObject.Name}': {e}"); }
        }
    }
}
