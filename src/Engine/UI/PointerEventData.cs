using System.Numerics;

namespace CoilRush.Engine;

/// <summary>The pointer as a UI handler sees it. One instance is reused; copy what you keep.</summary>
public sealed class PointerEventData
{
    /// <summary>Reference units of the canvas that was hit.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Window pixels.</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Movement since the last frame, in the same reference units as <see cref="Position"/>.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The canvas the press started on.</summary>
    public Canvas? Canvas { get; internal set; }
}
