/*
 * Presses the balance labels and rewarded offers of the menu, the level and the skin shop by their
 * UI paths, then reads back the saved values, the labels and the report's count of paid offers.
 * Tests that need an ad service in place mostly start from Menu, which returns a running harness
 * that the test must dispose. The usual order is a click, then Rewarded to play the ad service's
 * callback, then a wait for the offer's own delay, then the checks. MyPlayerPrefs,
 * GameManager.instance and GameplayManager.instance are reached statically, so they take no
 * harness argument.
 */
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Progression;

/// <summary>The balance labels and the rewarded offers, pressed as a player does.</summary>
public class OfferTests
{
    /// <summary>
    /// One offer, two labels: the button that opens the panel and the panel itself must show the
    /// same amount.
    /// </summary>
    private const string OpenerAmount = MenuOffers.FreeCoinsButton + "/Amount";
    private const string PanelAmount = "UI/AdPanel/Body/Amount";

    private static GameplayManager Gp => GameplayManager.instance!;

    /// <summary>The menu with the ad service present; remote config's two switches as given.</summary>
    private static (GameHarness g, MaxAdManager ads) Menu(bool sideRewards = false, bool allAdsOff = false, int coins = 2000, Action<KeyValueStore>? save = null)
    {
        // A save without ownCoins starts at 2000, so the key is written only for another amount; 0
        // counts as one and is written. The caller's own keys go in last.
        var g = new GameHarness(prepareSave: s =>
        {
            if (coins != 2000) s.SetInt("ownCoins", coins);
            save?.Invoke(s);
        });
        // The service and both its switches are in place before the step, so the first frame that
        // sees the service also sees the switches. A test that needs a switch to arrive late sets
        // it on the returned ads.
        var ads = new GameObject(g.World, "Ads").AddComponent<MaxAdManager>();
        ads.showsiderewards = sideRewards;
        ads.snakedisableallads4 = allAdsOff;
        g.Step();
        return (g, ads);
    }

    /// <summary>The advertisement the wrapper asked for pays out (as the ad service's callback does).</summary>
    private static void Rewarded(GameHarness g)
    {
        // A request shows either as the one-time flag or as a pending rewardAd. Without this check
        // a click that asked for nothing would go unnoticed until a later assertion failed for a
        // less obvious reason.
        Assert.True(GameManager.instance!.oneTimeWatchAdClicked || GameManager.instance.rewardAd != null, "no advertisement was asked for");
        g.Seconds(0.6); // the loading panel, then the ad service is asked
        GameManager.instance.callRewardFunc();
    }

    /// <summary>
    /// The counts are keyed by the offer's class name, hence nameof at the callers. IsType makes a
    /// changed report shape fail here instead of returning null.
    /// </summary>
    private static Dictionary<string, object?> Paid(GameHarness g) =>
        Assert.IsType<Dictionary<string, object?>>(Assert.IsType<Dictionary<string, object?>>(GameBootstrap.Report(g.World)["offers"])["paid"]);

    // ---- balance labels ----

    [Fact]
    public void BalanceLabels_OnTheMenuAndTheLevelComplete_ShowTheStoreAbbreviatedAndFollowEveryChange()
    {
        // 1,500,000 - 1,499,001 = 999 and 12,345 - 12,000 = 345, so both balances cross from an
        // abbreviated form to plain digits.
        using var g = new GameHarness(prepareSave: s => { s.SetInt("ownCoins", 12_345); s.SetInt("ownGems", 1_500_000); });
        g.Step();
        Assert.Equal("12.3K", g.Label("UI/MainMenu/CoinsText").Text);
        Assert.Equal("1.5M", g.Label("UI/MainMenu/GemsText").Text);
        MyPlayerPrefs.addCoins(-12_000);
        MyPlayerPrefs.addGems(-1_499_001);
        Assert.Equal("12.3K", g.Label("UI/MainMenu/CoinsText").Text); // no refresh asked for yet
        // One call for each currency refreshes the menu's label and the level-complete screen's
        // label, though this test never opens that screen.
        Gp.updateCoins();
        Gp.updateGems();
        Assert.Equal("345", g.Label("UI/MainMenu/CoinsText").Text);
        Assert.Equal("999", g.Label("UI/MainMenu/GemsText").Text);
        Assert.Equal("345", g.Label(BoardScreens.LevelComplete + "/CoinsText").Text);
        Assert.Equal("999", g.Label(BoardScreens.LevelComplete + "/GemsText").Text);
    }

    // ---- free coins ----

