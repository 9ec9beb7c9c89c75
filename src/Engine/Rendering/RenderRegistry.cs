namespace CoilRush.Engine;

/// <summary>
/// What the backend draws this frame: every visible renderer, label, particle effect and camera.
/// Components keep themselves registered while enabled and active, so drawing never walks the graph.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<RenderComponent?> _items = new();
    private bool _dirty;

    public RenderSettings Settings { get; } = new();

    /// <summary>Particle effects that are enabled and active (behaviours, so kept apart from the renderers).</summary>
    public List<ParticleEffect> Particles { get; } = new();

    public int Count { get; private set; }

    internal void Add(RenderComponent c)
    {
        // Without a renderer reading Items (headless runs) the holes would pile up for ever.
        if (_dirty && _items.Count >= 2 * Count + 64) Compact();
        c.RegistryIndex = _items.Count;
        _items.Add(c);
        Count++;
    }

    internal void Remove(RenderComponent c)
    {
        if (c.RegistryIndex >= 0 && c.RegistryIndex < _items.Count && _items[c.RegistryIndex] == c) _items[c.RegistryIndex] = null;
        c.RegistryIndex = -1;
        Count--;
        _dirty = true;
    }

    /// <summary>The registered components in registration order; may contain nulls for removed ones.</summary>
    public List<RenderComponent?> Items
    {
        get
        {
            if (_dirty) Compact();
            return _items;
        }
    }

    private void Compact()
    {
        _dirty = false;
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            c.RegistryIndex = w;
            _items[w++] = c;
        }
        _items.RemoveRange(w, _items.Count - w);
    }

    /// <summary>The enabled camera with the highest depth (first registered wins a tie).</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Items)
                if (c is Camera cam && (best == null || cam.Depth > best.Depth)) best = cam;
            return best;
        }
    }
}
