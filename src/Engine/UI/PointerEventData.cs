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

/// <summary>A press landed on this object or one of its raycast-target children.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

/// <summary>A press that started here ended, wherever the pointer is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

/// <summary>The pointer moved while a press that started here is held.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}
