using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Level;

/// <summary>The autopilot's upgrades and boosts in an unattended run, and what the report says of them.</summary>
public class AutopilotOfferTests
{
    [Theory]
    [InlineData(AutopilotMode.Pointer)]
    [InlineData(AutopilotMode.Keys)]
    public void AnAutopilotRun_BuysTheCheapestUpgradeFromItsSecondMenu_PressesTheBoostsFromItsSecondLevel_AndReportsWhatTheStoreHolds(AutopilotMode mode)
    {
        using var g = new GameHarness(boot: o =>
        {
            o.Autopilot = true;
            o.AutopilotKeys = mode == AutopilotMode.Keys;
            o.Levels = 3;
        });
        // An ad service that lives through the reloads, with nothing to show: the boosts come up and pay nothing.
        var none = new ServiceSettings();
        foreach (var network in new[] { AdNetwork.Max, AdNetwork.AdMob })
            foreach (var format in AdNetworkSettings.FormatsOf(network)) none.Ads.For(network, format).FillRate = 0f;
        OutsideServices.Install(g.World, none, null);
        var adsGo = new GameObject(g.World, "Ads");
        var ads = adsGo.AddComponent<MaxAdManager>();
        GameObject.DontDestroyOnLoad(adsGo);
        var requestsInFirstLevel = -1;
        // Other videos are asked for too: the lucky wheel's double button on the second menu, a
        // revive offer if the bot dies and the multiplied collection of every second level; only
        // the boosts' requests are counted below.
        int wheelRequests = 0, otherRequests = 0, seen = 0;
        Assert.True(g.World.StepUntil(() =>
        {
            if (requestsInFirstLevel < 0 && GameBootstrap.levelsCompleted == 1) requestsInFirstLevel = ads.rewardedRequests - otherRequests - wheelRequests;
            if (ads.rewardedRequests != seen)
            {
                int made = ads.rewardedRequests - seen;
                seen = ads.rewardedRequests;
                if (MiniGameController.ins != null) wheelRequests += made;
                else if (GameplayManager.instance?.phase is "revive" or "levelComplete") otherRequests += made;
            }
            return g.World.QuitRequested;
        }, 60 * 60 * 12), "the run did not end");

        Assert.Equal(3, GameBootstrap.levelsCompleted);
        Assert.Equal(0, requestsInFirstLevel);
        // Two levels of three boosts each; the upgrades were all bought with coins.
        Assert.True(wheelRequests >= 1, "the wheel's double was not pressed");
        Assert.Equal(6, ads.rewardedRequests - wheelRequests - otherRequests);
        // The second menu bought the level (all at 800, the first); the third the magnet (800 against 1600).
        Assert.Equal((2, 2), (MyPlayerPrefs.getPlayerStartLevel, MyPlayerPrefs.playerStartLevelCashLevel));
        Assert.Equal((2, 2), (MyPlayerPrefs.getPlayerStartMagnet, MyPlayerPrefs.playerStartMagnetCashLevel));
        Assert.Equal((12f, 1), (MyPlayerPrefs.getPlayerStartSpeed, MyPlayerPrefs.playerStartSpeedCashLevel));
        Assert.Equal(2000 + GameBootstrap.levels.Sum(l => l.payout) - 1600, MyPlayerPrefs.getCoins());

        var report = GameBootstrap.Report(g.World);
        var upgrades = Assert.IsType<Dictionary<string, object?>>(report["upgrades"]);
        var coins = MyPlayerPrefs.getCoins();
        foreach (var (name, value, cash) in new[]
        {
            ("level", (object)MyPlayerPrefs.getPlayerStartLevel, MyPlayerPrefs.playerStartLevelCashLevel),
            ("magnet", MyPlayerPrefs.getPlayerStartMagnet, MyPlayerPrefs.playerStartMagnetCashLevel),
            ("speed", Math.Round(MyPlayerPrefs.getPlayerStartSpeed, 3), MyPlayerPrefs.playerStartSpeedCashLevel),
        })
        {
            var u = Assert.IsType<Dictionary<string, object?>>(upgrades[name]);
            Assert.Equal(value, u["value"]);
            Assert.Equal(cash, u["cashLevel"]);
            Assert.Equal(coins < cash * 800 ? "ad" : "coins", u["mode"]);
        }
        var offers = Assert.IsType<Dictionary<string, object?>>(report["offers"]);
        Assert.Equal(FreeCoinsAdReward.amount(2, 2), offers["freeCoinsAmount"]);
        Assert.All(Assert.IsType<Dictionary<string, object?>>(offers["paid"]).Values, n => Assert.Equal(0, n));
        Assert.Equal(0, g.World.Log.ExceptionsCaught);
        if (mode == AutopilotMode.Keys) Assert.Equal(0, UISystem.Of(g.World).PointerClicks);
    }
}
