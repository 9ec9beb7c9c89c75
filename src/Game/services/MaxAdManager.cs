using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The game's one ad service: every interstitial, rewarded ad, banner, MREC and app-open ad goes
/// through it. It drives the MAX-like network itself and the AdMob-like one through
/// <see cref="AdmobManager"/> on the same object, picks the network per request by the switches
/// below, preloads every format after start-up, reloads what was used and retries failed loads
/// with a growing delay. It lives on the start-up scene's object, kept across loads; every caller
/// reaches it through <see cref="Instance"/> and copes without it.
///
/// Its delayed steps run on a clock of its own: real seconds, standing while a full-screen ad holds
/// the game (as a phone's app is suspended under one), untouched by the time scale, so a pause menu
/// or the wheel cannot stall a retry or the app-open guard's reset.
/// </summary>
public sealed partial class MaxAdManager : Behaviour
{
    /// <summary>The ad service of the current world (see <see cref="World.Current"/>); null when it has none.</summary>
    public static MaxAdManager? Instance => World.Current?.GetService<MaxAdManager>();

    // ---- settings (the scene's values; the remote configuration sets most of them) ----

    /// <summary>Master switch: no banner, MREC, interstitial or app-open ad; rewarded offers pay without an ad.</summary>
    public bool snakedisableallads4;
    public bool disableAdmobAds;
    public bool maxAppOpenPriorty;
    public bool disableAppOpenForground = true;
    public bool maxTopBannerPriorty = true;
    public bool GPmaxTopBannerPriorty1;
    public bool hidecollasbanner;
    public bool maxBigBannerPriorty;
    public bool enabletopbanner;
    public bool enableMaxpanelTopBanner;
    public bool enableStarterBanner;
    public bool admobRewardedPriorty;
    public bool mainMenuAdmobPriorty = true;
    public bool gamePlayMaxPriorty = true;
    public bool isrussianlangdisabled;
    public bool showsiderewards;
    public bool IsPushNotify;
    public string? _PushNotifyTime;

    // ---- run-time state ----

    /// <summary>An ad is on screen or has just been; keeps app-open ads away. Cleared only by <see cref="ResetAdShowVar"/>.</summary>
    public bool isShowingAd;

    /// <summary>The completion action of the latest rewarded request; replaced by each, never cleared.</summary>
    public Action? reWard;

    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    public bool IsMaxBannerLoaded;
    public bool MrecLoaded;
    public bool isBannerInitialize;

    /// <summary>The AdMob side, on the same object; null when the object carries none (then AdMob never serves).</summary>
    public AdmobManager? admobManager;

    // ---- counts for the run report ----

    public int rewardedRequests;
    /// <summary>Gameplay interstitials asked for (the level's collection, the lucky wheel's close).</summary>
    public int interstitialRequests;
    public int rewardsGranted;
    public int adNotAvailable;
    public int loadFailures;

    private OutsideServices _services = null!;
    private bool _retired;

    private MaxAds max => _services.Max;

    protected override void Awake()
    {
        admobManager = GameObject.GetComponent<AdmobManager>();
        _services = OutsideServices.Of(World) ?? OutsideServices.Install(World, new ServiceSettings(), null);
        // A second copy takes over; the first goes quiet, or every event would be handled twice
        // (two reloads, two funnel events, every impression reported twice).
        var before = World.GetService<MaxAdManager>();
        if (before != null && before != this) before.retire();
        World.SetService(this);
        GameObject.DontDestroyOnLoad(GameObject);
        _services.AdMob.AppStateChanged += OnAppStateChanged;
    }

    protected override void Start()
    {
        if (_retired) return;
        Schedule(nameof(InitMaxNetwork), InitMaxNetwork, 1f);
        AdmobManager.OnRewardedAdCompletedEvent += AdmobDoneReward;
        var device = World.GetService<Device>();
        if (device != null) device.ScreenSleepAllowed = false;
    }

    protected override void OnDestroy()
    {
        unsubscribe();
        World.ClearService(this);
    }

    protected override void Update() => RunDue();

    private void retire()
    {
        if (_retired) return;
        _retired = true;
        _pending.Clear();
        unsubscribe();
        World.Log.Info("A second ad service took over; this one handles nothing more");
    }

    private bool Online => World.GetService<Device>()?.InternetReachable ?? true;

    private void notAvailable()
    {
        adNotAvailable++;
        GameManager.instance?.showAdNotAvailable();
    }

    // ---- start-up ----

    public void InitMaxNetwork()
    {
        max.SdkInitialized += onSdkInitialized;
        max.SetSdkKey(AdsIDS.MaxSdkKey);
        max.InitializeSdk();
    }

    private void onSdkInitialized(MaxConfiguration configuration)
    {
        max.SdkInitialized -= onSdkInitialized;
        max.AppOpen.Hidden += OnAppOpenDismissedEvent;
        World.Log.Info("MAX SDK Initialized");
        LoadAllAds();
    }

    /// <summary>Sets up every format, on a timeline in seconds after the initialisation.</summary>
    private void LoadAllAds()
    {
        InvokeRewarded();
        InitializeBannerAds();
        InvokeInter();
        Schedule(nameof(InvokeBanner), InvokeBanner, 0.5f);
        Schedule(nameof(InitializeMRecAds), InitializeMRecAds, 1f);
        Schedule(nameof(InvokeAppOpen), InvokeAppOpen, 1.5f);
        Schedule(nameof(InitializeRewardedAds), InitializeRewardedAds, 2f);
        Schedule(nameof(InitializeInterstitialAds), InitializeInterstitialAds, 2.5f);
    }

    private void InvokeRewarded()
    {
        Schedule(nameof(AdmobManager.RequestRewardBasedVideo), () => admobManager?.RequestRewardBasedVideo(), 5f);
        Schedule(nameof(LoadRewardedAd), LoadRewardedAd, 6f);
    }

    private void InvokeInter()
    {
        Schedule(nameof(AdmobManager.RequestInterstitial), () => admobManager?.RequestInterstitial(), 3f);
        Schedule(nameof(LoadInterstitial), LoadInterstitial, 4f);
    }

    /// <summary>After 2, 4, 8, 16, 32 and then 64 seconds: the delay before the n-th retry of a failed load.</summary>
    private static float retryDelay(int attempt) => MathF.Pow(2f, Math.Min(6, attempt));

    /// <summary>Clears the guard that keeps app-open ads away right after another ad.</summary>
    public void ResetAdShowVar() => isShowingAd = false;

    /// <summary>Opens the lucky wheel over the current scene; offline it does not open.</summary>
    public void ShowAdWithGame()
    {
        isShowingAd = true;
        if (!Online)
        {
            World.Log.Info("Not Connected to Internet");
            return;
        }
        try { World.Scenes.LoadSceneAdditive("LuckyWheel"); }
        catch (Exception e) { World.Log.Error("Exception    " + e.Message); }
    }
}
