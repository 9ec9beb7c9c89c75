namespace CoilRush.Engine;

/// <summary>
/// How a mesh is shaded: tint, textures and a few flags. <see cref="Version"/> changes whenever
/// something that affects drawing changes, so the backend can refresh what it caches.
/// </summary>
public sealed class Material
{
    public const string MainTextureName = "_MainTex";

    private static int s_nextId;

    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private Color _color;
    private bool _unlit;
    private bool _transparent;
    private float _emission;

    public Material(string name = "Material")
        : this(name, Color.White)
    {
    }

    public Material(string name, Color color, Texture2D? mainTexture = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        _color = color;
        if (mainTexture is not null)
            _textures[MainTextureName] = mainTexture;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public string Name { get; set; }

    /// <summary>Unique per material instance (clones get their own).</summary>
    public int Id { get; }

    public int Version { get; private set; }

    /// <summary>Tint multiplied with the main texture.</summary>
    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    /// <summary>Ignores scene lighting.</summary>
    public bool Unlit
    {
        get => _unlit;
        set => Set(ref _unlit, value);
    }

    /// <summary>Alpha-blended and drawn after opaque geometry.</summary>
    public bool Transparent
    {
        get => _transparent;
        set => Set(ref _transparent, value);
    }

    /// <summary>0..1; brightens the surface towards its unlit colour. Values outside are clamped.</summary>
    public float Emission
    {
        get => _emission;
        set => Set(ref _emission, Color.Clamp01(value));
    }

    /// <summary>Names of the textures set, including <see cref="MainTextureName"/> when present.</summary>
    public IEnumerable<string> TextureNames => _textures.Keys;

    public Texture2D? GetTexture(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _textures.GetValueOrDefault(name);
    }

    /// <summary>Sets or, with null, removes the texture under <paramref name="name"/>.</summary>
    public void SetTexture(string name, Texture2D? texture)
    {
        ArgumentNullException.ThrowIfNull(name);
        var current = _textures.GetValueOrDefault(name);
        if (ReferenceEquals(current, texture))
            return;
        if (texture is null)
            _textures.Remove(name);
        else
            _textures[name] = texture;
        Version++;
    }

    /// <summary>Copy with its own Id; textures are shared, not copied.</summary>
    public Material Clone(string? name = null)
    {
        var copy = new Material(name ?? Name, _color)
        {
            _unlit = _unlit,
            _transparent = _transparent,
            _emission = _emission,
        };
        foreach (var (key, texture) in _textures)
            copy._textures[key] = texture;
        return copy;
    }

    public override string ToString() => $"Material '{Name}' #{Id} v{Version}";

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Version++;
    }
}