    [Theory]
    // start level, magnet level, what the offer shows and pays
    [InlineData(1, 1, "1.5K", 1500)]
    [InlineData(2, 1, "2K", 2000)]
    [InlineData(3, 4, "4K", 4000)]
    public void FreeCoins_ShowsAndPays_StartLevelPlusMagnetLevelTimes500Plus500(int level, int magnet, string shows, int pays)
    {
        // The levels are in the save before the game starts, so the opener has to work out its
        // amount from stored values: levels 3 and 4 give (3 + 4) x 500 + 500 = 4000.
        var (g, _) = Menu(save: s => { s.SetInt("playerStartLevel", level); s.SetInt("playerStartMagnet", magnet); });
        // Locals from a deconstructed tuple can't be declared with using, so this second name is
        // what disposes the harness when the test ends.
        using var _g = g;
        Assert.Equal(shows, g.Label(OpenerAmount).Text);
        Assert.True(UIPath.ClickButton(g.World, MenuOffers.FreeCoinsButton));
        g.Seconds(0.5);
        Assert.Equal(shows, g.Label(PanelAmount).Text);
        Assert.True(UIPath.ClickButton(g.World, MenuOffers.FreeCoinsWatch));
        // Rewarded is left out on purpose: time passes with no callback. The balance must stay,
        // and the panel must stay usable for the second press below.
        g.Seconds(1.5);
        Assert.Equal(2000, MyPlayerPrefs.getCoins()); // nothing could be shown: nothing paid
        Assert.True(GameManager.instance!.adPanelParent!.Interactable);

        Assert.True(UIPath.ClickButton(g.World, MenuOffers.FreeCoinsWatch));
        Rewarded(g);
        Assert.Equal(2000 + pays, MyPlayerPrefs.getCoins());
        Assert.Equal(StringFormatNumber.FormatNumberAbbreviated(2000 + pays), g.Label("UI/MainMenu/CoinsText").Text);
        Assert.False(GameManager.instance.adPanelParent.Interactable, "the panel closes");
        Assert.Equal(1, Paid(g)[nameof(FreeCoinsAdReward)]);
    }

    /// <summary>
    /// One step takes the start level from 1 to 2, so the offer becomes (2 + 1) x 500 + 500 = 2000.
    /// With 2000 coins the step is bought on the click; with 0 the same button asks for an
    /// advertisement.
    /// </summary>
    [Theory]
    [InlineData("coins")]
    [InlineData("ad")]
    public void FreeCoins_Show2000AfterOneStartLevelStep_BoughtOrWatched(string how)
    {
        var (g, _) = Menu(coins: how == "ad" ? 0 : 2000);
        using var _g = g;
        Assert.Equal("1.5K", g.Label(OpenerAmount).Text);
        Assert.True(UIPath.ClickButton(g.World, MenuOffers.LevelButton));
        if (how == "ad") Rewarded(g);
        Assert.Equal("2K", g.Label(OpenerAmount).Text);
        Assert.Equal("2K", g.Label(PanelAmount).Text);
        // The amount held by the component is checked beside the labels, since a label could be
        // refreshed over an old amount.
        Assert.Equal(2000, UIPath.Get<FreeCoinsAdReward>(g.World, MenuOffers.FreeCoinsWatch)!.coinsToGive);
    }

    // ---- fixed coins ----

    [Fact]
    public void TheCoinOffer_PaysItsCoinsHalfASecondAfterTheReward_AndRefreshesTheUpgrades()
    {
        // 300 coins leave the level upgrade in ad mode and 800 do not, so the payout also shows
        // whether the upgrade buttons were refreshed.
        var (g, _) = Menu(coins: 300);
        using var _g = g;
        Assert.True(UIPath.Get<UpgradeManager>(g.World, MenuOffers.LevelButton)!.isAdMode);
        Assert.True(UIPath.ClickButton(g.World, MenuOffers.CoinOfferButton));
        Rewarded(g);
        // 0.4 s and then 0.15 s more put one check on each side of the half-second delay.
        g.Seconds(0.4);
        Assert.Equal(300, MyPlayerPrefs.getCoins());
        g.Seconds(0.15);
        Assert.Equal(300 + MenuOffers.CoinOfferCoins, MyPlayerPrefs.getCoins());
        Assert.Equal("800", g.Label("UI/MainMenu/CoinsText").Text);
        Assert.False(UIPath.Get<UpgradeManager>(g.World, MenuOffers.LevelButton)!.isAdMode, "the upgrade buttons are refreshed");
        Assert.Equal(1, Paid(g)[nameof(CoinGiveRewrdAd)]);
    }

