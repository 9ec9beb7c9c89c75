/*
 * Keeps the name and status labels in step with the shop by comparing the menu's change counter
 * each frame and rewriting them only when it has moved.
 */
using System.Globalization;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The previewed skin's name and what it takes, read again whenever the shop changes something.</summary>
public sealed class ShopSkinInfo : Behaviour
{
    public UIText? nameText;
    public UIText? statusText;

    /// <summary>
    /// The counter value last shown; -1 stands for none, so enabling the shop forces a rewrite.
    /// </summary>
    private int _seen = -1;

    protected override void OnEnable() => _seen = -1;

    protected override void Update()
    {
        var menu = PlayerMenuManager.instance;
        if (menu == null || menu.changes == _seen) return;
        _seen = menu.changes;
        var table = GameManager.instance?.playerData.playerProfile ?? [];
        int i = menu.currentItemIndex;
        var d = menu.detail(i);
        // With no detail or no table entry for the index, both labels are blanked instead of
        // keeping the previous skin's text.
        if (d == null || i >= table.Length)
        {
            if (nameText != null) nameText.Text = "";
            if (statusText != null) statusText.Text = "";
            return;
        }
        var skin = table[i];
        if (nameText != null) nameText.Text = skin.name.ToUpperInvariant();
        if (statusText != null) statusText.Text = status(i, skin, d);
    }

    private static string status(int i, PlayerProfile skin, ObjectDetail d)
    {
        var inv = CultureInfo.InvariantCulture;
        // The order matters: a worn skin must be caught before the ownership test, or it would
        // read OWNED. An ad skin comes before plain prices, and names coins as an alternative only
        // when it isn't priced in gems.
        if (i == MyPlayerPrefs.getSelectedPlayer) return "IN USE";
        if (MyPlayerPrefs.getOwnPlayer(i) == 1) return "OWNED";
        if (skin.directWatchAd)
            return "WATCH " + skin.watchAdUnlock.ToString(inv) + " ADS" + (d.useDiamond ? "" : " OR " + StringFormatNumber.FormatNumberAbbreviated(skin.playerPrice) + " COINS");
        return d.useDiamond ? d.diamondprice.ToString(inv) + " GEMS" : StringFormatNumber.FormatNumberAbbreviated(d.objectPrice) + " COINS";
    }
}
