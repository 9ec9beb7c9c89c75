/*
 * Checks the MAX-style ads from initialisation through loading and showing to closing. Most tests
 * call InitMax, record the events of a format, load a unit, step about a second, show it, and
 * compare w.Events with an ordered list. Outcomes come from the settings unless a script queued
 * for the network and format decides them. One card serves the full-screen formats, so only one ad
 * can be up at a time.
 */
namespace CoilRush.Engine.Tests.Services;

public sealed class MaxAdsTests
{
    [Fact]
    public void Initialise_ReportsTheConfiguredCountry_OncePerCallAfterItFinishes_AndFromTheFrame()
    {
        using var w = new AdWorld(s => s.Ads.Max.Country = "DE");
        var got = new List<string>();
        w.Max.SdkInitialized += c => got.Add($"{c.CountryCode}@{w.World.Frame}");
        w.Max.SetSdkKey(AdWorld.SdkKey);
        w.Max.InitializeSdk();
        // A second call while the first is still running leads to no second report: one entry is
        // expected at frame 30.
        w.Max.InitializeSdk();
        Assert.Empty(got); // never from inside the call

        w.Seconds(2);
        // Time runs at 60 frames a second, so 0.5 s is frame 30. The 2 s end at frame 120, which
        // puts the later report at 121.
        Assert.Equal(["DE@30"], got); // 0.5 s of real time
        Assert.Equal("DE", w.Max.Configuration!.CountryCode);

        // A caller that comes once it has finished (a second ad service) is told again, from the frame.
        w.Max.InitializeSdk();
        Assert.Single(got);
        w.Step();
        Assert.Equal(["DE@30", "DE@121"], got);
    }

    /// <summary>
    /// The first count equals the format's countdown in seconds. Only the rewarded format has
    /// RewardReceived, and it comes before Hidden.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, "Close in 5", new[] { "Interstitial.Loaded", "Interstitial.Displayed", "Interstitial.RevenuePaid:0.01", "Interstitial.Hidden" })]
    [InlineData(AdFormat.AppOpen, "Close in 3", new[] { "AppOpen.Loaded", "AppOpen.Displayed", "AppOpen.RevenuePaid:0.005", "AppOpen.Hidden" })]
    [InlineData(AdFormat.Rewarded, "Reward in 10", new[] { "Rewarded.Loaded", "Rewarded.Displayed", "Rewarded.RevenuePaid:0.02", "Rewarded.RewardReceived", "Rewarded.Hidden" })]
    public void AFullScreenAd_LoadsAfterItsDelay_ShowsACardWithACountdown_ThenItsCloseControl(AdFormat format, string firstCount, string[] events)
    {
        using var w = new AdWorld().InitMax();
        w.Record(w.Max.EventsOf(format));
        var countdown = w.Services.Settings.Ads.For(AdNetwork.Max, format).Countdown;

        w.Max.Load(format, AdWorld.MaxUnit);
        // The load takes about 1 s: not ready at 0.9 s, ready at 1.1 s.
        w.Seconds(0.9);
        Assert.False(w.Max.IsReady(format, AdWorld.MaxUnit));
        w.Seconds(0.2);
        Assert.True(w.Max.IsReady(format, AdWorld.MaxUnit));

        w.Max.Show(format, AdWorld.MaxUnit, "level_end");
        Assert.True(w.CardShown); // at once, so the game cannot run a frame under it
        w.Step();
        Assert.Equal(firstCount, w.Countdown);
        Assert.False(w.CloseShown);
        Assert.False(w.ClickClose());
        Assert.False(w.Max.IsReady(format, AdWorld.MaxUnit)); // a show uses the ad up

        // One frame has already passed since the show. For a 5 s countdown this reaches about 4.92
        // s, just before the close control, and the next 0.2 s reach about 5.12 s, just after it.
        w.Seconds(countdown - 0.1);
        Assert.False(w.CloseShown);
        w.Seconds(0.2);
        Assert.True(w.CloseShown);
        Assert.Same(w.Services.CardCloseButton, UIPath.Get<UIButton>(w.World, "AdOverlay/Card/Panel/Close"));
        Assert.True(w.ClickClose());
        w.Step();

        Assert.False(w.CardShown);
        Assert.Equal(events, w.Events);
        Assert.Equal(1, w.Services.ShownCount(AdNetwork.Max, format));
    }

