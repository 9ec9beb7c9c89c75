namespace CoilRush.Engine;

/// <summary>
/// The AdMob-like layer: initialise once (the completion is told nothing of interest), load
/// interstitial, rewarded and app-open ads with a request and a callback that receives the ad or
/// an error, banner views (<see cref="CreateBannerView"/>), native ad loaders, and the app-state
/// notifier: <see cref="AppStateChanged"/> reports <see cref="AppState.Background"/> when the
/// window loses focus and <see cref="AppState.Foreground"/> when it gets it back (the world's
/// application focus events), from the next frame.
/// </summary>
public sealed class AdMobAds
{
    /// <summary>Real seconds from <see cref="Initialize"/> to its completion.</summary>
    public const float InitSeconds = 0.5f;

    private readonly OutsideServices _s;
    private readonly List<AdMobNativeAd> _natives = new();
    private AdArt? _art;
    private int _responses;

    internal AdMobAds(OutsideServices services) { _s = services; }

    public bool IsInitialized { get; private set; }
    private bool _initStarted;

    public event Action<AppState>? AppStateChanged;

    /// <summary>
    /// The device safe width: the window's width in the overlay's reference units (1280 × 720
    /// scaled to the window, the same units as every UI rect), the width of full-width banner views.
    /// </summary>
    public float SafeWidth => _s.Overlay.SafeWidth;

    internal AdArt Art => _art ??= new AdArt();

    /// <summary>Starts the initialisation once; the completion comes after <see cref="InitSeconds"/>. Loads need not wait for it.</summary>
    public void Initialize(Action? onComplete = null)
    {
        if (_initStarted) return;
        _initStarted = true;
        _s.Post(InitSeconds, "AdMob initialisation", () =>
        {
            IsInitialized = true;
            onComplete?.Invoke();
        });
    }

    public void LoadInterstitial(string unitId, AdRequest request, Action<AdMobInterstitial?, AdMobError?> onLoaded) =>
        Load(AdFormat.Interstitial, unitId, request, onLoaded, (s, u, id) => new AdMobInterstitial(s, u, id));

    public void LoadRewarded(string unitId, AdRequest request, Action<AdMobRewarded?, AdMobError?> onLoaded) =>
        Load(AdFormat.Rewarded, unitId, request, onLoaded, (s, u, id) => new AdMobRewarded(s, u, id));

    public void LoadAppOpen(string unitId, AdRequest request, Action<AdMobAppOpen?, AdMobError?> onLoaded) =>
        Load(AdFormat.AppOpen, unitId, request, onLoaded, (s, u, id) => new AdMobAppOpen(s, u, id));

    private void Load<T>(AdFormat format, string unitId, AdRequest request, Action<T?, AdMobError?> onLoaded,
        Func<OutsideServices, AdUnit, string, T> make) where T : AdMobFullScreenAd
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        var unit = _s.Unit(AdNetwork.AdMob, format, unitId);
        _s.SimulateLoad(unit, $"AdMob {format} load", null, failure =>
        {
            var ad = failure == null ? make(_s, unit, $"{unit.Id}#{++_responses}") : null;
            var error = failure is { } code ? AdMobFullScreenAd.Error(code) : null;
            onLoaded(ad, error);
        });
    }

    /// <summary>
    /// A banner view for the unit at that place: <c>new AdSize(SafeWidth, 50)</c> for a standard or
    /// collapsible banner, <c>new AdSize(SafeWidth, 250)</c> for the big one.
    /// </summary>
    public AdMobBannerView CreateBannerView(string unitId, AdSize size, AdPosition position)
    {
        var unit = _s.Unit(AdNetwork.AdMob, size.Format, unitId);
        return new AdMobBannerView(_s, unit, size, position);
    }

    public AdMobNativeLoader CreateNativeLoader(string unitId) => new(_s, _s.Unit(AdNetwork.AdMob, AdFormat.Native, unitId));

    internal void Track(AdMobNativeAd ad) => _natives.Add(ad);

    /// <summary>The native ads it still holds (loaded, not destroyed, not left without their objects).</summary>
    internal int NativeCount => _natives.Count;

    internal void UpdateNative()
    {
        // An ad whose every registered object went with its scene is let go too: it could show
        // nothing again, and holding it would keep those objects alive.
        _natives.RemoveAll(static a => a.IsDestroyed || a.LostItsObjects);
        foreach (var ad in _natives) ad.CheckImpression();
    }

    internal bool ClickNative(string unitId)
    {
        foreach (var ad in _natives)
        {
            if (ad.AdUnitId != unitId || ad.IsDestroyed || !ad.ShowsAnything()) continue;
            ad.Click();
            return true;
        }
        return false;
    }

    internal void RaiseAppState(AppState state) => ServiceEvents.Each(_s.Log, AppStateChanged, h => h(state), "AdMob app state");
}
