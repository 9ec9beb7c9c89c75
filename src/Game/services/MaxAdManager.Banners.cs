using CoilRush.Engine;

namespace CoilRush.Game;

// The formats not tied to a game event: the bottom banner, the MREC at the top and app-open ads
// on the return to the game, each from the network the switches pick, and the guard isShowingAd.
public sealed partial class MaxAdManager
{
    private bool _mrecCreated;

    // ---- banners ----

    /// <summary>Creates the MAX-like banner at the bottom centre with its handlers, once per run.</summary>
    public void InitializeBannerAds()
    {
        if (isBannerInitialize) return;
        var e = max.Banner;
        e.Loaded += OnBannerAdLoadedEvent;
        e.LoadFailed += OnBannerAdLoadFailedEvent;
        e.Clicked += OnBannerAdClickedEvent;
        e.RevenuePaid += OnBannerAdRevenuePaidEvent;
        max.CreateBanner(AdsIDS.MaxBannerAdId, AdPosition.BottomCenter);
        isBannerInitialize = true;
    }

    /// <summary>Creates the MAX-like MREC at the top centre with its handlers, once per run.</summary>
    public void InitializeMRecAds()
    {
        if (_mrecCreated) return;
        _mrecCreated = true;
        var e = max.MRec;
        e.Loaded += OnMRecAdLoadedEvent;
        e.LoadFailed += OnMRecAdLoadFailedEvent;
        e.Clicked += OnMRecAdClickedEvent;
        e.RevenuePaid += OnMRecAdRevenuePaidEvent;
        max.CreateMRec(AdsIDS.MaxMRecAdId, AdPosition.TopCenter);
    }

    /// <summary>The start-up banner, half a second after MAX has initialised.</summary>
    public void InvokeBanner()
    {
        if (snakedisableallads4 || !enableStarterBanner) return;
        if (maxTopBannerPriorty && IsMaxBannerLoaded) ShowBanner();
        else admobManager?.ShowMMTopBanner();
    }

    /// <summary>The bottom banner by the in-game rule: MAX, the AdMob standard or (by default) the AdMob collapsible one.</summary>
    public void GPInvokeBanner()
    {
        if (snakedisableallads4) return;
        HideBanner();
        if (GPmaxTopBannerPriorty1)
        {
            if (IsMaxBannerLoaded) ShowBanner();
            else admobManager?.ShowMMTopBanner();
        }
        else if (hidecollasbanner)
        {
            World.Log.Info("not collaps");
            admobManager?.ShowMMTopBanner();
        }
        else Showcollasbanner();
    }

    public void MMInvokeBanner() => GPInvokeBanner();

    private void Showcollasbanner()
    {
        World.Log.Info("showing Collaps bANNER");
        if (snakedisableallads4) return;
        HideBanner();
        admobManager?.ShowCollapsibleBanner();
    }

    /// <summary>Shows the MAX-like banner; before MAX has initialised it is created first and shown a second later.</summary>
    public void ShowBanner()
    {
        if (snakedisableallads4) return;
        if (isBannerInitialize)
        {
            World.Log.Info("Banner show called");
            max.ShowBanner(AdsIDS.MaxBannerAdId);
            return;
        }
        World.Log.Info("Banner not initialize");
        InitializeBannerAds();
        Schedule(nameof(DelayForBanner), DelayForBanner, 1f);
    }

    public void DelayForBanner() => max.ShowBanner(AdsIDS.MaxBannerAdId);

    /// <summary>Hides the MAX-like banner and both AdMob bottom banners; a failure of one hides the others all the same.</summary>
    public void HideBanner()
    {
        quietly(() => max.HideBanner(AdsIDS.MaxBannerAdId));
        quietly(() => admobManager?.HideBanner());
        quietly(() => admobManager?.HideCollapsibleBanner());
    }

    private static void quietly(Action hide)
    {
        try { hide(); }
        catch (Exception) { /* a banner that cannot hide stays as it is */ }
    }

    // ---- the MREC ----

    public void ShowMRec()
    {
        HideBanner();
        if (snakedisableallads4) return;
        showMRecOnly();
        if (enabletopbanner)
        {
            if (enableMaxpanelTopBanner) ShowBanner();
            else GPInvokeBanner();
        }
    }

    /// <summary>The MREC alone, the banners left as they are.</summary>
    public void ShowStarterMrec()
    {
        if (snakedisableallads4) return;
        showMRecOnly();
    }

    private void showMRecOnly()
    {
        if (maxBigBannerPriorty && MrecLoaded)
        {
            max.ShowMRec(AdsIDS.MaxMRecAdId);
            return;
        }
        if (!maxBigBannerPriorty) World.Log.Info("Max proro");
        admobManager?.ShowBigBanner();
    }

    public void HideMRec()
    {
        max.HideMRec(AdsIDS.MaxMRecAdId);
        admobManager?.HideBigBanner();
    }

    // ---- app-open ads ----

    /// <summary>The app state from the AdMob-like notifier: leaving preloads an app-open ad, coming back may show it.</summary>
    public void OnAppStateChanged(AppState state)
    {
        World.Log.Info("App State changed to : " + state);
        if (state == AppState.Background)
        {
            InvokeAppOpen();
            return;
        }
        if (disableAppOpenForground) return;
        if (World.Scenes.ActiveScene.BuildIndex == 0) return; // the start-up scene
        if (isShowingAd) Schedule(nameof(ResetAdShowVar), ResetAdShowVar, 3f); // back from an ad
        else Schedule(nameof(appopenOn), appopenOn, 1f);
    }

