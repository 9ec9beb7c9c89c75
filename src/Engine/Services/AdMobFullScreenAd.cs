namespace CoilRush.Engine;

/// <summary>
/// A loaded AdMob-like full-screen ad (interstitial, rewarded or app-open). It shows once: after
/// <c>Show</c>, or <see cref="Destroy"/>, <see cref="CanShowAd"/> is false and a new one must be
/// loaded. Shown, it raises full-screen opened, impression recorded and paid at once, clicked on a
/// click of its card, and closed when its card closes; a show that cannot happen raises failed.
/// </summary>
public abstract class AdMobFullScreenAd
{
    private readonly OutsideServices _s;
    private readonly AdUnit _unit;
    private bool _used;

    internal AdMobFullScreenAd(OutsideServices services, AdUnit unit, string responseId)
    {
        _s = services;
        _unit = unit;
        ResponseInfo = new AdMobResponseInfo(unit.Id, unit.Format, responseId);
    }

    public string AdUnitId => _unit.Id;
    public AdFormat Format => _unit.Format;
    public bool IsDestroyed { get; private set; }

    private AdMobResponseInfo ResponseInfo { get; }

    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;
    public event Action<AdMobError>? FullScreenContentFailed;

    /// <summary>Loaded, not shown yet and not destroyed.</summary>
    public bool CanShowAd() => !_used && !IsDestroyed;

    public AdMobResponseInfo GetResponseInfo() => ResponseInfo;

    /// <summary>Lets the ad go; a card of it that is up stays until closed.</summary>
    public void Destroy() => IsDestroyed = true;

    private protected void ShowCore(Action<AdMobReward>? onEarned)
    {
        var what = $"AdMob {Format}";
        if (!CanShowAd())
        {
            _s.Post(0f, what, () => Raise(FullScreenContentFailed, h => h(Error(AdErrorCode.NotReady)), "failed"));
            return;
        }
        var (failure, scripted) = _s.DecideShow(_unit);
        if (failure is { } code)
        {
            if (code != AdErrorCode.AlreadyShowing) Use();
            _s.Post(0f, what, () => Raise(FullScreenContentFailed, h => h(Error(code)), "failed"));
            return;
        }
        Use();
        var settings = _s.Settings.Ads.For(AdNetwork.AdMob, Format);
        var show = new FullScreenShow(_unit, "", settings.Countdown, scripted, _s.Now);
        if (onEarned != null)
            show.OnCountdownOver = () => _s.Post(0f, "AdMob reward", () =>
            {
                try { onEarned(new AdMobReward("coins", 1)); }
                catch (Exception e) { _s.Log.Error($"AdMob reward callback failed: {e}"); }
            });
        show.OnClosed = _ => _s.Post(0f, what, () => Raise(FullScreenContentClosed, h => h(), "closed"));
        show.OnClicked = () => _s.Post(0f, what, () => Raise(Clicked, h => h(), "clicked"));
        _s.BeginCard(show);
        var value = AdValue.Of(settings.Revenue, _s.Settings.Ads.AdMob.Currency);
        _s.Post(0f, what, () =>
        {
            Raise(FullScreenContentOpened, h => h(), "opened");
            Raise(ImpressionRecorded, h => h(), "impression");
            Raise(Paid, h => h(value), "paid");
        });
    }

    // The unit's record follows its last ad: shown, it holds none until the next load.
    private void Use()
    {
        _used = true;
        if (_unit.State == AdLoadState.Ready) _unit.State = AdLoadState.NotLoaded;
    }

    private void Raise<T>(T? handlers, Action<T> call, string what) where T : Delegate =>
        ServiceEvents.Each(_s.Log, handlers, call, $"AdMob {Format} {what}");

    internal static AdMobError Error(AdErrorCode code) => new(code, OutsideServices.Describe(code));
}
