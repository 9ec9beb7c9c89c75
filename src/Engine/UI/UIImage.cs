namespace CoilRush.Engine;

/// <summary>A filled shape or sprite covering its object's rect; also what the pointer hits.</summary>
public sealed class UIImage : Component
{
    private float _fillAmount = 1f;

    /// <summary>Tint; multiplies the sprite when there is one.</summary>
    public Color Color { get; set; } = Color.White;
    public Texture2D? Sprite { get; set; }
    public ImageShape Shape { get; set; } = ImageShape.Rect;

    /// <summary>Reference units: the corner radius of a rounded rect, the thickness of a ring.</summary>
    public float CornerRadius { get; set; }

    public FillMethod Fill { get; set; } = FillMethod.None;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the pointer stops here; a fully transparent image still catches it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// A popup's backdrop: while it is drawn, the UI drawn before it (earlier canvases, earlier
    /// objects of its own) is left out, so no text of the screen behind reads through the popup.
    /// The 3D frame still shows, dimmed by its colour.
    /// </summary>
    public bool HidesBehind { get; set; }

    /// <summary>Border width in reference units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;

    public UIRect Rect { get; private set; } = null!;

    internal override void OnAttached()
    {
        Rect = UIRect.Ensure(GameObject);
        Rect.Image ??= this;
    }

    internal override void OnDetached()
    {
        if (Rect.Image == this) Rect.Image = null;
    }

    /// <summary>Circles and rings take the pointer inside their ellipse only.</summary>
    internal bool Hits(in Rect r, System.Numerics.Vector2 p)
    {
        if (r.Width <= 0f || r.Height <= 0f || !r.Contains(p)) return false;
        if (Shape is not (ImageShape.Circle or ImageShape.Ring)) return true;
        var c = r.Center;
        float dx = (p.X - c.X) / (r.Width * 0.5f), dy = (p.Y - c.Y) / (r.Height * 0.5f);
        return dx * dx + dy * dy <= 1f;
    }
}
