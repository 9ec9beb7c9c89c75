namespace CoilRush.Engine;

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
