/*
 * Presses the menu's upgrade buttons through the UI and checks that the store, the coins, the
 * snake and the buttons' looks agree. Menu prepares a save and runs one frame; Shows then reduces
 * a button to one string, asserting on the way that its parts are consistent. A price is 800 times
 * the cash level, and whether a button asks for coins or an advertisement follows from the balance
 * at its last refresh. The later tests cover the late reward, the speed limit, an outdated mode
 * and broken upgrade lists.
 */
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Progression;

/// <summary>The three upgrade buttons of the menu, pressed as a player does.</summary>
public class UpgradeTests
{
    private static readonly string[] Names = ["Level", "Magnet", "Speed"];

    private static string PathOf(string name) => name switch
    {
        "Level" => MenuOffers.LevelButton,
        "Magnet" => MenuOffers.MagnetButton,
        "Speed" => MenuOffers.SpeedButton,
        _ => throw new ArgumentException(name),
    };

    private static UpgradeManager Button(GameHarness g, string name) => UIPath.Get<UpgradeManager>(g.World, PathOf(name))!;

    /// <summary>What a button shows: its mode, the price on its badge and its "LV +" label, as "coins 800 LV +1".</summary>
    private static string Shows(GameHarness g, string name)
    {
        var path = PathOf(name);
        var ad = UIPath.IsShown(g.World, path + "/AdBadge");
        // Exactly one badge may be visible: this fails when both are shown and also when neither
        // is.
        Assert.NotEqual(ad, UIPath.IsShown(g.World, path + "/CashBadge"));
        var face = UIPath.Get<UIImage>(g.World, path)!.Sprite;
        Assert.Same(ad ? UiArt.AdFace : UiArt.CoinFace, face);
        Assert.Equal(ad, Button(g, name).isAdMode);
        // Refreshes must not pile up listeners: a second one would run on the same click.
        Assert.Equal(1, UIPath.Get<UIButton>(g.World, path)!.OnClick.ListenerCount);
        // The price is read from the cash badge even in ad mode, when that badge is hidden, so "ad
        // 1.6K LV +2" still tells the price the next level has reached.
        return $"{(ad ? "ad" : "coins")} {g.Label(path + "/CashBadge/Price").Text} {g.Label(path + "/LevelText").Text}";
    }

    private static GameHarness Menu(int coins = 2000, Action<KeyValueStore>? save = null)
    {
        var g = new GameHarness(prepareSave: s =>
        {
            // 2000 is what a fresh install starts with, so that case writes no key and exercises
            // the game's own default. Other balances, zero included, are stored before the game
            // starts.
            if (coins != 2000) s.SetInt("ownCoins", coins);
            save?.Invoke(s);
        });
        g.Step();
        return g;
    }

    /// <summary>
    /// With 2000 coins, buying Level leaves 1200: its next price of 1600 is out of reach and turns
    /// to an ad, while the other two still cost 800. With 2400, buying Magnet leaves exactly 1600,
    /// which is enough, so it stays on coins; 799 is one short of the first price.
    /// </summary>
    [Theory]
    // coins before, the button pressed (none: a fresh look), coins after, then what the level, magnet and speed buttons show
    [InlineData(2000, "", 2000, "coins 800 LV +1", "coins 800 LV +1", "coins 800 LV +1")]
    [InlineData(2000, "Level", 1200, "ad 1.6K LV +2", "coins 800 LV +1", "coins 800 LV +1")]
    [InlineData(2000, "Magnet", 1200, "coins 800 LV +1", "ad 1.6K LV +2", "coins 800 LV +1")]
    [InlineData(2000, "Speed", 1200, "coins 800 LV +1", "coins 800 LV +1", "ad 1.6K LV +2")]
    [InlineData(800, "Level", 0, "ad 1.6K LV +2", "ad 800 LV +1", "ad 800 LV +1")]   // the price exactly: bought, and the others turn to ads
    [InlineData(799, "", 799, "ad 800 LV +1", "ad 800 LV +1", "ad 800 LV +1")]
    [InlineData(2400, "Magnet", 1600, "coins 800 LV +1", "coins 1.6K LV +2", "coins 800 LV +1")]
    public void TheUpgradeButtons_FromAFreshInstall(int coins, string press, int coinsAfter, string level, string magnet, string speed)
    {
        using var g = Menu(coins);
        if (press != "") Assert.True(UIPath.ClickButton(g.World, PathOf(press)));
        Assert.Equal(coinsAfter, MyPlayerPrefs.getCoins());
        Assert.Equal(StringFormatNumber.FormatNumberAbbreviated(coinsAfter), g.Label("UI/MainMenu/CoinsText").Text);
        Assert.Equal([level, magnet, speed], Names.Select(n => Shows(g, n)).ToArray());

        // The store holds the step; the snake in the menu takes it at once.
        Assert.Equal(press == "Level" ? 2 : 1, MyPlayerPrefs.getPlayerStartLevel);
        Assert.Equal(press == "Level" ? 2 : 1, MyPlayerPrefs.playerStartLevelCashLevel);
        Assert.Equal(press == "Magnet" ? 2 : 1, MyPlayerPrefs.getPlayerStartMagnet);
        Assert.Equal(press == "Magnet" ? 2 : 1, MyPlayerPrefs.playerStartMagnetCashLevel);
        // Speed moves by 0.001 a step where level and magnet move by 1; the cash level, which sets
        // the price, goes up by 1 for each of the three.
        Assert.Equal(press == "Speed" ? 12.001f : 12f, MyPlayerPrefs.getPlayerStartSpeed);
        Assert.Equal(press == "Speed" ? 2 : 1, MyPlayerPrefs.playerStartSpeedCashLevel);
        Assert.Equal(MyPlayerPrefs.getPlayerStartLevel, g.Player.Level);
        Assert.Equal(MyPlayerPrefs.getPlayerStartSpeed, g.Player.startSpeed);
    }

