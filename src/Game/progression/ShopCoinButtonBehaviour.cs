using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>A coin balance label; <see cref="GameplayManager.updateCoins"/> refreshes every one after a change of coins.</summary>
public sealed class ShopCoinButtonBehaviour : Behaviour
{
    public UIText? coinText;

    protected override void Start() => updateCoins();

    public void updateCoins()
    {
        if (coinText != null && MyPlayerPrefs.store != null)
            coinText.Text = StringFormatNumber.FormatNumberAbbreviated(MyPlayerPrefs.getCoins());
    }

    /// <summary>Refreshes the label (bindable to a control).</summary>
    public void setCoins() => updateCoins();
}