    // ---- boosts ----

    [Theory]
    // the boost, then the store's value and cash level after it, and the upgrade button's price
    [InlineData(MenuOffers.LevelSideBoost, MenuOffers.LevelButton, 4f, "3.2K")]
    [InlineData(MenuOffers.MagnetSideBoost, MenuOffers.MagnetButton, 4f, "3.2K")]
    [InlineData(MenuOffers.SpeedSideBoost, MenuOffers.SpeedButton, 12f, "3.2K")]  // 15 is dropped by the store
    public void ABoostOf3_RaisesValueAndCashLevelAtOnce_TheSnakeASecondLater(string boost, string button, float value, string price)
    {
        // Side boosts stay hidden unless sideRewards is on, and the test has to click one. The
        // cash level goes from 1 to 1 + 3 = 4 in each row, which is why the rows share one price.
        var (g, _) = Menu(sideRewards: true);
        using var _g = g;
        var up = UIPath.Get<UpgradeManager>(g.World, button)!;
        Assert.True(UIPath.ClickButton(g.World, boost));
        Rewarded(g);
        Assert.Equal(value, up.value);
        Assert.Equal(4, up.cashLevel);
        // The store already holds the boost while the snake still has its old level; 1.05 s
        // carries the game just past the second it waits.
        Assert.Equal(1, g.Player.Level);
        g.Seconds(1.05);
        Assert.Equal(price, g.Label(button + "/CashBadge/Price").Text);
        Assert.Equal("LV +4", g.Label(button + "/LevelText").Text);
        // The snake is compared with the store rather than with a number, so the same two lines
        // hold whichever of the three values was boosted.
        Assert.Equal(MyPlayerPrefs.getPlayerStartLevel, g.Player.Level);
        Assert.Equal(MyPlayerPrefs.getPlayerStartSpeed, g.Player.startSpeed);
        Assert.Equal(2000, MyPlayerPrefs.getCoins());
        // A boost leaves the free-coins amount as it was until the next upgrade step.
        Assert.Equal("1.5K", g.Label(OpenerAmount).Text);
    }

