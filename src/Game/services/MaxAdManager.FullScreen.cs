/*
 * Loads and shows full-screen ads from MAX and AdMob, choosing the network per request by priority
 * switches and by which has an ad ready. MAX answers through events, so InitializeInterstitialAds
 * and InitializeRewardedAds have to subscribe the handlers before the first load. The handlers
 * then keep the cycle going: a failed load schedules another, a closed ad asks for the next. A
 * rewarded request leaves its callback in reWard, and runReward calls it from whichever network
 * finishes. The shared isShowingAd makes OnAppStateChanged hold back the app-open ad when the
 * player returns.
 */
using CoilRush.Engine;

namespace CoilRush.Game;

// Interstitials and rewarded ads: loads and retries, the two interstitial choices, the rewarded
// flow and its completion, and the MAX-like handlers of both formats.
public sealed partial class MaxAdManager
{
    /// <summary>
    /// One flag per format, set by the first Initialize call. Subscribing a second time would count
    /// each failed load twice and schedule two retries for it.
    /// </summary>
    private bool _interstitialHandlers, _rewardedHandlers;

    // ---- loading ----

    public void LoadInterstitial()
    {
        World.Log.Info("Loading...");
        // With all ads off no request goes out, so a retry scheduled by OnInterstitialFailedEvent
        // ends here: no load, no event, no further retry.
        if (!snakedisableallads4) max.LoadInterstitial(AdsIDS.MaxInterstitialAdID);
    }

    /// <summary>
    /// Unlike LoadInterstitial it asks MAX even with all ads off, so ShowRewardedAd can still find
    /// a MAX ad ready then.
    /// </summary>
    public void LoadRewardedAd()
    {
        World.Log.Info("Loading Rewarded Ad...");
        max.LoadRewardedAd(AdsIDS.MaxRewardedAdID);
    }

    private bool maxInterstitialReady => max.IsInterstitialReady(AdsIDS.MaxInterstitialAdID);
    private bool maxRewardedReady => max.IsRewardedAdReady(AdsIDS.MaxRewardedAdID);
    /// <summary>
    /// False when the manager is missing, when it holds no interstitial or when that ad cannot
    /// show. True therefore proves admobManager is not null, which the admobManager! calls rely on.
    /// </summary>
    private bool admobInterstitialShowable => admobManager?.interstitial?.CanShowAd() ?? false;
    private bool admobRewardedShowable => admobManager?.rewardedAd?.CanShowAd() ?? false;

    private void showMaxInterstitial() => max.ShowInterstitial(AdsIDS.MaxInterstitialAdID);

    // ---- interstitials (no completion: the caller goes on, the card covers the game) ----

    /// <summary>The main menu's interstitial: AdMob first unless AdMob ads are off.</summary>
    public void ShowMainMenuInterstitial()
    {
        if (snakedisableallads4) return;
        isShowingAd = true;
        // Clearing the priority takes effect in this same call: the AdMob-first branch is skipped
        // and control drops to the MAX check below.
        if (disableAdmobAds) mainMenuAdmobPriorty = false; // for the rest of the run
        else if (mainMenuAdmobPriorty)
        {
            if (admobInterstitialShowable) { admobManager!.ShowAdmobInterstitial(); return; }
            // AdMob had nothing to show, so MAX stands in and AdMob is asked for a new ad
            // meanwhile. With neither ready the call ends here, before that request.
            if (!maxInterstitialReady) return;
            admobManager?.RequestInterstitial();
            World.Log.Info("Showing Max Inter...");
            showMaxInterstitial();
            return;
        }
        if (maxInterstitialReady)
        {
            World.Log.Info("Showing...");
            showMaxInterstitial();
        }
        else admobManager?.ShowAdmobInterstitial();
    }

    /// <summary>The level's interstitial: MAX first by default; offline there is none.</summary>
    public void ShowGamePlayInterstitial()
    {
        // Counted ahead of the checks, so requests made offline or with all ads off are included.
        interstitialRequests++;
        if (snakedisableallads4) return;
        if (!Online)
        {
            World.Log.Info("Internet not reachable");
            return;
        }
        // Set only past the offline return, so an offline request leaves the flag as it was.
        isShowingAd = true;
        // MAX first hands over to ShowAdmobInterstitial when MAX has nothing ready. The other
        // order needs AdMob allowed and its ad showable, and otherwise tries MAX; with neither,
        // nothing is shown.
        if (gamePlayMaxPriorty)
        {
            if (maxInterstitialReady)
            {
                World.Log.Info("Showing...");
                showMaxInterstitial();
            }
            else admobManager?.ShowAdmobInterstitial();
        }
        else if (!disableAdmobAds && admobInterstitialShowable) admobManager!.ShowAdmobInterstitial();
        else if (maxInterstitialReady) showMaxInterstitial();
    }

