namespace CoilRush.Engine;

/// <summary>
/// One full-screen card in progress: which unit, when its countdown ends, how a script closes it,
/// and what its network does at the end of the countdown, on a click and on closing.
/// </summary>
internal sealed class FullScreenShow
{
    public FullScreenShow(AdUnit unit, string placement, float countdown, AdOutcome? scripted, double now)
    {
        Unit = unit;
        Placement = placement;
        StartedAt = now;
        EndsAt = now + countdown;
        Scripted = scripted;
    }

    public AdUnit Unit { get; }
    public string Placement { get; }
    public double StartedAt { get; }
    public double EndsAt { get; }
    public AdOutcome? Scripted { get; }

    public bool IsRewarded => Unit.Format == AdFormat.Rewarded;
    public bool CountdownOver { get; set; }
    public bool IsClosed { get; set; }

    /// <summary>The rewarded card's reward, granted while the card is still up.</summary>
    public Action? OnCountdownOver { get; set; }

    /// <summary>Told whether the countdown had run out.</summary>
    public Action<bool>? OnClosed { get; set; }

    public Action? OnClicked { get; set; }

    /// <summary>Whole seconds left of the countdown, as the card shows them (3.2 s left shows 4).</summary>
    public int SecondsLeft(double now) => Math.Max(0, (int)Math.Ceiling(EndsAt - now - 1e-6));
}