    /// <summary>Preloads the next app-open ad from the network <see cref="maxAppOpenPriorty"/> picks.</summary>
    public void InvokeAppOpen()
    {
        if (snakedisableallads4) return;
        World.Log.Info("maxAppOpenPriorty " + maxAppOpenPriorty);
        if (maxAppOpenPriorty) max.LoadAppOpenAd(AdsIDS.MaxAppOpenAdId);
        else AppOpenAdManager.Instance.LoadAd();
    }

    public void appopenOn()
    {
        if (snakedisableallads4) return;
        if (!isShowingAd) ShowAppOpen();
        Schedule(nameof(ResetAdShowVar), ResetAdShowVar, 5f);
    }

    public void ShowAppOpen()
    {
        if (snakedisableallads4) return;
        isShowingAd = true;
        if (disableAdmobAds) maxAppOpenPriorty = true; // for the rest of the run
        if (maxAppOpenPriorty)
        {
            if (max.IsAppOpenAdReady(AdsIDS.MaxAppOpenAdId)) max.ShowAppOpenAd(AdsIDS.MaxAppOpenAdId);
            else admobManager?.ShowAppOpen();
        }
        else if (AppOpenAdManager.Instance.IsAdAvailable()) admobManager?.ShowAppOpen();
    }

    private void OnAppOpenDismissedEvent(string unit, MaxAdInfo info) => max.LoadAppOpenAd(AdsIDS.MaxAppOpenAdId);

    // ---- MAX-like banner and MREC handlers ----

    private void OnBannerAdLoadedEvent(string unit, MaxAdInfo info)
    {
        World.Log.Info("Banner ad loaded");
        IsMaxBannerLoaded = true;
    }

    private void OnBannerAdLoadFailedEvent(string unit, MaxErrorInfo error)
    {
        loadFailures++;
        World.Log.Error("Banner ad failed to load with error code: " + error?.Code);
        IsMaxBannerLoaded = false;
    }

    private void OnBannerAdClickedEvent(string unit, MaxAdInfo info)
    {
        isShowingAd = true;
        World.Log.Info("Banner ad clicked");
    }

    private void OnBannerAdRevenuePaidEvent(string unit, MaxAdInfo info)
    {
        World.Log.Info("Banner ad revenue paid");
        AnalyticsRevenueAds.OnRevenueMaxPaidEvent(info);
    }

    private void OnMRecAdLoadedEvent(string unit, MaxAdInfo info)
    {
        World.Log.Info("MRec ad loaded");
        MrecLoaded = true;
    }

    private void OnMRecAdLoadFailedEvent(string unit, MaxErrorInfo error)
    {
        loadFailures++;
        World.Log.Error("MRec ad failed to load with error code: " + error?.Code);
        MrecLoaded = false;
    }

    private void OnMRecAdClickedEvent(string unit, MaxAdInfo info)
    {
        isShowingAd = true;
        World.Log.Info("MRec ad clicked");
    }

    private void OnMRecAdRevenuePaidEvent(string unit, MaxAdInfo info)
    {
        World.Log.Info("MRec ad revenue paid");
        AnalyticsRevenueAds.OnRevenueMaxPaidEvent(info);
    }

    // ---- leaving ----

    private void unsubscribe()
    {
        if (_services == null) return;
        _services.AdMob.AppStateChanged -= OnAppStateChanged;
        AdmobManager.RemoveCompletion(World, AdmobDoneReward);
        var m = _services.Max;
        m.SdkInitialized -= onSdkInitialized;
        m.AppOpen.Hidden -= OnAppOpenDismissedEvent;
        m.Interstitial.Loaded -= OnInterstitialLoadedEvent;
        m.Interstitial.LoadFailed -= OnInterstitialFailedEvent;
        m.Interstitial.DisplayFailed -= InterstitialFailedToDisplayEvent;
        m.Interstitial.Displayed -= OnInterstitialDisplayedEvent;
        m.Interstitial.Hidden -= OnInterstitialDismissedEvent;
        m.Interstitial.RevenuePaid -= OnInterstitialRevenuePaidEvent;
        m.Rewarded.Loaded -= OnRewardedAdLoadedEvent;
        m.Rewarded.LoadFailed -= OnRewardedAdFailedEvent;
        m.Rewarded.DisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        m.Rewarded.Displayed -= OnRewardedAdDisplayedEvent;
        m.Rewarded.Clicked -= OnRewardedAdClickedEvent;
        m.Rewarded.RewardReceived -= OnRewardedAdReceivedRewardEvent;
        m.Rewarded.Hidden -= OnRewardedAdDismissedEvent;
        m.Rewarded.RevenuePaid -= OnRewardedAdRevenuePaidEvent;
        m.Banner.Loaded -= OnBannerAdLoadedEvent;
        m.Banner.LoadFailed -= OnBannerAdLoadFailedEvent;
        m.Banner.Clicked -= OnBannerAdClickedEvent;
        m.Banner.RevenuePaid -= OnBannerAdRevenuePaidEvent;
        m.MRec.Loaded -= OnMRecAdLoadedEvent;
        m.MRec.LoadFailed -= OnMRecAdLoadFailedEvent;
        m.MRec.Clicked -= OnMRecAdClickedEvent;
        m.MRec.RevenuePaid -= OnMRecAdRevenuePaidEvent;
    }
}