    // ---- rewarded ----

    /// <summary>
    /// Shows a rewarded ad; <paramref name="toCall"/> runs once when it is finished (MAX: closed,
    /// AdMob: the reward earned). With nothing to show the ad-not-available popup comes and it never runs.
    /// </summary>
    public void ShowRewardedAd(Action toCall)
    {
        rewardedRequests++;
        // Stored before a network is picked, because both completions, OnRewardedAdDismissedEvent
        // and AdmobDoneReward, take the callback from this field. A later request replaces it.
        reWard = toCall;
        // With all ads off only MAX can still play: this skips the AdMob-first branch, and the
        // AdMob step at the end returns without showing.
        if (snakedisableallads4) admobRewardedPriorty = false; // for the rest of the run
        isShowingAd = true;
        if (!Online)
        {
            World.Log.Info("Internet not reachable");
            notAvailable();
            return;
        }
        if (admobRewardedPriorty)
        {
            if (admobRewardedShowable) { admobManager!.ShowRewardedAd(); return; }
            if (maxRewardedReady)
            {
                World.Log.Info("Showing MAX Rewarded Ad");
                max.ShowRewardedAd(AdsIDS.MaxRewardedAdID);
                return;
            }
            notAvailable();
            return;
        }
        if (maxRewardedReady)
        {
            World.Log.Info("Showing Rewarded Ad");
            max.ShowRewardedAd(AdsIDS.MaxRewardedAdID);
            return;
        }
        // Also true when admobManager itself is null, so the code below can use the manager
        // without another check.
        if (admobManager?.rewardedAd == null)
        {
            notAvailable();
            World.Log.Info("Rewarded Ad not ready    null");
            return;
        }
        // An AdMob ad that is held but cannot show falls past this to the popup.
        if (admobRewardedShowable)
        {
            if (snakedisableallads4) return;
            admobManager.ShowRewardedAd();
            return;
        }
        notAvailable();
    }

    /// <summary>Whether MAX has a rewarded ad ready.</summary>
    public bool IsRewardReady() => maxRewardedReady;

    /// <summary>Whether AdMob can show its rewarded ad or MAX has one ready; a missing AdMob ad is not ready.</summary>
    public bool isBothRewardReady() => admobRewardedShowable || maxRewardedReady;

    /// <summary>
    /// Shared end of both networks' rewarded flows. The first text is logged on every call, the
    /// second only when no callback is stored.
    /// </summary>
    private void runReward(string done, string none)
    {
        World.Log.Info(done);
        if (reWard == null)
        {
            World.Log.Info(none);
            return;
        }
        // Raised only when there is a callback, and before it runs, so a callback reading the
        // count finds its own reward included.
        rewardsGranted++;
        reWard();
    }

    /// <summary>AdMob's reward earned (its ad still on screen).</summary>
    public void AdmobDoneReward() => runReward("admob Done Reward", "admob Reward null");

    // ---- MAX-like handlers ----

    public void InitializeInterstitialAds()
    {
        if (_interstitialHandlers) return;
        _interstitialHandlers = true;
        // Each subscription has its counterpart in unsubscribe. A handler added here needs one
        // there too, or MAX would go on calling this manager after it has unsubscribed.
        var e = max.Interstitial;
        e.Loaded += OnInterstitialLoadedEvent;
        e.LoadFailed += OnInterstitialFailedEvent;
        e.DisplayFailed += InterstitialFailedToDisplayEvent;
        e.Displayed += OnInterstitialDisplayedEvent;
        e.Hidden += OnInterstitialDismissedEvent;
        e.RevenuePaid += OnInterstitialRevenuePaidEvent;
    }

    public void InitializeRewardedAds()
    {
        if (_rewardedHandlers) return;
        _rewardedHandlers = true;
        var e = max.Rewarded;
        e.Loaded += OnRewardedAdLoadedEvent;
        e.LoadFailed += OnRewardedAdFailedEvent;
        e.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        e.Displayed += OnRewardedAdDisplayedEvent;
        e.Clicked += OnRewardedAdClickedEvent;
        e.RewardReceived += OnRewardedAdReceivedRewardEvent;
        e.Hidden += OnRewardedAdDismissedEvent;
        e.RevenuePaid += OnRewardedAdRevenuePaidEvent;
    }

    private void OnInterstitialLoadedEvent(string unit, MaxAdInfo info)
    {
        World.Log.Info("Interstitial loaded");
        // Ends the failure streak: after failures that passed 1, 2 and 3 to retryDelay, a
        // successful load makes the next failure pass 1 again.
        interstitialRetryAttempt = 0;
        AdFunnel.Send("af_inters_Api_called", "Interstitial", "Loaded");
    }

