namespace CoilRush.Desktop;

/// <summary>
/// One pass of the window's loop that presented a frame: the game frames it ran, and where its
/// time went. Work is steps + draw + swap; the interval is wall time since the previous present.
/// </summary>
public readonly record struct FrameTiming(
    int Steps, double StepMilliseconds, double DrawMilliseconds, double IntervalMilliseconds, double DroppedMilliseconds)
{
    public double WorkMilliseconds => StepMilliseconds + DrawMilliseconds;
}
