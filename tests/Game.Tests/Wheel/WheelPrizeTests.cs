/*
 * Follows a prize from the open popup to the totals, and the player out of the wheel again. The
 * tests choose the pieces with WheelKit's setup actions, so the prize is known however the wheel
 * stops, and then press the real buttons. The ad service is a MaxAdManager added to the harness's
 * world, before the wheel opens, and its request counters show which ads were asked for. The game
 * underneath has a TimeScale of 0 while the wheel is open, so claims, ads and leaving have to run
 * to their end without it.
 */
using CoilRush.Engine;
using Reward = CoilRush.Game.MiniGameController.RewardEnum;

namespace CoilRush.Game.Tests.Wheel;

/// <summary>Prizes: claiming, doubling through the rewarded wrapper, leaving with and without an interstitial, bad scene data.</summary>
public class WheelPrizeTests
{
    [Fact]
    public void Doubling_50_gold_adds_100_keeps_the_game_frozen_and_the_next_claim_pays_single()
    {
        using var g = new GameHarness(quiet: true);
        WheelKit.Ads(g, allOff: true); // the wrapper then pays at once
        var wheel = WheelKit.Open(g, WheelKit.All(Reward.Gold, 50));
        WheelKit.Spin(g);
        Assert.True(UIPath.ClickButton(g.World, LuckyWheelScene.DoubleButton));
        Assert.Equal(0f, g.World.TimeScale);
        Assert.False(UIPath.IsShown(g.World, LuckyWheelScene.Popup));
        g.Seconds(0.6);
        // The spin costs 10 and the doubled prize pays 2 × 50: 100 - 10 + 100 = 190.
        Assert.Equal(190, wheel.totalGold);
        Assert.Equal("190", WheelKit.Label(g, "Gold"));
        // The multiplier has to be back at 1 here, or the next claim would pay double as well.
        Assert.Equal(1, wheel.rewardMultiplier);

        WheelKit.Spin(g);
        WheelKit.Claim(g);
        // The second round pays the prize once: 190 - 10 + 50 = 230.
        Assert.Equal(230, wheel.totalGold);
        Assert.Equal(230, MyPlayerPrefs.GetInt("totalGold"));
        var record = WheelKit.Record(g);
        // A doubled prize counts as a claim too, so two spins give two claims, one of them
        // doubled.
        Assert.Equal((2, 2, 1), (record.spins, record.claims, record.doubled));
        Assert.Equal(0, g.World.Log.ExceptionsCaught);
    }

    [Theory]
    [InlineData(true)]   // an ad service with nothing to show: the not-available notice
    [InlineData(false)]  // no ad service: the wrapper's loading panel only
    public void When_no_ad_pays_the_popup_stays_open_and_the_single_prize_can_still_be_claimed(bool service)
    {
        using var g = new GameHarness(quiet: true);
        MaxAdManager? ads = service ? WheelKit.Ads(g) : null;
        var wheel = WheelKit.Open(g, WheelKit.All(Reward.Gem2, 4));
        WheelKit.Spin(g);
        Assert.True(UIPath.ClickButton(g.World, LuckyWheelScene.DoubleButton));
        // Long enough for the loading panel to run out and the wrapper to give up. Only then does
        // an open popup show that the prize outlived the failed ad.
        g.Seconds(1.5);
        Assert.True(UIPath.IsShown(g.World, LuckyWheelScene.Popup));
        Assert.Equal(service ? 1 : 0, ads?.rewardedRequests ?? 0);
        Assert.Equal(0f, g.World.TimeScale);
        WheelKit.Claim(g);
        Assert.Equal(4, wheel.totalGem2);
        Assert.Equal(0, WheelKit.Record(g).doubled);
    }

    [Fact]
    public void The_doubles_loading_panel_and_the_not_available_notice_come_over_the_wheel_and_Esc_waits_with_the_video()
    {
        using var g = new GameHarness(quiet: true);
        WheelKit.Ads(g); // nothing to show in its first second
        var wheel = WheelKit.Open(g, WheelKit.All(Reward.Gem2, 4));
        WheelKit.Spin(g);
        Assert.True(UIPath.ClickButton(g.World, LuckyWheelScene.DoubleButton));
        // Two steps in, the request is still pending, so the loading panel is caught before the
        // notice replaces it.
        g.Step(2);
        Assert.True(UIPath.IsShown(g.World, "UI/WatchAdLoadingPanel"));
        var drawn = Drawn(g);
        Assert.Contains("Loading video…", drawn);
        Assert.DoesNotContain("CLAIM", drawn); // its shade hides the wheel
        // Esc waits with the video: it neither takes the single prize nor leaves the wheel.
        g.Press("Esc");
        Assert.True(UIPath.IsShown(g.World, LuckyWheelScene.Popup));
        Assert.Equal(0, wheel.totalGem2);

        g.Seconds(1.2);
        Assert.True(UIPath.IsShown(g.World, Hud.AdNotAvailablePath));
        drawn = Drawn(g);
        // Later in the list means drawn on top. A missing notice has index -1 and fails the
        // comparison too.
        Assert.True(drawn.IndexOf("Video not available right now") > drawn.IndexOf("CLAIM"), "the notice is not drawn over the wheel");
        WheelKit.Claim(g);
        Assert.Equal(4, wheel.totalGem2);
    }

