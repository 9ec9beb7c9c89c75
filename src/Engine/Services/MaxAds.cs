namespace CoilRush.Engine;

/// <summary>
/// The MAX-like mediation layer: set the SDK key, initialise (the <see cref="SdkInitialized"/>
/// event brings the configuration with the user's country), then per unit load, ask whether
/// ready and show interstitial, rewarded and app-open ads; create, show and hide the bottom
/// banner and the top MREC. Events per format are in <see cref="Interstitial"/>,
/// <see cref="Rewarded"/>, <see cref="AppOpen"/>, <see cref="Banner"/> and <see cref="MRec"/>.
///
/// A shown full-screen ad raises displayed and revenue paid at once; a rewarded one reward
/// received when its countdown runs out (still on screen); every one hidden when its card closes,
/// earned or not. A show consumes the ad: load again for the next. Full-screen loads before the
/// initialisation has finished fail with <see cref="AdErrorCode.NotInitialized"/>; a banner or
/// MREC created before then starts loading once it has. Banners and MRECs load by themselves and
/// refresh while shown (see <see cref="AdFormatSettings.Refresh"/>); each fill seen on screen is
/// one impression and raises revenue paid.
/// </summary>
public sealed class MaxAds
{
    /// <summary>The network name in every ad-info record.</summary>
    public const string NetworkName = "AppLovin";

    /// <summary>Real seconds from <see cref="InitializeSdk"/> to <see cref="SdkInitialized"/>.</summary>
    public const float InitSeconds = 0.5f;

    private readonly OutsideServices _s;
    private readonly Dictionary<(AdFormat, string), BannerSlot> _strips = new();
    private bool _initStarted;
    private bool _keyReported;

    internal MaxAds(OutsideServices services)
    {
        _s = services;
        Interstitial = new MaxAdEvents(AdFormat.Interstitial, services.Log);
        Rewarded = new MaxAdEvents(AdFormat.Rewarded, services.Log);
        AppOpen = new MaxAdEvents(AdFormat.AppOpen, services.Log);
        Banner = new MaxAdEvents(AdFormat.Banner, services.Log);
        MRec = new MaxAdEvents(AdFormat.Mrec, services.Log);
    }

    public MaxAdEvents Interstitial { get; }
    public MaxAdEvents Rewarded { get; }
    public MaxAdEvents AppOpen { get; }
    public MaxAdEvents Banner { get; }
    public MaxAdEvents MRec { get; }

