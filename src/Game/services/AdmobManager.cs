using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The AdMob side of the ad service, on its object: loads, shows, hides and reloads the AdMob-like
/// interstitial, rewarded ad and three banners (standard, big, collapsible), and reports their
/// events: the ad service's guard and its reset, the rewarded completion, revenue and funnel
/// events. Which network serves is always <see cref="MaxAdManager"/>'s choice.
/// </summary>
public sealed partial class AdmobManager : Behaviour
{
    /// <summary>The targeting keyword of the rewarded request.</summary>
    public const string RewardedKeyword = "arcade";

    public AdMobInterstitial? interstitial;
    public AdMobRewarded? rewardedAd;

    private OutsideServices _services = null!;

    private AdMobAds admob => _services.AdMob;
    private static MaxAdManager? adService => MaxAdManager.Instance;

    // ---- the rewarded completion, one list of handlers per world ----

    private sealed class Completion
    {
        public Action? handlers;
    }

    /// <summary>Raised when AdMob reports that the user earned the reward, in the current world.</summary>
    public static event Action? OnRewardedAdCompletedEvent
    {
        add { if (World.Current is { } w) completionOf(w).handlers += value; }
        remove { if (World.Current is { } w) RemoveCompletion(w, value); }
    }

    internal static void RemoveCompletion(World world, Action? handler)
    {
        if (world.GetService<Completion>() is { } c) c.handlers -= handler;
    }

    private static Completion completionOf(World w)
    {
        var c = w.GetService<Completion>();
        if (c == null) w.SetService(c = new Completion());
        return c;
    }

    protected override void Awake()
    {
        _services = OutsideServices.Of(World) ?? OutsideServices.Install(World, new ServiceSettings(), null);
        admob.Initialize(); // what it reports is of no use here
    }

    private static void setShowingAd()
    {
        if (adService is { } s) s.isShowingAd = true;
    }

    private static void resetShowingAdLater(float seconds)
    {
        if (adService is { } s) s.Schedule(nameof(MaxAdManager.ResetAdShowVar), s.ResetAdShowVar, seconds);
    }

    private void countFailure()
    {
        if (adService is { } s) s.loadFailures++;
    }

    // ---- interstitial ----

    /// <summary>Shows the interstitial when AdMob can show it now; otherwise loads a new one and shows nothing.</summary>
    public void ShowAdmobInterstitial()
    {
        if (interstitial != null && interstitial.CanShowAd()) interstitial.Show();
        else RequestInterstitial();
    }

    /// <summary>Whether the interstitial can be shown now (false when missing).</summary>
    public bool IsInterLoaded()
    {
        World.Log.Info("Printing");
        return interstitial?.CanShowAd() ?? false;
    }

    public void RequestInterstitial()
    {
        if (interstitial != null)
        {
            interstitial.Destroy();
            interstitial = null;
        }
        World.Log.Info("Loading the interstitial ad.");
        admob.LoadInterstitial(AdsIDS.admobInterAdID, new AdRequest(), (ad, error) =>
        {
            if (error != null || ad == null)
            {
                countFailure();
                World.Log.Error("interstitial ad failed to load an ad with error : " + error);
                return;
            }
            World.Log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo());
            if (interstitial != null && interstitial != ad) interstitial.Destroy(); // a load that overtook an earlier one
            interstitial = ad;
            ad.Paid += v =>
            {
                World.Log.Info($"Interstitial ad paid {v.Value} {v.CurrencyCode}.");
                AnalyticsRevenueAds.OnRevenueAdmobPaidEvent(v, "INTERSTITIAL");
            };
            ad.ImpressionRecorded += () => World.Log.Info("Interstitial ad recorded an impression.");
            ad.Clicked += () => World.Log.Info("Interstitial ad was clicked.");
            ad.FullScreenContentOpened += () =>
            {
                World.Log.Info("Interstitial ad full screen content opened.");
                setShowingAd();
                AdFunnel.Send("af_interstitial_Api_Called", " interstitial", "loaded");
            };
            ad.FullScreenContentClosed += () =>
            {
                World.Log.Info("Interstitial ad full screen content closed.");
                RequestInterstitial();
                setShowingAd();
                resetShowingAdLater(5f);
            };
            ad.FullScreenContentFailed += e =>
            {
                RequestInterstitial();
                World.Log.Error("Interstitial ad failed to open full screen content with error : " + e);
                AdFunnel.Send("af_interstitial_failed", " interstitial", "FailedToLoad");
            };
        });
    }

    // ---- rewarded ----

    /// <summary>Shows the rewarded ad; when it is missing or cannot be shown, loads a new one and shows nothing.</summary>
    public void ShowRewardedAd()
    {
        World.Log.Info("rewardedAd 1");
        if (rewardedAd == null || !rewardedAd.CanShowAd())
        {
            RequestRewardBasedVideo();
            return;
        }
        World.Log.Info("rewardedAd 2");
        rewardedAd.Show(_ =>
        {
            // Earned while the ad is still up: the caller's action runs before it closes.
            World.Log.Info("Rewarded Ad is Showing");
            if (World.GetService<Completion>()?.handlers is { } handlers) handlers();
            AdFunnel.Send("af_rewarded_Api_completed", "rewarded", "Completed");
        });
    }

    public void RequestRewardBasedVideo()
    {
        if (rewardedAd != null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        World.Log.Info("Loading the rewarded interstitial ad.");
        admob.LoadRewarded(AdsIDS.admobRewardedAdID, new AdRequest().AddKeyword(RewardedKeyword), (ad, error) =>
        {
            if (error != null || ad == null)
            {
                countFailure();
                World.Log.Error("rewarded ad failed to load an ad with error : " + error);
                return;
            }
            World.Log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
            ad.Paid += v =>
            {
                World.Log.Info($"Rewarded ad paid {v.Value} {v.CurrencyCode}.");
                AnalyticsRevenueAds.OnRevenueAdmobPaidEvent(v, "REWARDED");
            };
            ad.ImpressionRecorded += () => World.Log.Info("Rewarded ad recorded an impression.");
            ad.Clicked += () => World.Log.Info("Rewarded ad was clicked.");
            ad.FullScreenContentOpened += () =>
            {
                World.Log.Info("Rewarded ad full screen content opened.");
                setShowingAd();
                AdFunnel.Send("af_rewarded_Api_Called", "rewarded", "Displayed");
            };
            ad.FullScreenContentClosed += () =>
            {
                World.Log.Info("Rewarded ad full screen content closed.");
                setShowingAd();
                resetShowingAdLater(5f);
                RequestRewardBasedVideo();
            };
            ad.FullScreenContentFailed += e =>
            {
                World.Log.Error("Rewarded ad failed to open full screen content with error : " + e);
                AdFunnel.Send("af_rewarded_failed", "rewarded", "Failed");
            };
            if (rewardedAd != null && rewardedAd != ad) rewardedAd.Destroy();
            rewardedAd = ad;
        });
    }

    // ---- app-open ----

    public void ShowAppOpen()
    {
        World.Log.Info("App Open is Called Outer");
        AppOpenAdManager.Instance.ShowAd();
    }
}
