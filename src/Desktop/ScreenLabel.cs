using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Desktop;

/// <summary>A world-space label placed on the target this frame: where, how tall and how opaque.</summary>
internal struct ScreenLabel
{
    public TextLabel3D Label;
    /// <summary>The text's centre in pixels from the target's top-left.</summary>
    public Vector2 Centre;
    /// <summary>Letter height in pixels.</summary>
    public float Pixels;
    /// <summary>What the label's own colours are multiplied by.</summary>
    public float Alpha;
    /// <summary>Distance from the view's centre in view heights; the nearer label wins a crowded spot.</summary>
    public float Distance;
    /// <summary>It overlaps a label nearer the centre and was faded for it.</summary>
    public bool Crowded;
}
