/*
 * Follows a rewarded request from the start-up scene until its card is gone and counts how often
 * the caller's action ran. The theory picks its set-up by the case name, so the strings in Cases
 * must match those tested in the method body. It waits for a loaded ad, scripts the outcome, makes
 * the request, closes the card when it can and compares the counters with the row. The separate
 * fact covers a request made with all ads switched off while a MAX ad is ready.
 */
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Services;

/// <summary>A rewarded request through the game's wrapper, from the start-up scene: when, and whether, its action runs.</summary>
public sealed class RewardedTests
{
    /// <summary>
    /// A fill rate of 0 keeps MAX from having a rewarded ad, which leaves AdMob as the network that
    /// can serve the request.
    /// </summary>
    private const string MaxRewardedNeverFills = """{ "ads": { "max": { "rewarded": { "fillRate": 0 } } } }""";

    /// <summary>Name; runs of the first action and of a second one; the first ran while the card was still up; the ad-not-available popup.</summary>
    public static TheoryData<string, int, int, bool, bool> Cases => new()
    {
        { "MAX closed before its reward event", 1, 0, false, false },
        { "MAX watched to the end", 1, 0, false, false },
        { "AdMob reward earned", 1, 0, true, false },
        { "AdMob closed early", 0, 0, false, false },
        { "a second request before the first ad ends", 0, 1, false, false },
        { "offline", 0, 0, false, true },
        { "all ads off, only AdMob ready", 0, 0, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARewardedAdRunsTheLatestActionOnceWhenFinished_AndNothingWhenItCannot(string name, int first, int second, bool underCard, bool popup)
    {
        // Both prefixes need AdMob to be the ready network, so they get the settings without MAX
        // fill and a different readiness test below.
        bool admob = name.StartsWith("AdMob", StringComparison.Ordinal) || name.StartsWith("all ads off", StringComparison.Ordinal);
        using var g = new GameHarness(ads: true, services: admob ? MaxRewardedNeverFills : null);
        var s = g.Services!;
        // The pattern also covers the frames before the ad manager exists: a null Instance counts
        // as not ready and the wait goes on.
        g.Until(() => MaxAdManager.Instance is { } m && (admob ? m.admobManager!.rewardedAd?.CanShowAd() == true : m.IsRewardReady()), 20, "a rewarded ad");
        var ads = MaxAdManager.Instance!;
        var gm = GameManager.instance!;
        int a = 0, b = 0;
        bool paidUnderCard = false;
        // Notes at the moment of payment whether the card is still up. AdMob pays on the earned
        // reward, under the card, while MAX pays once it has closed.
        void pay() { a++; paidUnderCard |= s.IsCardShowing; }
        // Cases without a branch here keep the default course of the ad.
        switch (name)
        {
            case "MAX closed before its reward event": s.Script(AdNetwork.Max, AdFormat.Rewarded).CloseEarly(2f); break;
            case "AdMob closed early": s.Script(AdNetwork.AdMob, AdFormat.Rewarded).CloseEarly(2f); break;
            // The connection goes after an ad has loaded, so the popup must appear even though an
            // ad was ready.
            case "offline": s.Offline = true; break;
        }

        if (name == "all ads off, only AdMob ready")
        {
            ads.snakedisableallads4 = true;
            ads.ShowRewardedAd(pay); // the wrapper itself would pay at once
        }
        else gm.ShowRewardedAd(pay);
        g.Seconds(0.6); // the wrapper's loading panel
        if (name == "a second request before the first ad ends")
        {
            // The first ad has to be on screen before the second request, or the case would not
            // test replacement. The later action then takes the place of the first, giving counts
            // of 0 and 1.
            Assert.True(s.IsCardShowing);
            g.Seconds(0.5); // the wrapper takes requests again
            gm.ShowRewardedAd(() => b++);
            g.Seconds(0.6);
        }
        // The user closes the card as soon as its close control shows.
        g.Until(() => !s.IsCardShowing || s.CardCloseButton != null, 12, "the close control");
        // Null when no card came up, as when offline, or when the card has already gone.
        s.CardCloseButton?.Click();
        g.Seconds(0.5);

        Assert.False(s.IsCardShowing);
        Assert.Equal((first, second), (a, b));
        Assert.Equal(underCard, paidUnderCard);
        Assert.Equal(popup, UIPath.IsShown(g.World, Hud.AdNotAvailablePath));
        // The manager's own count must agree with the actions that really ran.
        Assert.Equal(first + second, ads.rewardsGranted);
        if (name.StartsWith("all ads off", StringComparison.Ordinal))
        {
            Assert.Equal(0, s.ShownCount(AdNetwork.AdMob, AdFormat.Rewarded));
            Assert.False(ads.admobRewardedPriorty);
        }
    }

    [Fact]
    public void WithAllAdsOff_ARewardedRequestShowsAReadyMaxAd_AndAdmobFirstIsOffForTheRun()
    {
        using var g = new GameHarness(ads: true);
        g.Until(() => MaxAdManager.Instance?.IsRewardReady() == true, 20, "a MAX rewarded ad");
        var ads = MaxAdManager.Instance!;
        ads.admobRewardedPriorty = true;
        ads.snakedisableallads4 = true;
        int paid = 0;
        ads.ShowRewardedAd(() => paid++);
        // The switch does not hold back a MAX ad that is already loaded: the card appears in the
        // same call, with no time stepped.
        Assert.Equal((AdNetwork.Max, AdFormat.Rewarded), (g.Services!.CardShowing!.Value.Network, g.Services.CardShowing.Value.Format));
        Assert.False(ads.admobRewardedPriorty);
        // Turned back on before the card closes, to show that this does not restore the AdMob
        // priority cleared by the request.
        ads.snakedisableallads4 = false;
        g.Until(() => g.Services.CardCloseButton != null, 11, "the close control");
        g.Services.CardCloseButton!.Click();
        g.Seconds(0.1);
        Assert.Equal(1, paid);
        Assert.False(ads.admobRewardedPriorty); // it stays off
    }
}
