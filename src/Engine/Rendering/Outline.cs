namespace CoilRush.Engine;

/// <summary>An outline shell drawn around the mesh renderer on the same object (colour animated by the shield).</summary>
public sealed class Outline : RenderComponent
{
    public Color OutlineColor { get; set; } = Color.Black;
    public float OutlineWidth { get; set; } = 0.08f;
}
