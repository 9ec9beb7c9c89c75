namespace CoilRush.Engine;

/// <summary>
/// The MAX-like events of one format, each with the ad unit id. Full-screen formats raise loaded,
/// load failed, displayed, display failed, clicked, hidden and revenue paid (rewarded ads also
/// reward received); banners and MRECs raise loaded, load failed, clicked and revenue paid.
/// Raised from the world's frame on the main thread. A handler that throws is logged; the other
/// handlers of that event still run.
/// </summary>
public sealed class MaxAdEvents
{
    internal MaxAdEvents(AdFormat format, Log log)
    {
        Format = format;
        _log = log;
    }

    private readonly Log _log;

    public AdFormat Format { get; }

    public event Action<string, MaxAdInfo>? Loaded;
    public event Action<string, MaxErrorInfo>? LoadFailed;
    public event Action<string, MaxAdInfo>? Displayed;
    public event Action<string, MaxErrorInfo, MaxAdInfo>? DisplayFailed;
    public event Action<string, MaxAdInfo>? Clicked;
    public event Action<string, MaxAdInfo>? Hidden;
    public event Action<string, MaxAdInfo>? RevenuePaid;
    public event Action<string, MaxReward, MaxAdInfo>? RewardReceived;

    internal void RaiseLoaded(string unit, MaxAdInfo info) => Each(Loaded, h => h(unit, info), "loaded");
    internal void RaiseLoadFailed(string unit, MaxErrorInfo error) => Each(LoadFailed, h => h(unit, error), "load failed");
    internal void RaiseDisplayed(string unit, MaxAdInfo info) => Each(Displayed, h => h(unit, info), "displayed");
    internal void RaiseDisplayFailed(string unit, MaxErrorInfo error, MaxAdInfo info) => Each(DisplayFailed, h => h(unit, error, info), "display failed");
    internal void RaiseClicked(string unit, MaxAdInfo info) => Each(Clicked, h => h(unit, info), "clicked");
    internal void RaiseHidden(string unit, MaxAdInfo info) => Each(Hidden, h => h(unit, info), "hidden");
    internal void RaiseRevenuePaid(string unit, MaxAdInfo info) => Each(RevenuePaid, h => h(unit, info), "revenue paid");
    internal void RaiseRewardReceived(string unit, MaxReward reward, MaxAdInfo info) => Each(RewardReceived, h => h(unit, reward, info), "reward received");

    private void Each<T>(T? handlers, Action<T> call, string what) where T : Delegate =>
        ServiceEvents.Each(_log, handlers, call, $"MAX {Format} {what}");
}
