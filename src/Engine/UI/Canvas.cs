using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// The root of a UI tree, laid out against a reference resolution and scaled to the window. Its
/// rect always covers the whole window: <see cref="Size"/> reference units, which equals the
/// reference resolution only when the window has the same proportions.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortOrder;
    private UISystem? _system;

    /// <summary>Creation order, the tie-break between equal sort orders.</summary>
    internal long Sequence;

    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 scales with the window width, 1 with its height, between blends the two in log space.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Higher draws later, so on top, and gets the pointer first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            _system?.MarkOrderDirty();
        }
    }

    public UIRect Rect { get; private set; } = null!;

    /// <summary>Window pixels per reference unit for the current window size.</summary>
    public float ScaleFactor => ComputeScaleFactor(World.Input.ScreenSize, ReferenceResolution, MatchWidthOrHeight);

    /// <summary>The window in reference units.</summary>
    public Vector2 Size => World.Input.ScreenSize / ScaleFactor;

    /// <summary>The object's own active state: a hidden canvas neither draws nor takes the pointer.</summary>
    public bool Visible
    {
        get => GameObject.ActiveSelf;
        set => GameObject.SetActive(value);
    }

    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        // A minimised window reports zero; keep the factor finite.
        float lw = MathF.Log2(MathF.Max(screen.X, 1f) / MathF.Max(reference.X, 1f));
        float lh = MathF.Log2(MathF.Max(screen.Y, 1f) / MathF.Max(reference.Y, 1f));
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }

    /// <summary>A new canvas object; a root of the current scene unless a parent is given.</summary>
    public static Canvas Create(World world, string name, int sortOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(world, name, parent);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    internal UILayout RootLayout() => new(Vector2.Zero, Vector2.One, Size);

    internal override void OnAttached()
    {
        Rect = UIRect.Ensure(GameObject);
        Rect.CanvasOwner = this;
        _system = UISystem.Of(World);
        _system.Register(this);
    }

    internal override void OnDetached()
    {
        _system?.Unregister(this);
        _system = null;
    }
}
