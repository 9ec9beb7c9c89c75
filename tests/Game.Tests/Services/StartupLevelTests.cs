/*
 * Runs the game from its start-up scene with the ad service alive, through the scene change and
 * then through levels that show ad cards. The long test is one continuous story: revive,
 * multiplied payout, plain payout, then a comparison of the final report with the analytics file.
 * Its steps depend on the coins and ad counts left by earlier ones, so adding or moving a step
 * changes the totals at the end. CloseWhenItShows handles the cards, and Boards drives the level
 * to its screens.
 */
using System.Text.Json;
using CoilRush.Engine;
using CoilRush.Game;
using CoilRush.Game.Tests.Level;

namespace CoilRush.Game.Tests.Services;

/// <summary>The game as the window starts it: the start-up scene with the ad service, then levels with real ad cards.</summary>
public sealed class StartupLevelTests
{
    /// <summary>
    /// Looked up on every use because a reload replaces the manager; a stored reference would go on
    /// pointing to the old level.
    /// </summary>
    private static GameplayManager Gp => GameplayManager.instance!;

    /// <summary>
    /// Checks that the card is of the expected format, waits up to 12 seconds for its close control
    /// and clicks it. The two extra frames let the effects of closing run before the caller
    /// asserts. A card must already be up, or the format check fails.
    /// </summary>
    private static void CloseWhenItShows(GameHarness g, AdFormat format)
    {
        var s = g.Services!;
        Assert.Equal(format, s.CardShowing?.Format);
        g.Until(() => s.CardCloseButton != null, 12, $"the {format} card's close control");
        s.CardCloseButton!.Click();
        g.Step(2);
    }

    [Fact]
    public void TheStartUpSceneHandsOverToTheGameAfterASecond_KeepingTheAdService()
    {
        using var g = new GameHarness(ads: true);
        Assert.Equal((StartupScene.Name, StartupScene.BuildIndex), (g.World.Scenes.ActiveScene.Name, g.World.Scenes.ActiveScene.BuildIndex));
        var ads = MaxAdManager.Instance!;
        Assert.Same(ads.GameObject.GetComponent<AdmobManager>(), ads.admobManager);
        // Brackets the one-second handover: still the start-up scene at 0.9 seconds, the game
        // scene by 1.1.
        g.Seconds(0.9);
        Assert.Equal(StartupScene.Name, g.World.Scenes.ActiveScene.Name);
        g.Seconds(0.2);
        Assert.Equal(GameScene.Name, g.World.Scenes.ActiveScene.Name);
        Assert.Same(ads, MaxAdManager.Instance);
        // Living in the persistent scene is what carries the ad manager through the scene change.
        Assert.Same(g.World.Scenes.Persistent, ads.GameObject.Scene);
        // The attribution stand-in started with the (empty) key of services.json, its revenue module a second later.
        Assert.True(g.World.Log.Contains("AppsFlyer started with developer key \"\" and app id \"\""));
        Assert.True(g.Services!.AppsFlyer.IsAdRevenueStarted);
    }

