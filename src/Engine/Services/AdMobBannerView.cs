namespace CoilRush.Engine;

/// <summary>
/// An AdMob-like banner view: made with a unit, a size and a place, shown from creation (it draws
/// once an ad has filled), loaded with <see cref="LoadAd"/> and then refreshed by itself while
/// shown. A request with the extra "collapsible" = "bottom" makes it a collapsible banner. Each
/// fill seen on screen raises impression recorded and paid; a click raises clicked, then
/// full-screen opened and closed (the landing page, which the stand-in does not open).
/// </summary>
public sealed class AdMobBannerView
{
    private readonly OutsideServices _s;
    private readonly BannerSlot _slot;
    private AdMobResponseInfo? _response;
    private int _loads;

    internal AdMobBannerView(OutsideServices services, AdUnit unit, AdSize size, AdPosition position)
    {
        _s = services;
        _slot = new BannerSlot(unit, position, size, size.Format == AdFormat.Mrec ? "Big banner" : "Banner") { Visible = true };
        _slot.LoadDone = failure =>
        {
            if (failure is { } code)
            {
                Raise(BannerAdLoadFailed, h => h(AdMobFullScreenAd.Error(code)), "load failed");
                return;
            }
            _response = new AdMobResponseInfo(unit.Id, unit.Format, $"{unit.Id}#{++_loads}");
            Raise(BannerAdLoaded, h => h(), "loaded");
        };
        _slot.Impression = () =>
        {
            var value = AdValue.Of(_s.Settings.Ads.For(AdNetwork.AdMob, unit.Format).Revenue, _s.Settings.Ads.AdMob.Currency);
            _s.Post(0f, "AdMob banner impression", () =>
            {
                Raise(ImpressionRecorded, h => h(), "impression");
                Raise(Paid, h => h(value), "paid");
            });
        };
        _slot.Clicked = () => _s.Post(0f, "AdMob banner click", () =>
        {
            Raise(Clicked, h => h(), "clicked");
            Raise(FullScreenContentOpened, h => h(), "opened");
            Raise(FullScreenContentClosed, h => h(), "closed");
        });
        services.AddStrip(_slot);
    }

    public string AdUnitId => _slot.Unit.Id;
    public AdSize Size => _slot.Size;
    public AdPosition Position => _slot.Position;
    public bool IsCollapsible { get; private set; }
    public bool IsDestroyed => _slot.Destroyed;

    /// <summary>Not hidden (it draws only once it holds an ad).</summary>
    public bool IsVisible => _slot.Visible;

    /// <summary>An ad has filled; a hidden view keeps it.</summary>
    public bool HasAd => _slot.HasAd;

    public event Action? BannerAdLoaded;
    public event Action<AdMobError>? BannerAdLoadFailed;
    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        IsCollapsible = request.IsCollapsible;
        if (IsCollapsible) _slot.Title = "Collapsible banner";
        _s.LoadStrip(_slot);
    }

    public void Show() { if (!IsDestroyed) _slot.Visible = true; }
    public void Hide() => _slot.Visible = false;

    public void Destroy()
    {
        if (!IsDestroyed) _s.RemoveStrip(_slot);
    }

    /// <summary>The last fill's response; null before one.</summary>
    public AdMobResponseInfo? GetResponseInfo() => _response;

    /// <summary>A loggable text of the view, its unit, size and state.</summary>
    public override string ToString() =>
        $"{_slot.Title} {AdUnitId} {Size.Width:0}x{Size.Height:0} {(IsVisible ? "shown" : "hidden")}{(HasAd ? ", filled" : "")}";

    private void Raise<T>(T? handlers, Action<T> call, string what) where T : Delegate =>
        ServiceEvents.Each(_s.Log, handlers, call, $"AdMob banner {what}");
}
