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

/// <summary>Lighting and clear colour for the whole world.</summary>
public sealed class RenderSettings
{
    public Color Ambient { get; set; } = new(0.55f, 0.55f, 0.6f);
    public System.Numerics.Vector3 LightDirection { get; set; } = System.Numerics.Vector3.Normalize(new(-0.4f, -1f, 0.3f));
    public Color LightColor { get; set; } = new(0.6f, 0.58f, 0.55f);
}

/// <summary>Base of everything the backend draws; registers itself while enabled and active in the hierarchy.</summary>
public abstract class RenderComponent : Component
{
    private bool _enabled = true;
    internal int RegistryIndex = -1;
    private bool _registered;

    public bool Enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; Sync(); }
    }

    internal override void OnHierarchyActiveChanged(bool active) => Sync();
    internal override void OnDetached() { if (_registered) { _registered = false; World.Render.Remove(this); } }

    private void Sync()
    {
        if (GameObject == null) return;
        var want = _enabled && GameObject.ActiveInHierarchy && !GameObject.IsDestroyed;
        if (want == _registered) return;
        _registered = want;
        if (want) World.Render.Add(this); else World.Render.Remove(this);
    }
}

/// <summary>Draws a mesh with a material; <see cref="Tint"/> colours one object without a material of its own, so batches stay whole.</summary>
public sealed class MeshRenderer : RenderComponent
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public Color Tint { get; set; } = Color.White;

    /// <summary>Unity-like shared material access (the game swaps skins through it).</summary>
    public Material? SharedMaterial { get => Material; set => Material = value; }
}

/// <summary>An outline shell drawn around the mesh renderer on the same object (colour animated by the shield).</summary>
public sealed class Outline : RenderComponent
{
    public Color OutlineColor { get; set; } = Color.Black;
    public float OutlineWidth { get; set; } = 0.08f;
}

/// <summary>Text in the world that always faces the camera (level labels over heads).</summary>
public sealed class TextLabel3D : RenderComponent
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Letter height in world units.</summary>
    public float Size { get; set; } = 1f;
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.85f);
}

/// <summary>The view the world is drawn from.</summary>
public sealed class Camera : RenderComponent
{
    public bool Orthographic { get; set; } = true;
    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize { get; set; } = 20f;
    public float FieldOfView { get; set; } = 45f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public int Depth { get; set; }
    public Color Background { get; set; } = new(0.12f, 0.14f, 0.2f);
    /// <summary>Screen-space shake added by the host (vibration stand-in), in world units.</summary>
    public System.Numerics.Vector3 ShakeOffset { get; set; }
}
