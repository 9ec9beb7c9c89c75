using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The autopilot's visit to the skin shop, every fourth menu of a run before it presses Play: it
/// opens the shop, previews a locked skin (the first it can afford, else the first it cannot),
/// buys it when it can, selects it and goes back. The same steps in both modes: the pointer clicks
/// them, the keys reach them by focus and Enter.
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>Real seconds between two clicks of the visit, so a window run shows each step.</summary>
    private const double ShopStepSeconds = 0.35;

    private const string UnlockClose = "UI/UnlockItemPanel/Body/Close";

    private bool _shopVisited;   // the shop has been open in this menu
    private bool _shopDone;
    private int _shopSkin = -1;
    private double _shopClickAt = double.NegativeInfinity;

    private bool shopDue => _menus > 0 && _menus % 4 == 0 && !_shopDone;

    /// <summary>A new menu: its count is kept by <see cref="newMenu"/>.</summary>
    private void newShopMenu()
    {
        _shopVisited = false;
        _shopDone = false;
        _shopSkin = -1;
    }

    /// <summary>The next button of the visit, or null once it is over (or not due in this menu).</summary>
    private string? shopTarget(World world)
    {
        if (!shopDue) return null;
        var menu = PlayerMenuManager.instance;
        if (menu == null || MyPlayerPrefs.store == null)
        {
            _shopDone = true;
            return null;
        }
        if (UIPath.IsShown(world, UnlockClose)) return UnlockClose;
        if (!UIPath.IsShown(world, ShopScreen.Panel))
        {
            if (!_shopVisited) return ShopScreen.ShopButton;
            _shopDone = true;
            return null;
        }
        _shopVisited = true;
        if (_shopSkin < 0) _shopSkin = chooseSkin(menu);
        int i = _shopSkin;
        if (i < 0) return ShopScreen.BackButton;
        if (menu.currentItemIndex != i) return ShopScreen.SkinButton(i);
        if (MyPlayerPrefs.getOwnPlayer(i) != 1) return affordable(menu.detail(i)!) ? ShopScreen.BuyButton : ShopScreen.BackButton;
        if (MyPlayerPrefs.getSelectedPlayer != i) return ShopScreen.SelectButton;
        return ShopScreen.BackButton;
    }

    /// <summary>A locked skin sold for coins or gems: the first affordable, else the first; -1 when none is left.</summary>
    private static int chooseSkin(PlayerMenuManager menu)
    {
        int first = -1;
        var table = GameManager.instance?.playerData.playerProfile ?? [];
        for (int i = 0; i < table.Length; i++)
        {
            var d = menu.detail(i);
            if (d == null || table[i].directWatchAd || MyPlayerPrefs.getOwnPlayer(i) == 1) continue;
            if (affordable(d)) return i;
            if (first < 0) first = i;
        }
        return first;
    }

    private static bool affordable(ObjectDetail d) =>
        d.useDiamond ? MyPlayerPrefs.canBuyGemItem(d.diamondprice) : MyPlayerPrefs.canBuyItem(d.objectPrice);

    /// <summary>The pointer's visit: true while it takes the menu's frames, false once Play may be pressed.</summary>
    private bool clickShop(World world)
    {
        var target = shopTarget(world);
        if (target == null) return false;
        if (world.UnscaledTime - _shopClickAt < ShopStepSeconds) return true;
        _shopClickAt = world.UnscaledTime;
        // The row shows the skin it presses, as a player would scroll to it.
        if (UIPath.Get<UIButton>(world, target) is { } b && UIPath.Get<ScrollView>(world, ShopScreen.Row) is { } row && target.StartsWith(ShopScreen.Row, StringComparison.Ordinal))
            row.ScrollIntoView(b.Rect, 10f);
        if (!UIPath.ClickButton(world, target))
        {
            world.Log.Error($"Autopilot: cannot press {target} in the shop; leaving it.");
            _shopDone = true;
            if (UIPath.IsShown(world, ShopScreen.Panel)) UIPath.ClickButton(world, ShopScreen.BackButton);
        }
        return true;
    }
}