    [Theory]
    // an ad service, its showsiderewards, all ads off: are the menu's side boosts shown
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, false, true)]
    [InlineData(true, true, true, false)]   // all ads off hides them with every ad button
    public void TheMenuSideBoosts_ShowOnlyWhenRemoteConfigSaysSo(bool service, bool side, bool off, bool shown)
    {
        // Built by hand because Menu always adds an ad service, and the first row needs none.
        using var g = new GameHarness();
        if (service)
        {
            var ads = new GameObject(g.World, "Ads").AddComponent<MaxAdManager>();
            ads.showsiderewards = side;
            ads.snakedisableallads4 = off;
        }
        g.Step(2);
        foreach (var b in new[] { MenuOffers.LevelSideBoost, MenuOffers.MagnetSideBoost, MenuOffers.SpeedSideBoost })
            Assert.Equal(shown, UIPath.IsShown(g.World, b));
        // The upgrade button must show in each row, so a boost that is missing can't be explained
        // by a menu that is hidden as a whole.
        Assert.True(UIPath.IsShown(g.World, MenuOffers.LevelButton));
    }

    /// <summary>
    /// The switch is on before the first frame that has the service, so the buttons are hidden. The
    /// next test turns it on after they are shown, where they stay and pay on the press.
    /// </summary>
    [Fact]
    public void WithAllAdsOffAtTheStart_EveryAdButtonIsHidden_AndTheUpgradesAndPlayStay()
    {
        var (g, _) = Menu(sideRewards: true, allAdsOff: true);
        using var _g = g;
        // The length comes first because Assert.All passes on an empty array.
        Assert.Equal(5, Gp.disableInGame.Length);
        Assert.All(Gp.disableInGame, b => Assert.False(b.ActiveInHierarchy, b.Name));
        foreach (var p in new[] { MenuOffers.FreeCoinsButton, MenuOffers.CoinOfferButton, MenuOffers.LevelSideBoost })
            Assert.False(UIPath.IsShown(g.World, p), p);
        foreach (var p in new[] { MenuOffers.LevelButton, MenuOffers.MagnetButton, MenuOffers.SpeedButton, BoardScreens.PlayButton })
            Assert.True(UIPath.IsShown(g.World, p), p);
    }

    /// <summary>
    /// No call to Rewarded appears here: each press has to pay without any callback from an ad
    /// service.
    /// </summary>
    [Fact]
    public void WithAllAdsSwitchedOffByRemoteConfig_EveryOfferPaysOnThePress()
    {
        var (g, ads) = Menu(sideRewards: true, coins: 0);
        using var _g = g;
        var shop = FakeShop(g, skin: 8);
        ads.snakedisableallads4 = true; // remote config lands after the menu showed its buttons

        Assert.True(UIPath.ClickButton(g.World, MenuOffers.LevelButton));       // an upgrade in ad mode
        Assert.Equal(2, MyPlayerPrefs.playerStartLevelCashLevel);
        Assert.True(UIPath.ClickButton(g.World, MenuOffers.MagnetSideBoost));
        Assert.Equal(4, MyPlayerPrefs.playerStartMagnetCashLevel);
        // The magnet boost just raised its cash level to 4, yet the offer still counts a magnet
        // level of 1, because only an upgrade step recalculates the amount. The balance began at
        // 0, so the 2000 below is the whole payment.
        Assert.True(UIPath.ClickButton(g.World, MenuOffers.FreeCoinsButton));
        Assert.True(UIPath.ClickButton(g.World, MenuOffers.FreeCoinsWatch));
        Assert.Equal(2000, MyPlayerPrefs.getCoins()); // (2 + 1) x 500 + 500
        Assert.True(UIPath.ClickButton(g.World, MenuOffers.CoinOfferButton));
        // The coin offer keeps its half-second delay even when no video is involved.
        g.Seconds(0.55);
        Assert.Equal(2000 + MenuOffers.CoinOfferCoins, MyPlayerPrefs.getCoins());
        shop.offer.adButtonClicked(); // the shop's WATCH AD
        Assert.Equal(1, shop.watched);
        Assert.False(UIPath.IsShown(g.World, "UI/WatchAdLoadingPanel"));

        var paid = Paid(g);
        foreach (var offer in new[] { nameof(FreeCoinsAdReward), nameof(CoinGiveRewrdAd), nameof(MagnetRewardAd), nameof(UnlockItemWatchAd) })
            Assert.Equal(1, paid[offer]);
        // The first press was an ordinary upgrade in ad mode, which is not counted as a
        // LevelRewardAd. An offer that never paid is still listed, with 0.
        Assert.Equal(0, paid[nameof(LevelRewardAd)]);
    }

    // ---- the level's boosts ----

    [Fact]
    public void TheLevelsBoostsSlideIn10SecondsAfterPlay_AndALevelBoostAddsToTheSnakesLevelInsteadOfSettingIt()
    {
        var (g, _) = Menu();
        using var _g = g;
        g.Quiet();
        Assert.True(UIPath.ClickButton(g.World, BoardScreens.PlayButton));
        g.Step();
        var buttons = new[] { HudOffers.LevelBoost, HudOffers.MagnetBoost, HudOffers.SpeedBoost };
        // Just under ten seconds have passed; the next 0.8 s covers the rest of the wait and the
        // slide itself. X = 0 is a button's place on screen and OffX its place outside.
        g.Seconds(9.9);
        Assert.All(buttons, b => Assert.False(UIPath.IsShown(g.World, b)));
        g.Seconds(0.8);
        foreach (var b in buttons)
        {
            Assert.True(UIPath.IsShown(g.World, b));
            Assert.Equal(0f, UIPath.Get<UIRect>(g.World, b)!.AnchoredPosition.X, 1);
        }

        // Ten seconds in, the ad service has a video: the boost pays through its card.
        g.Player.Level = 20;
        // With the snake at 20 and a stored start level of 1, the two rules give different
        // results: setting would leave the snake at 4, adding 3 gives 23.
        Assert.True(UIPath.ClickButton(g.World, HudOffers.LevelBoost));
        var s = g.Services!;
        g.Until(() => s.IsCardShowing, 2, "the boost's video");
        Assert.Equal(AdFormat.Rewarded, s.CardShowing!.Value.Format);
        g.Until(() => s.CardCloseButton != null, 12, "the card's close control");
        // The card holds the level: the boosts stay in and the snake keeps its level.
        Assert.All(buttons, b => Assert.Equal(0f, UIPath.Get<UIRect>(g.World, b)!.AnchoredPosition.X, 1));
        Assert.Equal(20, g.Player.Level);
        // The reward follows the closing of the card: two frames later the store holds 1 + 3 = 4,
        // and the snake gains its three levels about a second after that.
        s.CardCloseButton!.Click();
        g.Step(2);
        Assert.Equal(4, MyPlayerPrefs.getPlayerStartLevel);
        g.Seconds(1.05);
        Assert.Equal(23, g.Player.Level);

        g.Seconds(5);
        foreach (var b in buttons)
            Assert.Equal(HudOffers.OffX, UIPath.Get<UIRect>(g.World, b)!.AnchoredPosition.X, 1);
        Assert.Equal(1, Paid(g)[nameof(LevelRewardAd)]);
    }

    // ---- bad input ----

    [Fact]
    public void ABoostWithoutItsUpgradeButton_OrACoinOfferBelowZero_IsOneErrorLineEach_HiddenAndPayingNothing()
    {
        using var g = new GameHarness();
        var ads = new GameObject(g.World, "Ads").AddComponent<MaxAdManager>();
        ads.showsiderewards = true;
        var menu = UIPath.Find(g.World, "UI/MainMenu")!.Transform;
        var boost = Ui.Button(g.World, "Orphan", menu, Ui.Center, 0, 0, 80, 60, "+3", Color.White, static () => { });
        var orphan = boost.GameObject.AddComponent<LevelRewardAd>();
        var coins = Ui.Button(g.World, "Debt", menu, Ui.Center, 100, 0, 80, 60, "+", Color.White, static () => { });
        var debt = coins.GameObject.AddComponent<CoinGiveRewrdAd>();
        // The negative amount is set before the step, after which both faulty offers must have
        // hidden their buttons.
        debt.giveCoins = -500;
        g.Step();
        Assert.False(boost.GameObject.ActiveSelf);
        Assert.False(coins.GameObject.ActiveSelf);
        // With all ads off a press would pay at once, so no missing video can account for the
        // unchanged balance. The handlers are called directly because the buttons are hidden, and
        // 1.2 s outlasts both the half-second coin delay and the one-second boost delay.
        ads.snakedisableallads4 = true;
        orphan.showReardClciked();
        debt.showRewardClciked();
        g.Seconds(1.2);
        Assert.Equal(2000, MyPlayerPrefs.getCoins());
        Assert.Equal(1, MyPlayerPrefs.playerStartLevelCashLevel);
        var errors = Autoplay.Errors(g, Autoplay.RevenueReports); // the menu's native ad pays meanwhile
        // Exactly two lines: the presses after the first report must not log the same fault again.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("LevelRewardAd on 'Orphan': no upgrade button", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("CoinGiveRewrdAd on 'Debt': -500 coins", StringComparison.Ordinal));
    }

    // ---- the skin video ----

    private sealed class Shop
    {
        public int previewed;
        public int watched;
        public UnlockItemWatchAd offer = null!;
    }

    /// <summary>What the skin shop hands the skin video: the skin it previews, and its unlockAdWatched (here counting one advertisement).</summary>
    private static Shop FakeShop(GameHarness g, int skin)
    {
        var shop = new Shop { previewed = skin };
        var offer = shop.offer = UIPath.Get<UnlockItemWatchAd>(g.World, ShopScreen.WatchButton)!;
        // Both delegates read shop.previewed when they are called, so a test switches skins by
        // assigning that field, with no need to hook up the offer again.
        offer.previewedSkin = () => shop.previewed;
        offer.unlockAdWatched = () =>
        {
            shop.watched++;
            MyPlayerPrefs.addPlayerAd(shop.previewed, 1);
        };
        g.Step();
        return shop;
    }

    [Fact]
    public void TheShopsWatchAd_PaysTowardsThePreviewedSkinOnlyWhileItStillNeedsAdvertisements()
    {
        var (g, _) = Menu();
        using var _g = g;
        var shop = FakeShop(g, skin: 8); // three advertisements unlock it

        shop.offer.adButtonClicked();
        g.Seconds(1.5);
        Assert.Equal(0, shop.watched); // nothing could be shown
        shop.offer.adButtonClicked();
        Rewarded(g);
        g.Step();
        Assert.Equal(1, shop.watched);
        Assert.Equal(1, MyPlayerPrefs.getPlayerAd(8));

        // towards() gives -1 when the previewed skin has nothing left to watch for. Skin 8, with
        // one of its three advertisements seen, reaches that state only by being owned.
        shop.previewed = 1; // a coin skin: nothing to watch for
        Assert.Equal(-1, shop.offer.towards());
        shop.previewed = 8;
        MyPlayerPrefs.setOwnPlayer(8, 1);
        Assert.Equal(-1, shop.offer.towards());
        // The flag checked at the end may still be set by the earlier request, so that request has
        // to run out before the last press.
        g.Seconds(2); // the last request is over
        shop.offer.adButtonClicked();
        Assert.False(GameManager.instance!.oneTimeWatchAdClicked, "an owned skin asks for no video");
    }
}
