namespace CoilRush.Engine;

/// <summary>Draws a mesh with a material; <see cref="Tint"/> colours one object without a material of its own, so batches stay whole.</summary>
public sealed class MeshRenderer : RenderComponent
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public Color Tint { get; set; } = Color.White;

    /// <summary>Unity-like shared material access (the game swaps skins through it).</summary>
    public Material? SharedMaterial { get => Material; set => Material = value; }
}