    [Theory]
    [InlineData("Level", "LevelUpLevelFx")]
    [InlineData("Magnet", "LevelUpMagnetFx")]
    [InlineData("Speed", "LevelUpSpeedFx")]
    public void AWatchedAdvertisementRaisesTheNextPrice_SpendsNoCoins_AndPaysOnlyThroughTheWrappersCallback(string name, string fx)
    {
        using var g = Menu(coins: 0);
        new GameObject(g.World, "Ads").AddComponent<MaxAdManager>();
        Assert.Equal("ad 800 LV +1", Shows(g, name));
        Assert.True(UIPath.ClickButton(g.World, PathOf(name)));
        // The press alone must not pay: once the notice is up, the label and cash level have to be
        // what they were before it.
        g.Seconds(1.5);
        Assert.True(UIPath.IsShown(g.World, Hud.AdNotAvailablePath), "no advertisement could be shown");
        Assert.Equal("ad 800 LV +1", Shows(g, name));
        Assert.Equal(1, Button(g, name).cashLevel);

        // The reward set up by the press is still pending after the notice. Running it raises the
        // cash level from 1 to 2, and so the price from 800 to 1.6K, with the balance staying at
        // 0.
        GameManager.instance!.callRewardFunc(); // the advertisement's reward, late
        Assert.Equal(0, MyPlayerPrefs.getCoins());
        Assert.Equal("ad 1.6K LV +2", Shows(g, name));
        Assert.Equal(2, Button(g, name).cashLevel);
        Assert.Equal(name == "Speed" ? 12.001f : 2f, Button(g, name).value);
        var bursts = new[] { "LevelUpLevelFx", "LevelUpMagnetFx", "LevelUpSpeedFx" }
            .Select(n => g.Player.Transform.Find(n)!.GameObject.GetComponent<ParticleEffect>()!).ToArray();
        // The comparison works both ways: the pressed upgrade's effect must have particles, and
        // the other two must have none.
        Assert.All(bursts, b => Assert.Equal(b.GameObject.Name == fx, b.Count > 0));
    }

    /// <summary>
    /// A step that would reach 15 is dropped whole, not cut down to fit: 14.9995 + 0.001 is
    /// 15.0005, so the speed stays 14.9995 instead of moving up to the largest value allowed.
    /// </summary>
    [Theory]
    [InlineData(14.9995f)]
    [InlineData(SaveKeysMaxSpeed)]
    public void TheSpeedNeverReaches15_WhileTheCashLevelAndItsLabelStillRise(float speed)
    {
        using var g = Menu(coins: 100_000, save: s => s.SetFloat("playerStartSpeed", speed));
        Assert.True(UIPath.ClickButton(g.World, MenuOffers.SpeedButton));
        Assert.True(UIPath.ClickButton(g.World, MenuOffers.SpeedButton));
        Assert.Equal(speed, MyPlayerPrefs.getPlayerStartSpeed);
        Assert.Equal(speed, g.Player.startSpeed);
        Assert.Equal(3, MyPlayerPrefs.playerStartSpeedCashLevel);
        Assert.Equal("coins 2.4K LV +3", Shows(g, "Speed"));
        // The two presses are charged at cash levels 1 and 2, 800 and then 1600, although the
        // speed did not move; the third price is 3 × 800, the 2.4K on the label.
        Assert.Equal(100_000 - 800 - 1600, MyPlayerPrefs.getCoins());
    }

