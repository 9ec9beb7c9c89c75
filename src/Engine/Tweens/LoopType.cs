namespace CoilRush.Engine;

/// <summary>How a looping tween starts each new loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value.</summary>
    Restart,
    /// <summary>Alternates direction; the backward leg plays the eased curve in reverse.</summary>
    Yoyo,
    /// <summary>Each loop continues from the previous end, shifting by the start-to-end difference.</summary>
    Incremental,
}