    private void OnInterstitialFailedEvent(string unit, MaxErrorInfo error)
    {
        loadFailures++;
        // Raised before the delay is worked out, so the first failure passes 1 to retryDelay, not
        // 0.
        interstitialRetryAttempt++;
        Schedule(nameof(LoadInterstitial), LoadInterstitial, retryDelay(interstitialRetryAttempt));
        World.Log.Error("Interstitial failed to load with error code: " + error?.Code);
        isShowingAd = true;
        AdFunnel.Send("af_inters_Failed", "Interstitial", "Failed");
    }

    private void InterstitialFailedToDisplayEvent(string unit, MaxErrorInfo error, MaxAdInfo info)
    {
        World.Log.Error("Interstitial failed to display with error code: " + error?.Code);
        // An ad that failed to display is replaced at once, without the retry delay or a change to
        // the attempt count.
        LoadInterstitial();
        isShowingAd = true;
    }

    private void OnInterstitialDisplayedEvent(string unit, MaxAdInfo info)
    {
        // Asks for the next interstitial while this one is still on screen; the dismissal asks
        // again.
        LoadInterstitial();
        Schedule(nameof(ResetAdShowVar), ResetAdShowVar, 5f);
        isShowingAd = true;
        AdFunnel.Send("af_inters_Display", "Interstitial", "Display");
    }

    private void OnInterstitialDismissedEvent(string unit, MaxAdInfo info)
    {
        World.Log.Info("Interstitial dismissed");
        LoadInterstitial();
        Schedule(nameof(ResetAdShowVar), ResetAdShowVar, 5f);
        isShowingAd = true;
    }

    private void OnInterstitialRevenuePaidEvent(string unit, MaxAdInfo info)
    {
        World.Log.Info("Interstitial revenue paid");
        AnalyticsRevenueAds.OnRevenueMaxPaidEvent(info);
    }

    private void OnRewardedAdLoadedEvent(string unit, MaxAdInfo info)
    {
        World.Log.Info("Rewarded ad loaded");
        rewardedRetryAttempt = 0;
        AdFunnel.Send("af_Rewarded_Api_called", "Rewarded", "Loaded");
    }

    private void OnRewardedAdFailedEvent(string unit, MaxErrorInfo error)
    {
        loadFailures++;
        // Rewarded loads keep their own streak, so failing interstitials do not change the attempt
        // number used here.
        rewardedRetryAttempt++;
        Schedule(nameof(LoadRewardedAd), LoadRewardedAd, retryDelay(rewardedRetryAttempt));
        World.Log.Error("Rewarded ad failed to load with error code: " + error?.Code);
        isShowingAd = true;
        AdFunnel.Send("af_rewarded_Failed", "Rewarded", "Failed");
    }

    private void OnRewardedAdFailedToDisplayEvent(string unit, MaxErrorInfo error, MaxAdInfo info)
    {
        World.Log.Error("Rewarded ad failed to display with error code: " + error?.Code);
        LoadRewardedAd();
        isShowingAd = true;
    }

    /// <summary>
    /// Neither loads nor schedules ResetAdShowVar, unlike the interstitial's handler: both wait for
    /// OnRewardedAdDismissedEvent.
    /// </summary>
    private void OnRewardedAdDisplayedEvent(string unit, MaxAdInfo info)
    {
        World.Log.Info("Rewarded ad displayed");
        isShowingAd = true;
        AdFunnel.Send("af_rewarded_Display", "Rewarded", "Display");
    }

    private void OnRewardedAdClickedEvent(string unit, MaxAdInfo info)
    {
        World.Log.Info("Rewarded ad clicked");
        isShowingAd = true;
    }

    /// <summary>
    /// Leaves the completion to the dismissal. Calling runReward here as well would run the
    /// callback twice for one ad.
    /// </summary>
    private void OnRewardedAdReceivedRewardEvent(string unit, MaxReward reward, MaxAdInfo info)
    {
        isShowingAd = true;
        World.Log.Info("Rewarded ad received reward");
    }

    /// <summary>The MAX-like rewarded ad closed: its completion, whether or not its own reward event came.</summary>
    private void OnRewardedAdDismissedEvent(string unit, MaxAdInfo info)
    {
        // The callback runs before the next load is requested, and isShowingAd is set last, so it
        // ends up true whatever the callback did to it.
        runReward("max Done Reward", "max Reward null");
        World.Log.Info("Rewarded ad dismissed");
        LoadRewardedAd();
        Schedule(nameof(ResetAdShowVar), ResetAdShowVar, 5f);
        isShowingAd = true;
    }

    private void OnRewardedAdRevenuePaidEvent(string unit, MaxAdInfo info)
    {
        World.Log.Info("Rewarded ad revenue paid");
        AnalyticsRevenueAds.OnRevenueMaxPaidEvent(info);
    }
}
