namespace CoilRush.Engine;

/// <summary>A text drawn inside its object's rect.</summary>
public sealed class UIText : Component
{
    public string Text { get; set; } = "";

    /// <summary>Letter height in reference units.</summary>
    public float FontSize { get; set; } = 32f;

    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Reference units; 0 draws no outline.</summary>
    public float OutlineWidth { get; set; }

    public UIRect Rect { get; private set; } = null!;

    internal override void OnAttached()
    {
        Rect = UIRect.Ensure(GameObject);
        Rect.Text ??= this;
    }

    internal override void OnDetached()
    {
        if (Rect.Text == this) Rect.Text = null;
    }
}