    /// <summary>The texts drawn this frame, in draw order.</summary>
    private static List<string> Drawn(GameHarness g)
    {
        var commands = new List<UIDrawCommand>();
        UISystem.Of(g.World).CollectDrawCommands(commands);
        // Only text commands count. Their order is kept, because the callers compare positions in
        // the list as well as contents.
        return commands.Where(c => c.Kind == UIDrawKind.Text && c.Text != null).Select(c => c.Text!).ToList();
    }

    [Theory]
    // spins before leaving, whether the last prize is still in the popup, leaving with the ad, interstitials shown
    [InlineData(0, false, true, 1)]
    [InlineData(1, false, true, 0)]
    [InlineData(1, true, true, 0)]
    [InlineData(0, false, false, 0)]
    public void Leaving_after_a_prize_popup_shows_no_interstitial(int spins, bool popupOpen, bool withAd, int interstitials)
    {
        using var g = new GameHarness(quiet: true);
        var ads = WheelKit.Ads(g);
        var wheel = WheelKit.Open(g);
        for (int i = 0; i < spins; i++)
        {
            WheelKit.Spin(g);
            // With popupOpen the prize stays unclaimed, so the wheel is left from behind its open
            // popup.
            if (!popupOpen) WheelKit.Claim(g);
        }
        // The Close button is the way out that may show an interstitial, and UnloadMiniGame is the
        // one that does not. Only the first can raise the request count, and only when no spin
        // came before it.
        if (withAd) Assert.True(UIPath.ClickButton(g.World, LuckyWheelScene.CloseButton));
        else wheel.UnloadMiniGame();
        // A second press while it leaves changes nothing.
        wheel.UnloadMiniGameWithAd();
        g.Seconds(0.7);
        Assert.Equal(interstitials, ads.interstitialRequests);
        Assert.Null(MiniGameController.ins);
        Assert.Equal(1f, g.World.TimeScale);
        // The menu's native ad, shown under the wheel, pays with its own report line.
        Assert.Empty(Autoplay.Errors(g, Autoplay.RevenueReports));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_ad_service_opens_the_wheel_only_when_the_internet_is_reachable(bool online, bool opens)
    {
        using var g = new GameHarness(quiet: true);
        var ads = WheelKit.Ads(g);
        g.World.GetService<Device>()!.InternetReachable = online;
        g.Step();
        // The button is pressed directly because WheelKit.Open throws when no wheel appears, which
        // is the expected result offline.
        Assert.True(UIPath.ClickButton(g.World, Hud.LuckyWheelButton));
        g.Step();
        Assert.Equal(opens, MiniGameController.ins != null);
        Assert.True(ads.isShowingAd);
        Assert.Equal(!online, g.World.Log.Contains("Not Connected to Internet"));
        // A refused opening must leave the menu running at 1. Only a wheel that really opened may
        // freeze it.
        Assert.Equal(opens ? 0f : 1f, g.World.TimeScale);
        // Offline the press is answered on screen, not only in the log.
        var notice = GameManager.instance!.adNotAvailable!.GameObject;
        Assert.Equal(!online, notice.ActiveInHierarchy);
        if (!online) Assert.Equal(GameManager.WheelNeedsInternet, GameManager.instance.adNotAvailableText!.Text);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(0)]
    public void A_wheel_of_other_than_eight_pieces_is_not_built_logs_one_error_and_never_turns(int count)
    {
        using var g = new GameHarness(quiet: true);
        // Two default sets make 16 pieces, enough for Take to cut a wheel of 7, 9 or 0.
        var wheel = WheelKit.Open(g, c => c.PiecesOfWheel = WheelPieces.Default().Concat(WheelPieces.Default()).Take(count).ToArray());
        Assert.Single(Autoplay.Errors(g));
        Assert.Contains(count + " pieces", Autoplay.Errors(g)[0]);
        Assert.Equal(0, wheel.wheelParent!.ChildCount);
        Assert.False(UIPath.ClickButton(g.World, LuckyWheelScene.TurnButton));
        // Calling TurnWheel directly goes round the button, so the refusal has to hold in the
        // controller as well.
        wheel.TurnWheel();
        g.Seconds(3);
        Assert.False(wheel.isStarted);
        // The untouched 100 shows that the refused turn was not charged either.
        Assert.Equal(100, wheel.totalGold);
        Assert.Equal(0, g.World.Log.ExceptionsCaught);
        // It can still be left.
        Assert.True(UIPath.ClickButton(g.World, LuckyWheelScene.CloseButton));
        g.Seconds(0.7);
        Assert.Null(MiniGameController.ins);
    }

    [Theory]
    [InlineData(42, 1)]  // no category of the wheel: one error line
    [InlineData(0, 0)]   // None: nothing to say
    public void A_piece_of_no_known_category_pays_nothing_but_closes_like_any_other(int category, int errors)
    {
        using var g = new GameHarness(quiet: true);
        // The order matters: All replaces the piece array and Always then sets the chances on the
        // new pieces. The other way round, the chances would be lost with the old array.
        var wheel = WheelKit.Open(g, WheelKit.All((Reward)category, 25).Then(WheelKit.Always(2)));
        // The log counts pieces from 1, so index 2 appears as piece 3.
        Assert.Equal(errors, Autoplay.Errors(g).Count(e => e.Contains("piece 3", StringComparison.Ordinal)));
        WheelKit.Spin(g);
        WheelKit.Claim(g);
        Assert.False(UIPath.IsShown(g.World, LuckyWheelScene.Popup));
        Assert.True(wheel.turnButton!.Interactable);
        Assert.True(wheel.confetiEffect!.IsPlaying);
        // Only the price of the spin moved: 100 - 10 = 90 gold, and the other totals stay at 0.
        Assert.Equal((90, 0, 0, 0, 0, 0, 0, 0), (wheel.totalGold, wheel.totalEnergy, wheel.totalLife, wheel.totalMoney, wheel.totalGem1, wheel.totalGem2, wheel.totalGem3, wheel.totalGem4));
        Assert.Equal(0, g.World.Log.ExceptionsCaught);
    }

    [Fact]
    public void Claiming_plays_the_prizes_confetti_on_real_time_and_counts_its_counter_up()
    {
        using var g = new GameHarness(quiet: true);
        var wheel = WheelKit.Open(g, WheelKit.All(Reward.Money, 100));
        WheelKit.Spin(g);
        Assert.True(UIPath.ClickButton(g.World, LuckyWheelScene.ClaimButton));
        var fx = wheel.confetiEffect!;
        Assert.Same(WheelArt.Confetti(Reward.Money), fx.Texture);
        g.Step(10);
        Assert.True(fx.IsPlaying);
        // A particle this far out after ten steps shows that the confetti moves although the
        // game's time stands still.
        Assert.Contains(fx.Particles.ToArray(), p => p.Position.Y < -50f);
        var money = int.Parse(WheelKit.Label(g, "Money"));
        // Ten steps are about 0.17 s, so the counter must be on its way: above 0 but short of 100.
        Assert.InRange(money, 1, 99);
        g.Seconds(0.5);
        Assert.Equal("100", WheelKit.Label(g, "Money"));
        g.Seconds(2);
        // More than 2.5 s after the claim the burst is over, so the effect plays once and does not
        // loop.
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Only_the_counters_of_categories_on_the_wheel_show_and_a_None_piece_hides_the_counter_at_its_own_index()
    {
        using var g = new GameHarness(quiet: true);
        // None sits at index 5, which in the order of the rows below is the counter of Gem2. Gem2
        // is on piece 0, so its counter is handled before the None piece is reached.
        Reward[] wheelOrder = [Reward.Gem2, Reward.Gold, Reward.Energy, Reward.Life, Reward.Money, Reward.None, Reward.Gem1, Reward.Gem3];
        WheelKit.Open(g, c => c.PiecesOfWheel = wheelOrder.Select(r => WheelPieces.Piece(r, 1, 100, "#FFFFFF")).ToArray());
        g.Step();
        string[] rows = ["Gold", "Energy", "Life", "Money", "Gem1", "Gem2", "Gem3", "Gem4"];
        // Gem2, shown by piece 0, is hidden again by the None at index 5; Gem4 is on no piece.
        Assert.Equal(["Gold", "Energy", "Life", "Money", "Gem1", "Gem3"], rows.Where(r => UIPath.IsShown(g.World, $"{LuckyWheelScene.Totals}/{r}")));
    }
}
