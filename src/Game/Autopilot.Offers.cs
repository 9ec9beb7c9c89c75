using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The autopilot's upgrades and boosts. From the second menu of a run on (the first keeps its
/// timing for the window test and the bench) it buys the cheapest upgrade in coin mode, or
/// watches the cheapest one in advertisement mode, in the second before it presses Play; from the
/// second level on it presses each of the level's boost buttons once while they are in.
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>Real seconds into a menu before the upgrade is bought, well inside the second before Play.</summary>
    private const double UpgradeAt = 0.4;

    private static readonly string[] BoostPaths = [HudOffers.LevelBoost, HudOffers.MagnetBoost, HudOffers.SpeedBoost];

    private int _levelsStarted;  // levels whose Play was pressed
    private bool _upgraded;      // this menu's upgrade is done
    private readonly bool[] _boosted = new bool[BoostPaths.Length];
    private int _tabs;           // Tabs pressed towards the current target (keys)

    private void enterPhase(string? from, string to)
    {
        // Menus are counted as each new scene is met (newMenu).
        if (to == "menu") _upgraded = false;
        if (to == "arena" && from == "menu")
        {
            _levelsStarted++;
            Array.Clear(_boosted);
        }
    }

    /// <summary>The upgrade button this menu buys or watches now, or null.</summary>
    private UpgradeManager? upgradeToTake(GameplayManager gp, double waited)
    {
        if (_menus < 2 || _upgraded || waited < UpgradeAt) return null;
        UpgradeManager? coins = null, ad = null;
        foreach (var u in gp.upgradeManagers)
        {
            if (u == null || u.thisButton == null || !u.GameObject.ActiveInHierarchy || u.mode == "none") continue;
            ref var best = ref u.isAdMode ? ref ad : ref coins;
            if (best == null || u.getCurrentLevelCoins() < best.getCurrentLevelCoins()) best = u;
        }
        var pick = coins ?? ad;
        if (pick == null) _upgraded = true; // nothing to buy: Play as usual
        return pick;
    }

    /// <summary>The level's next boost button to press, once each from the second level on, while it is in.</summary>
    private int boostToPress(World world)
    {
        if (_levelsStarted < 2 || GameManager.instance is not { } gm || gm.oneTimeWatchAdClicked) return -1;
        for (int i = 0; i < BoostPaths.Length; i++)
        {
            if (_boosted[i]) continue;
            var b = UIPath.Get<UIButton>(world, BoostPaths[i]);
            // In when shown and slid to its place.
            if (b != null && b.GameObject.ActiveInHierarchy && b.IsInteractable() && MathF.Abs(b.Rect.AnchoredPosition.X) < 1f) return i;
        }
        return -1;
    }

    private void pressOffers(World world, GameplayManager gp, double waited)
    {
        if (_phase == "menu" && upgradeToTake(gp, waited) is { } up)
        {
            _upgraded = true;
            up.thisButton!.Click();
        }
        if (_phase == "arena" && boostToPress(world) is var i and >= 0)
        {
            _boosted[i] = true;
            UIPath.ClickButton(world, BoostPaths[i]);
        }
    }

    /// <summary>The keys pilot's target among the offers, or null.</summary>
    private string? offerKeyTarget(World world, GameplayManager gp, double waited)
    {
        if (_phase == "menu" && upgradeToTake(gp, waited) is { } up) return pathOf(up.Transform);
        if (_phase == "arena" && boostToPress(world) is var i and >= 0) return BoostPaths[i];
        return null;
    }

    /// <summary>The keys pilot pressed Enter on an offer's button.</summary>
    private void offerPressed(string target)
    {
        if (_phase == "menu") _upgraded = true;
        var i = Array.IndexOf(BoostPaths, target);
        if (i >= 0) _boosted[i] = true;
    }

    private static bool isOfferTarget(string target) =>
        Array.IndexOf(BoostPaths, target) >= 0 || target.StartsWith(MenuOffers.Upgrades + "/", StringComparison.Ordinal);

    private static string pathOf(Transform t)
    {
        var parts = new List<string>();
        for (var p = t; p != null; p = p.Parent) parts.Add(p.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
