namespace CoilRush.Engine;

/// <summary>Lighting and clear colour for the whole world.</summary>
public sealed class RenderSettings
{
    public Color Ambient { get; set; } = new(0.55f, 0.55f, 0.6f);
    public System.Numerics.Vector3 LightDirection { get; set; } = System.Numerics.Vector3.Normalize(new(-0.4f, -1f, 0.3f));
    public Color LightColor { get; set; } = new(0.6f, 0.58f, 0.55f);
}
