using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Services;

/// <summary>The ad service's loads: its start-up timeline, the growing retry delays, and the reload after a failed display.</summary>
public sealed class AdLoadingTests
{
    /// <summary>Seven failed loads in a row, a success, a display failure and one more failed load.</summary>
    public static TheoryData<AdFormat, string, string> Formats => new()
    {
        { AdFormat.Interstitial, "Interstitial failed to load with error code: NoFill", "Loading..." },
        { AdFormat.Rewarded, "Rewarded ad failed to load with error code: NoFill", "Loading Rewarded Ad..." },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void FailedLoadsAreRetriedAfter2To64Seconds_ADisplayFailureReloadsAtOnce_AndASuccessStartsAgainAt2(AdFormat format, string failed, string loading)
    {
        using var w = new AdServiceWorld(s => s.Ads.Max.For(format).LoadDelay = 0f);
        w.Services.Script(AdNetwork.Max, format)
            .NoFill().NoFill().NoFill().NoFill().NoFill().NoFill().NoFill()
            .Fill().NoFill()
            .DisplayFailure();
        w.Started();
        bool ready() => format == AdFormat.Interstitial ? w.Services.Max.IsInterstitialReady(AdsIDS.MaxInterstitialAdID) : w.Ads.IsRewardReady();
        w.Until(ready, 260, "the eighth load's fill");
        Assert.Equal(0, format == AdFormat.Interstitial ? w.Ads.interstitialRetryAttempt : w.Ads.rewardedRetryAttempt);

        if (format == AdFormat.Interstitial) w.Ads.ShowGamePlayInterstitial();
        else w.Ads.ShowRewardedAd(() => { });
        w.Seconds(70);

        // Each failure's retry is the next "loading" line after it; the display failure's reload comes at once.
        var lines = w.World.Log.Lines;
        var delays = new List<double>();
        for (int i = 0; i < lines.Count; i++)
        {
            bool fail = lines[i].Text == failed, display = lines[i].Text.Contains("failed to display", StringComparison.Ordinal);
            if (!fail && !display) continue;
            var next = lines.Skip(i + 1).First(l => l.Text == loading);
            delays.Add(Math.Round((next.Frame - lines[i].Frame) / 60.0, 1));
        }
        Assert.Equal([2, 4, 8, 16, 32, 64, 64, 0, 2], delays);
        Assert.Equal(8, w.Ads.loadFailures);
    }

    [Fact]
    public void TheStartUpTimeline_LoadsAdMobThenMaxForEachFullScreenFormat_AfterMaxHasInitialised()
    {
        using var w = new AdServiceWorld();
        var at = new Dictionary<string, double>();
        string[] steps = ["MAX SDK Initialized", "Loading the interstitial ad.", "Loading...", "Loading the rewarded interstitial ad.", "Loading Rewarded Ad...", "maxAppOpenPriorty False"];
        w.Seconds(10);
        foreach (var step in steps) at[step] = Math.Round(w.Lines(step)[0].Frame / 60.0, 1);

        var init = at["MAX SDK Initialized"];
        Assert.Equal(1.5, init, 1); // the init call 1 s after start, MAX's own half second
        Assert.Equal(
            [0.0, 3.0, 4.0, 5.0, 6.0, 1.5],
            steps.Select(s => Math.Round(at[s] - init, 1)).ToArray());
        Assert.False(w.World.GetService<Device>()!.ScreenSleepAllowed);
        Assert.True(w.Ads.isBannerInitialize);
    }
}
