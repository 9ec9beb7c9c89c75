/*
 * Lets the autopilot play four levels, once by pointer and once by keys, and checks its visit to
 * the shop. A predicate notes when the shop panel shows while the run goes on; afterwards the shop
 * part of the report is compared with the saved values.
 */
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Progression;

/// <summary>Unattended runs that reach a fourth menu, where the autopilot visits the shop.</summary>
public class ShopAutopilotTests
{
    [Theory]
    [InlineData(AutopilotMode.Pointer)]
    [InlineData(AutopilotMode.Keys)]
    public void TheFourthMenusShopVisitBuysAndSelectsASkin_AndTheReportsSkinsAreTheStores(AutopilotMode mode)
    {
        using var g = new GameHarness(boot: o =>
        {
            o.Autopilot = true;
            o.AutopilotKeys = mode == AutopilotMode.Keys;
            o.Levels = 4;
        });
        // Stays null if the shop never shows, so the later comparison with 3 also proves that the
        // visit took place.
        int? boughtInMenu = null;
        bool Watch()
        {
            // The shop shows only in the fourth menu, before the level starts.
            if (UIPath.IsShown(g.World, ShopScreen.Panel)) boughtInMenu = GameBootstrap.levelsCompleted;
            return g.World.QuitRequested;
        }
        // The run is cut off as a failure after 43,200 steps.
        Assert.True(g.World.StepUntil(Watch, 60 * 60 * 12), "the run did not end");
        Assert.Equal(3, boughtInMenu);

        var report = GameBootstrap.Report(g.World);
        var shop = Assert.IsType<Dictionary<string, object?>>(report["shop"]);
        // Built in index order and compared as a list, so the report must list its skins in
        // ascending order too.
        var owned = Enumerable.Range(0, PlayerData.Default.playerProfile.Length).Where(i => MyPlayerPrefs.getOwnPlayer(i) == 1).ToList();
        Assert.Equal(owned, Assert.IsType<List<int>>(shop["owned"]));
        Assert.Equal(MyPlayerPrefs.getSelectedPlayer, shop["selected"]);
        var bought = Assert.Single(Assert.IsType<List<int>>(shop["bought"]));
        Assert.Equal(1, bought); // the first locked skin, affordable after three levels
        Assert.Contains(bought, owned);
        Assert.Empty(Assert.IsType<List<int>>(shop["adUnlocks"]));
        Assert.Equal(0, report["exceptionsCaught"]);
        Assert.Empty(Autoplay.Errors(g));
        if (mode == AutopilotMode.Keys) Assert.Equal(0L, UISystem.Of(g.World).PointerClicks);
    }
}