    /// <summary>
    /// InlineData accepts only constants, hence a const. Floats just below 15 lie about 0.00000095
    /// apart, so this literal rounds to 15's lower neighbour.
    /// </summary>
    private const float SaveKeysMaxSpeed = 14.999999f; // the largest float below 15

    [Fact]
    public void AButtonKeepsTheModeOfItsLastRefresh_SoACoinPressAfterASkinPurchaseSpendsIntoDebt()
    {
        using var g = Menu();
        // A skin bought with coins refreshes only the coin labels.
        MyPlayerPrefs.subCoins(1500);
        g.Gameplay.updateCoins();
        Assert.Equal("coins 800 LV +1", Shows(g, "Level"));
        Assert.True(UIPath.ClickButton(g.World, MenuOffers.LevelButton));
        // The press goes by the button's mode, not the balance: 2000 - 1500 leaves 500, and 500 -
        // 800 is -300. The purchase then refreshes all three buttons, which turn to ads.
        Assert.Equal(-300, MyPlayerPrefs.getCoins());
        Assert.Equal("-300", g.Label("UI/MainMenu/CoinsText").Text);
        Assert.Equal(["ad 1.6K LV +2", "ad 800 LV +1", "ad 800 LV +1"], Names.Select(n => Shows(g, n)).ToArray());
    }

    /// <summary>An upgrade whose price comes out below zero: a broken table.</summary>
    private sealed class NegativePrice : UpgradeManager
    {
        public override string upgradeName => "broken";
        public override float value => 0;
        public override int cashLevel => -1;
        protected override float stepSize => 1;
        public override int getCurrentLevelCoins() => cashLevel * PricePerCashLevel;
        /// <summary>
        /// A jump of 100 leaves an unmistakable trace: the start level still reading 1 at the end
        /// of the test proves this never ran.
        /// </summary>
        public override void raise(float amount, int cashLevels) => MyPlayerPrefs.getPlayerStartLevel += 100;
        public override void handToSnake(float gained) { }
        public override void playEffect() { }
    }

    [Fact]
    public void ABelowZeroPrice_IsOneErrorLine_AndTheButtonIsHiddenAndSellsNothing()
    {
        using var g = new GameHarness();
        var go = new GameObject(g.World, "Broken", UIPath.Find(g.World, MenuOffers.Upgrades)!.Transform);
        Ui.Place(go, Ui.TopLeft, 600, 300, 200, 80);
        go.AddComponent<UIImage>();
        var button = go.AddComponent<UIButton>();
        var broken = go.AddComponent<NegativePrice>();
        // Joins the list before the first step, so that frame's refresh meets the bad price.
        g.Gameplay.upgradeManagers.Add(broken);
        g.Step();
        Assert.False(go.ActiveSelf);
        Assert.Equal(0, button.OnClick.ListenerCount);
        Assert.Equal("none", broken.mode);
        // These calls go round the hidden button, so the refusal has to hold in the upgrade code
        // itself. The error is counted afterwards, which means they must not log it again.
        broken.giveUpdate();
        g.Gameplay.upgradeFun();
        Assert.Equal(2000, MyPlayerPrefs.getCoins());
        Assert.Equal(1, MyPlayerPrefs.getPlayerStartLevel);
        Assert.Single(g.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("below zero", StringComparison.Ordinal));
        Assert.Single(Autoplay.Errors(g));
    }

    [Fact]
    public void AnUpgradeListThatLeavesOneOut_IsOneErrorLine_AndNothingIsShownForIt()
    {
        using var g = new GameHarness();
        // Removed before the first step, so the list is already short when the menu first looks at
        // it.
        g.Gameplay.upgradeManagers.RemoveAll(u => u is MagnetUpgrade);
        g.Step();
        var error = Assert.Single(Autoplay.Errors(g));
        Assert.Contains("2 of the 3 upgrades: no button for magnet", error, StringComparison.Ordinal);
        var upgrades = Assert.IsType<Dictionary<string, object?>>(GameBootstrap.Report(g.World)["upgrades"]);
        // The report keeps an entry for the missing upgrade, with a null mode, and the remaining
        // ones work as usual.
        Assert.Null(Assert.IsType<Dictionary<string, object?>>(upgrades["magnet"])["mode"]);
        Assert.Equal("coins", Assert.IsType<Dictionary<string, object?>>(upgrades["level"])["mode"]);
    }
}