    [Fact]
    public void ALevelFromTheStartUpScene_RevivesThroughTheCard_TakesTheMultipliedCollection_AndTheNextReloadsUnderTheInterstitial()
    {
        using var g = new GameHarness(ads: true);
        var s = g.Services!;
        var ads = MaxAdManager.Instance!;
        // Both ads are awaited up front, so that the revive and the later interstitial do not
        // depend on load timing.
        g.Until(() => ads.IsRewardReady() && s.Max.IsInterstitialReady(AdsIDS.MaxInterstitialAdID), 15, "MAX rewarded and interstitial ads");

        // The revive offer through the rewarded card: its countdown stands while the card is up.
        g.Play();
        g.Seconds(1);
        Boards.Die(g);
        Assert.True(UIPath.ClickButton(g.World, BoardScreens.ReviveButton));
        g.Seconds(0.6);
        // Read once the rewarded card is due, to be compared five seconds later. An unchanged
        // number shows that the offer cannot run out while the player watches the ad.
        var count = g.Label(BoardScreens.RevivePanel + "/Body/Dial/Count").Text;
        g.Seconds(5);
        Assert.StartsWith("Reward in ", g.Label("AdOverlay/Card/Panel/Countdown").Text, StringComparison.Ordinal);
        Assert.Equal(count, g.Label(BoardScreens.RevivePanel + "/Body/Dial/Count").Text);
        g.Until(() => s.CardCloseButton != null, 6, "the rewarded card's close control");
        Assert.Equal("revive", Gp.phase); // MAX pays when the card closes
        CloseWhenItShows(g, AdFormat.Rewarded);
        Assert.Equal("arena", Gp.phase);
        g.Seconds(1);
        Assert.False(g.Player.isDead);

        // The multiplied collection through a second rewarded card.
        Boards.OpenLevelComplete(g);
        g.Seconds(1.7);
        // The first card used up the loaded ad, so the button has to wait for the next one.
        g.Until(() => ads.IsRewardReady(), 5, "the next MAX rewarded ad");
        Assert.True(UIPath.ClickButton(g.World, BoardScreens.MultiplyButton));
        var multiplied = UIPath.Get<CoinMulAd>(g.World, BoardScreens.MultiplyButton)!.mulAmount;
        Assert.InRange(multiplied, 2000, 5000);
        g.Seconds(0.6);
        CloseWhenItShows(g, AdFormat.Rewarded);
        // Kept to detect the reload: the wait ends when the static instance is no longer this
        // object.
        var first = Gp;
        g.Until(() => GameplayManager.instance != first, 3, "the reload after the payout");
        // With a multiplied payout of 3000 the balance is 5000 here, and 6000 after the plain
        // collection below adds its 1000.
        Assert.Equal(2000 + multiplied, MyPlayerPrefs.getCoins());

        // The plain collection: its interstitial comes and the payout reloads the level under it.
        g.Play();
        g.Seconds(1);
        Boards.OpenLevelComplete(g);
        g.Seconds(1.7);
        Assert.True(UIPath.ClickButton(g.World, BoardScreens.CollectButton));
        g.Seconds(0.7);
        Assert.Equal((AdNetwork.Max, AdFormat.Interstitial), (s.CardShowing!.Value.Network, s.CardShowing.Value.Format));
        var second = Gp;
        g.Seconds(1.5);
        // The level has been replaced and is back at the menu while the interstitial is still
        // showing and time is held. The reload therefore must not wait for the card to close.
        Assert.NotSame(second, Gp);
        Assert.Equal("menu", Gp.phase);
        Assert.True(s.IsCardShowing);
        Assert.True(g.World.IsTimeHeld);
        CloseWhenItShows(g, AdFormat.Interstitial);
        Assert.Equal(2000 + multiplied + 1000, MyPlayerPrefs.getCoins());

        // The report and analytics.jsonl tell the same story.
        var report = GameBootstrap.Report(g.World);
        var ad = (Dictionary<string, object?>)report["ads"]!;
        var shown = (Dictionary<string, object?>)ad["shown"]!;
        Assert.Equal(2, ((Dictionary<string, object?>)shown["rewarded"]!)["max"]);
        Assert.Equal(1, ((Dictionary<string, object?>)shown["interstitial"]!)["max"]);
        // Requests, grants and refusals: the revive and the multiplied payout each asked once and
        // were paid once. The interstitial is not counted here.
        Assert.Equal((2, 2, 0), ((int)ad["rewardedRequests"]!, (int)ad["rewardsGranted"]!, (int)ad["adNotAvailable"]!));
        Assert.Equal("admob collapsible banner", ad["banner"]);
        Assert.Null(ad["mrec"]);
        var analytics = (Dictionary<string, object?>)report["analytics"]!;
        var lines = File.ReadAllLines(Path.Combine(g.DataDir, AnalyticsFile.FileName)).Select(l =>
        {
            using var doc = JsonDocument.Parse(l);
            return (kind: doc.RootElement.GetProperty("kind").GetString(), name: doc.RootElement.GetProperty("name").GetString());
        }).ToList();
        // Impressions are also of kind "event", so they are left out here and compared with their
        // own counter on the next line.
        Assert.Equal(lines.Count(l => l.kind == "event" && l.name != "ad_impression"), analytics["events"]);
        Assert.Equal(lines.Count(l => l.name == "ad_impression"), analytics["adImpressions"]);
        Assert.Equal(lines.Count(l => l.kind == "adRevenue"), analytics["revenueRecords"]);
        Assert.Equal(2, lines.Count(l => l.name == "af_rewarded_Display"));
        Assert.Equal(1, lines.Count(l => l.name == "af_inters_Display"));
        Assert.True((int)analytics["adImpressions"]! >= 3); // the three cards, and the banner's
    }
}
