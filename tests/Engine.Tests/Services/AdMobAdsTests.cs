/*
 * Checks AdMob-style full-screen ads, offline failures, initialisation and the app state event,
 * all in simulated time. Each test builds its own AdWorld, starts loads through w.AdMob with a
 * callback, then steps the world so that callbacks and events can arrive. The tests that show an
 * ad call Record before Show, since an event raised before the subscription would be missed, and
 * compare w.Events as an ordered list.
 */
namespace CoilRush.Engine.Tests.Services;

public sealed class AdMobAdsTests
{
    /// <summary>
    /// Starts a load, steps 1.1 s so the callback can arrive, and returns the ad it was given. It
    /// asserts that no error came, so it suits only loads expected to fill.
    /// </summary>
    private static T Loaded<T>(AdWorld w, Action<Action<T?, AdMobError?>> load) where T : AdMobFullScreenAd
    {
        T? ad = null;
        AdMobError? error = null;
        load((a, e) => { ad = a; error = e; });
        w.Seconds(1.1);
        Assert.Null(error);
        return ad!;
    }

    /// <summary>
    /// Paid amounts are in millionths of the currency unit: 10,000 is 0.01 and 5,000 is 0.005.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, 10_000)]
    [InlineData(AdFormat.AppOpen, 5_000)]
    public void AnAd_ShowsOnce_ReportingOpenedImpressionAndPaidInMillionths_ThenClosed(AdFormat format, long micros)
    {
        using var w = new AdWorld();
        AdMobFullScreenAd ad = format == AdFormat.AppOpen
            ? Loaded<AdMobAppOpen>(w, cb => w.AdMob.LoadAppOpen(AdWorld.AdMobUnit, new AdRequest(), cb))
            : Loaded<AdMobInterstitial>(w, cb => w.AdMob.LoadInterstitial(AdWorld.AdMobUnit, new AdRequest(), cb));
        w.Record(ad);
        Assert.True(ad.CanShowAd());
        Assert.Contains(AdWorld.AdMobUnit, ad.GetResponseInfo().ToString(), StringComparison.Ordinal);

        if (ad is AdMobAppOpen open) open.Show(); else ((AdMobInterstitial)ad).Show();
        Assert.False(ad.CanShowAd());
        // Six seconds outlast the countdown, so the close control is up and ClickClose returns
        // true.
        w.Seconds(6);
        Assert.True(w.ClickClose());
        w.Step();
        if (ad is AdMobAppOpen again) again.Show(); else ((AdMobInterstitial)ad).Show(); // used up
        w.Step();

        Assert.Equal([$"{format}.Opened", $"{format}.Impression", $"{format}.Paid:{micros}", $"{format}.Closed", $"{format}.Failed:NotReady"], w.Events);
    }

    [Theory]
    [InlineData("watched", new[] { "Rewarded.Opened", "Rewarded.Impression", "Rewarded.Paid:20000", "earned (card up)", "Rewarded.Closed" })]
    [InlineData("closed early", new[] { "Rewarded.Opened", "Rewarded.Impression", "Rewarded.Paid:20000", "Rewarded.Closed" })]
    [InlineData("display failure", new[] { "Rewarded.Failed:DisplayFailed" })]
    public void TheRewardedCallback_RunsOnlyWhenEarned_WhileTheCardIsUp_BeforeClosed(string outcome, string[] events)
    {
        using var w = new AdWorld();
        // Only the show is scripted, so the load still fills and Loaded finds no error. "watched"
        // scripts nothing, which is why that case has to click the close control itself.
        var script = w.Services.Script(AdNetwork.AdMob, AdFormat.Rewarded);
        if (outcome == "closed early") script.CloseEarly(3f);
        if (outcome == "display failure") script.DisplayFailure();
        var ad = Loaded<AdMobRewarded>(w, cb => w.AdMob.LoadRewarded(AdWorld.AdMobUnit, new AdRequest().AddKeyword("game"), cb));
        w.Record(ad);

        ad.Show(r => w.Events.Add(w.CardShown ? "earned (card up)" : "earned (card gone)"));
        w.Seconds(9.9);
        // At 9.9 s of a 10 s countdown, 0.1 s is left and reads as 1; 0.2 s later the reward is
        // granted. The other outcomes have no card by now, and Countdown is read only while there
        // is one.
        Assert.Equal(outcome == "watched" ? "Reward in 1" : null, w.CardShown ? w.Countdown : null);
        w.Seconds(0.2);
        if (outcome == "watched")
        {
            Assert.Equal("Reward granted", w.Countdown);
            Assert.True(w.ClickClose());
        }
        w.Step();

        Assert.Equal(events, w.Events);
        Assert.False(w.CardShown);
    }

    [Fact]
    public void OfflineLoads_FailWithANetworkError_AndHandTheCallbackNoAd()
    {
        using var w = new AdWorld();
        w.Services.Offline = true;
        var got = new List<string>();
        w.AdMob.LoadInterstitial(AdWorld.AdMobUnit, new AdRequest(), (ad, e) => got.Add($"{ad == null} {e?.Code}"));
        w.AdMob.LoadRewarded("ca-app-pub-bad", new AdRequest(), (ad, e) => got.Add($"{ad == null} {e?.Code}"));
        w.Seconds(1.1);

        Assert.Equal(["True NetworkError", "True NetworkError"], got); // offline comes first, even for a malformed unit
        Assert.False(w.World.GetService<Device>()!.InternetReachable);
    }

    [Fact]
    public void Initialise_CompletesOnce_AndLoadsNeedNotWaitForIt()
    {
        using var w = new AdWorld();
        int done = 0;
        w.AdMob.Initialize(() => done++);
        // Both calls come before the first has finished, yet only one callback runs: done ends at
        // 1, not 2.
        w.AdMob.Initialize(() => done++);
        AdMobInterstitial? ad = null;
        w.AdMob.LoadInterstitial(AdWorld.AdMobUnit, new AdRequest(), (a, _) => ad = a);
        w.Seconds(1.1);
        Assert.Equal(1, done);
        Assert.True(w.AdMob.IsInitialized);
        Assert.NotNull(ad);
    }

    [Fact]
    public void TheAppStateNotifier_FollowsTheWindowFocus_FromTheNextFrame()
    {
        using var w = new AdWorld();
        var states = new List<string>();
        w.AdMob.AppStateChanged += s => states.Add($"{s}({(int)s})@{w.World.Frame}");
        w.Step(3);
        // A focus change made between frames is reported by the next step. Three frames have run,
        // so the loss is seen at frame 4 and the return at frame 5; the last step shows that
        // nothing repeats.
        w.World.SetApplicationFocus(false);
        w.World.SetApplicationFocus(false); // no change, no event
        Assert.Empty(states);
        w.Step();
        w.World.SetApplicationFocus(true);
        w.Step(2);

        Assert.Equal(["Background(0)@4", "Foreground(1)@5"], states);
    }
}
