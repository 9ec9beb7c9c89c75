namespace CoilRush.Engine;

/// <summary>Text in the world that always faces the camera (level labels over heads).</summary>
public sealed class TextLabel3D : RenderComponent
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Letter height in world units.</summary>
    public float Size { get; set; } = 1f;
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.85f);
}