    /// <summary>
    /// Each case queues outcomes, then lists the events they must cause. Fill and NoFill answer a
    /// load; DisplayFailure, CloseEarly and WatchToEnd answer a show. The last case queues a load,
    /// a show and another load, so its second load fails with NoFill.
    /// </summary>
    public static TheoryData<string, Action<AdScript>, string[]> Scripts => new()
    {
        { "no fill", s => s.NoFill(AdErrorCode.Timeout), ["Rewarded.LoadFailed:Timeout"] },
        { "display failure", s => s.Fill().DisplayFailure(), ["Rewarded.Loaded", "Rewarded.DisplayFailed:DisplayFailed"] },
        { "closed early", s => s.Fill().CloseEarly(2f), ["Rewarded.Loaded", "Rewarded.Displayed", "Rewarded.RevenuePaid:0.02", "Rewarded.Hidden"] },
        { "watched to the end", s => s.Fill().WatchToEnd(), ["Rewarded.Loaded", "Rewarded.Displayed", "Rewarded.RevenuePaid:0.02", "Rewarded.RewardReceived", "Rewarded.Hidden"] },
        { "then the settings", s => s.Fill().WatchToEnd().NoFill(), ["Rewarded.Loaded", "Rewarded.Displayed", "Rewarded.RevenuePaid:0.02", "Rewarded.RewardReceived", "Rewarded.Hidden", "Rewarded.LoadFailed:NoFill"] },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void ScriptedOutcomes_DecideTheNextLoadAndShow_InOrder(string name, Action<AdScript> script, string[] events)
    {
        using var w = new AdWorld().InitMax();
        w.Record(w.Max.Rewarded);
        script(w.Services.Script(AdNetwork.Max, AdFormat.Rewarded));

        w.Max.LoadRewardedAd(AdWorld.MaxUnit);
        w.Seconds(1.1);
        // After a scripted NoFill there is nothing to show, and showing anyway would add a failure
        // event to the list.
        if (w.Max.IsRewardedAdReady(AdWorld.MaxUnit)) w.Max.ShowRewardedAd(AdWorld.MaxUnit);
        // Nobody clicks the close control here, so the scripted card has to go by itself; 11 s
        // cover the 10 s countdown.
        w.Seconds(11); // the whole card, and more
        Assert.False(w.CardShown);
        if (name == "then the settings")
        {
            w.Max.LoadRewardedAd(AdWorld.MaxUnit);
            w.Seconds(1.1);
        }

        Assert.Equal(events, w.Events);
    }

    /// <summary>
    /// The name selects the setup inside the test. The last value is the start of the one error
    /// line expected in the log, or null when the failure must leave none.
    /// </summary>
    public static TheoryData<string, AdErrorCode, string?> LoadFailures => new()
    {
        { "offline", AdErrorCode.NetworkError, null },
        { "malformed unit", AdErrorCode.InvalidUnit, "MAX Interstitial ad unit id '0123456789ABCDEF' is malformed" },
        { "malformed key", AdErrorCode.InvalidSdkKey, "MAX SDK key is malformed" },
        { "before initialised", AdErrorCode.NotInitialized, null },
        { "fill rate 0", AdErrorCode.Timeout, null },
    };

    [Theory]
    [MemberData(nameof(LoadFailures))]
    public void ALoadThatCannotFill_FailsWithItsNamedCode(string name, AdErrorCode code, string? errorLine)
    {
        using var w = new AdWorld(s =>
        {
            s.Offline = name == "offline";
            s.Ads.Max.For(AdFormat.Interstitial).FillRate = name == "fill rate 0" ? 0f : 1f;
            s.Ads.Max.For(AdFormat.Interstitial).FailureCode = AdErrorCode.Timeout;
        });
        w.Record(w.Max.Interstitial);
        w.Max.SetSdkKey(name == "malformed key" ? "short" : AdWorld.SdkKey);
        // Without initialisation a full-screen load fails at once with NotInitialized, unlike a
        // banner, which waits for it.
        if (name != "before initialised") w.InitMax();
        // InitMax has just put the valid key in place, so the short one is set again. The failure
        // therefore comes from the key present when the load is made.
        if (name == "malformed key") w.Max.SetSdkKey("short");
        var unit = name == "malformed unit" ? "0123456789ABCDEF" : AdWorld.MaxUnit;

        w.Max.LoadInterstitial(unit);
        w.Seconds(1.1);
        w.Max.LoadInterstitial(unit); // a second try fails the same way, with no second error line
        w.Seconds(1.1);

        Assert.Equal([$"Interstitial.LoadFailed:{code}", $"Interstitial.LoadFailed:{code}"], w.Events);
        // Status is kept by network, format and unit id, so the malformed id has an entry too.
        Assert.Equal(AdLoadState.Failed, w.Services.StatusOf(AdNetwork.Max, AdFormat.Interstitial, unit)!.State);
        var errors = w.World.Log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        if (errorLine == null) Assert.Empty(errors);
        else Assert.StartsWith(errorLine, Assert.Single(errors).Text, StringComparison.Ordinal);
        // Of these cases only "offline" may make the device report no internet.
        Assert.Equal(name == "offline", !w.World.GetService<Device>()!.InternetReachable);
    }

    [Fact]
    public void ASecondShowWhileACardIsUp_FailsAsAlreadyShowing_AndKeepsItsAdReady()
    {
        using var w = new AdWorld().InitMax();
        w.Record(w.Max.Interstitial).Record(w.Max.Rewarded);
        w.Max.LoadInterstitial(AdWorld.MaxUnit);
        // A different unit in a different format, so the refusal can only come from the card being
        // up.
        w.Max.LoadRewardedAd(AdWorld.MaxUnit2);
        w.Seconds(1.1);
        // Drops the two Loaded events, leaving only what the shows cause.
        w.Events.Clear();

        w.Max.ShowInterstitial(AdWorld.MaxUnit);
        w.Max.ShowRewardedAd(AdWorld.MaxUnit2);
        w.Step();

        Assert.Equal(["Interstitial.Displayed", "Interstitial.RevenuePaid:0.01", "Rewarded.DisplayFailed:AlreadyShowing"], w.Events);
        // The refused show does not use the ad up, so it can still be shown later without another
        // load.
        Assert.True(w.Max.IsRewardedAdReady(AdWorld.MaxUnit2));
        Assert.Equal((AdNetwork.Max, AdFormat.Interstitial, AdWorld.MaxUnit), w.Services.CardShowing);
    }

    [Fact]
    public void AClickOnTheCard_IsTheAdsClick_AndNotAClose()
    {
        using var w = new AdWorld().InitMax();
        w.Record(w.Max.Interstitial);
        w.Max.LoadInterstitial(AdWorld.MaxUnit);
        w.Seconds(1.1);
        w.Max.ShowInterstitial(AdWorld.MaxUnit);
        w.Step();

        // The point lies on the panel but not on the close control, so the ad reports a click and
        // the card stays.
        UiTap(w, 640, 300); // on the card's panel
        Assert.Contains("Interstitial.Clicked", w.Events);
        Assert.True(w.CardShown);
    }

    internal static void UiTap(AdWorld w, float x, float y) => UI.UiKit.Tap(w.World, new System.Numerics.Vector2(x, y));
}