    public MaxAdEvents EventsOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        AdFormat.AppOpen => AppOpen,
        AdFormat.Mrec => MRec,
        _ => Banner,
    };

    /// <summary>Raised once, when the initialisation has finished.</summary>
    public event Action<MaxConfiguration>? SdkInitialized;

    public string? SdkKey { get; private set; }
    public bool IsInitialized { get; private set; }

    /// <summary>What the initialisation reported; null before it has finished.</summary>
    public MaxConfiguration? Configuration { get; private set; }

    public void SetSdkKey(string? key) => SdkKey = key;

    /// <summary>
    /// Starts the initialisation; it always finishes (also offline, as the real one does), after
    /// <see cref="InitSeconds"/>. With a malformed or missing key it logs one error line, and no
    /// ad ever fills (<see cref="AdErrorCode.InvalidSdkKey"/>). A call while one is under way does
    /// nothing; a call after it has finished raises <see cref="SdkInitialized"/> again from the
    /// next frame, so a caller that subscribes late is told too.
    /// </summary>
    public void InitializeSdk()
    {
        if (IsInitialized)
        {
            _s.Post(0f, "MAX initialisation", () => ServiceEvents.Each(_s.Log, SdkInitialized, h => h(Configuration!), "MAX initialised"));
            return;
        }
        if (_initStarted) return;
        _initStarted = true;
        KeyFailure();
        _s.Post(InitSeconds, "MAX initialisation", () =>
        {
            IsInitialized = true;
            Configuration = new MaxConfiguration(_s.Settings.Ads.Max.Country);
            foreach (var slot in _strips.Values) if (!slot.Destroyed) slot.AutoLoad = true;
            ServiceEvents.Each(_s.Log, SdkInitialized, h => h(Configuration), "MAX initialised");
        });
    }

    private AdErrorCode? KeyFailure()
    {
        if (AdIds.IsMaxSdkKey(SdkKey)) return null;
        if (!_keyReported)
        {
            _keyReported = true;
            _s.Log.Error($"MAX SDK key is {(string.IsNullOrEmpty(SdkKey) ? "missing" : "malformed")} (86 letters, digits and underscores expected): no ad will fill");
        }
        return AdErrorCode.InvalidSdkKey;
    }

    // ---- full-screen formats ----

    public void LoadInterstitial(string unitId) => Load(AdFormat.Interstitial, unitId);
    public bool IsInterstitialReady(string unitId) => IsReady(AdFormat.Interstitial, unitId);
    public void ShowInterstitial(string unitId, string? placement = null) => Show(AdFormat.Interstitial, unitId, placement);

    public void LoadRewardedAd(string unitId) => Load(AdFormat.Rewarded, unitId);
    public bool IsRewardedAdReady(string unitId) => IsReady(AdFormat.Rewarded, unitId);
    public void ShowRewardedAd(string unitId, string? placement = null) => Show(AdFormat.Rewarded, unitId, placement);

    public void LoadAppOpenAd(string unitId) => Load(AdFormat.AppOpen, unitId);
    public bool IsAppOpenAdReady(string unitId) => IsReady(AdFormat.AppOpen, unitId);
    public void ShowAppOpenAd(string unitId, string? placement = null) => Show(AdFormat.AppOpen, unitId, placement);

    /// <summary>Loads a full-screen unit; a load under way or an ad already ready makes this one do nothing.</summary>
    public void Load(AdFormat format, string unitId)
    {
        var unit = _s.Unit(AdNetwork.Max, format, unitId);
        if (unit.State is AdLoadState.Loading or AdLoadState.Ready) return;
        AdErrorCode? pre = KeyFailure() ?? (IsInitialized ? null : AdErrorCode.NotInitialized);
        var events = EventsOf(format);
        _s.SimulateLoad(unit, $"MAX {format} load", pre, failure =>
        {
            if (failure is { } code) events.RaiseLoadFailed(unit.Id, Error(code));
            else events.RaiseLoaded(unit.Id, Info(unit, "", 0.0));
        });
    }

    public bool IsReady(AdFormat format, string unitId) => _s.Unit(AdNetwork.Max, format, unitId).State == AdLoadState.Ready;

    /// <summary>Shows a ready ad as a card; one not ready, or a card already up, raises display failed.</summary>
    public void Show(AdFormat format, string unitId, string? placement = null)
    {
        var unit = _s.Unit(AdNetwork.Max, format, unitId);
        var events = EventsOf(format);
        placement ??= "";
        var revenue = _s.Settings.Ads.For(AdNetwork.Max, format).Revenue;
        var info = Info(unit, placement, revenue);
        if (unit.State != AdLoadState.Ready)
        {
            _s.Post(0f, $"MAX {format} show", () => events.RaiseDisplayFailed(unit.Id, Error(AdErrorCode.NotReady), info));
            return;
        }
        var (failure, scripted) = _s.DecideShow(unit);
        if (failure is { } code)
        {
            // A card already up leaves this ad ready; any other display failure uses it up.
            if (code != AdErrorCode.AlreadyShowing) unit.State = AdLoadState.NotLoaded;
            _s.Post(0f, $"MAX {format} show", () => events.RaiseDisplayFailed(unit.Id, Error(code), info));
            return;
        }
        unit.State = AdLoadState.NotLoaded;
        var show = new FullScreenShow(unit, placement, _s.Settings.Ads.For(AdNetwork.Max, format).Countdown, scripted, _s.Now);
        if (show.IsRewarded)
            show.OnCountdownOver = () => _s.Post(0f, "MAX reward", () => events.RaiseRewardReceived(unit.Id, new MaxReward("coins", 1), info));
        show.OnClosed = _ => _s.Post(0f, $"MAX {format} hidden", () => events.RaiseHidden(unit.Id, info));
        show.OnClicked = () => _s.Post(0f, $"MAX {format} click", () => events.RaiseClicked(unit.Id, info));
        _s.BeginCard(show);
        _s.Post(0f, $"MAX {format} displayed", () =>
        {
            events.RaiseDisplayed(unit.Id, info);
            events.RaiseRevenuePaid(unit.Id, info);
        });
    }

    // ---- banner and MREC ----

    /// <summary>Creates the banner strip (hidden until <see cref="ShowBanner"/>); it loads once initialised. Again for one unit does nothing.</summary>
    public void CreateBanner(string unitId, AdPosition position = AdPosition.BottomCenter) =>
        CreateStrip(AdFormat.Banner, unitId, position, new AdSize(_s.Overlay.SafeWidth, AdSize.StandardHeight), "Banner");

    public void ShowBanner(string unitId) => SetVisible(AdFormat.Banner, unitId, true);
    public void HideBanner(string unitId) => SetVisible(AdFormat.Banner, unitId, false);

    /// <summary>Creates the 300 × 250 MREC (hidden until <see cref="ShowMRec"/>).</summary>
    public void CreateMRec(string unitId, AdPosition position = AdPosition.TopCenter) =>
        CreateStrip(AdFormat.Mrec, unitId, position, new AdSize(300f, 250f), "MREC 300 × 250");

    public void ShowMRec(string unitId) => SetVisible(AdFormat.Mrec, unitId, true);
    public void HideMRec(string unitId) => SetVisible(AdFormat.Mrec, unitId, false);

    private void CreateStrip(AdFormat format, string unitId, AdPosition position, AdSize size, string title)
    {
        if (_strips.ContainsKey((format, unitId))) return;
        var unit = _s.Unit(AdNetwork.Max, format, unitId);
        var events = EventsOf(format);
        var slot = new BannerSlot(unit, position, size, title) { AutoLoad = IsInitialized, Precondition = KeyFailure };
        slot.LoadDone = failure =>
        {
            if (failure is { } code) events.RaiseLoadFailed(unit.Id, Error(code));
            else events.RaiseLoaded(unit.Id, Info(unit, "", 0.0));
        };
        var info = Info(unit, "", _s.Settings.Ads.For(AdNetwork.Max, format).Revenue);
        slot.Impression = () => _s.Post(0f, $"MAX {format} revenue", () => events.RaiseRevenuePaid(unit.Id, info));
        slot.Clicked = () => _s.Post(0f, $"MAX {format} click", () => events.RaiseClicked(unit.Id, info));
        _strips[(format, unitId)] = _s.AddStrip(slot);
    }

    private void SetVisible(AdFormat format, string unitId, bool visible)
    {
        if (!_strips.TryGetValue((format, unitId), out var slot))
        {
            if (visible) _s.Log.Error($"MAX {format} {unitId} was never created: nothing to show");
            return;
        }
        slot.Visible = visible;
    }

    /// <summary>Opens the mediation debugger: an overlay listing every unit and its state, with a close control.</summary>
    public void ShowMediationDebugger() => _s.Overlay.ShowDebugger();

    // ---- records ----

    internal static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "INTER",
        AdFormat.Rewarded => "REWARDED",
        AdFormat.AppOpen => "APPOPEN",
        AdFormat.Mrec => "MREC",
        AdFormat.Native => "NATIVE",
        _ => "BANNER",
    };

    private static MaxAdInfo Info(AdUnit unit, string placement, double revenue) =>
        new(NetworkName, unit.Id, placement, FormatName(unit.Format), revenue);

    private static MaxErrorInfo Error(AdErrorCode code) => new(code, OutsideServices.Describe(code));
}
