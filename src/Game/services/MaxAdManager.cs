using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The ad service as the level sees it. It lives on the start-up scene's persistent object; when it
/// is absent (no start-up scene, tests) the level runs without advertisements.
/// </summary>
public sealed class MaxAdManager : Behaviour
{
    /// <summary>The ad service of the current world (see <see cref="World.Current"/>); null when it has none.</summary>
    public static MaxAdManager? Instance => World.Current?.GetService<MaxAdManager>();

    /// <summary>The remote all-ads-off switch.</summary>
    public bool snakedisableallads4;

    /// <summary>The remote switch that shows the menu-side boost offers; off until remote config turns it on.</summary>
    public bool showsiderewards;

    protected override void Awake()
    {
        // One per world: a second copy removes itself.
        var first = World.GetService<MaxAdManager>();
        if (first != null && first != this) { GameObject.Destroy(GameObject); return; }
        World.SetService(this);
    }

    protected override void OnDestroy()
    {
        World.ClearService(this);
    }

    /// <summary>Shows a rewarded advertisement; the callback runs once when the reward is due.</summary>
    /// <summary>Rewarded requests that reached the service.</summary>
    public int rewardedRequests;

    public void ShowRewardedAd(Action onReward)
    {
        rewardedRequests++;
        if (snakedisableallads4) { onReward(); return; }
        // No ad network on this build yet: nothing can be shown.
        GameManager.instance?.showAdNotAvailable();
    }

    /// <summary>Gameplay interstitials asked for.</summary>
    public int interstitialRequests;

    public void ShowGamePlayInterstitial()
    {
        interstitialRequests++;
        World.Log.Info("Interstitial requested");
    }

    public void GPInvokeBanner() => World.Log.Info("Banner requested");

    // ---- the lucky wheel ----

    /// <summary>An ad is on screen or has just been; it only keeps app-open ads away.</summary>
    public bool isShowingAd;

    /// <summary>Opens the lucky wheel over the current scene, when the internet is reachable.</summary>
    public void ShowAdWithGame()
    {
        isShowingAd = true;
        if (World.GetService<Device>() is { InternetReachable: false })
        {
            World.Log.Info("Not Connected to Internet");
            return;
        }
        try
        {
            World.Scenes.LoadSceneAdditive("LuckyWheel");
        }
        catch (Exception e)
        {
            World.Log.Info("Exception    " + e.Message);
        }
    }
}
