namespace CoilRush.Engine;

/// <summary>
/// Waits shared by every routine of a world: a wait holds no routine's state, so one object per
/// duration serves them all, and a routine can write its wait where it waits
/// (<c>yield return World.Waits.Seconds(0.2f)</c>) without making one each time.
/// </summary>
public sealed class WaitCache
{
    private readonly Dictionary<float, WaitForSeconds> _scaled = new();
    private readonly Dictionary<float, WaitForSecondsRealtime> _real = new();

    internal WaitCache(float fixedStep)
    {
        Step = new WaitForSeconds(fixedStep);
        _scaled[fixedStep] = Step;
    }

    /// <summary>One fixed step of scaled time: what a routine that moves once a step waits between steps.</summary>
    public WaitForSeconds Step { get; }

    /// <summary>Scaled seconds; the same object for the same duration.</summary>
    public WaitForSeconds Seconds(float seconds)
    {
        if (!_scaled.TryGetValue(seconds, out var w)) _scaled[seconds] = w = new WaitForSeconds(seconds);
        return w;
    }

    /// <summary>Real seconds; the same object for the same duration.</summary>
    public WaitForSecondsRealtime RealSeconds(float seconds)
    {
        if (!_real.TryGetValue(seconds, out var w)) _real[seconds] = w = new WaitForSecondsRealtime(seconds);
        return w;
    }
}
