using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>A gem balance label; <see cref="GameplayManager.updateGems"/> refreshes every one after a change of gems.</summary>
public sealed class ShopGemButtonBehaviour : Behaviour
{
    public UIText? gemText;

    protected override void Start() => updateGems();

    public void updateGems()
    {
        if (gemText != null && MyPlayerPrefs.store != null)
            gemText.Text = StringFormatNumber.FormatNumberAbbreviated(MyPlayerPrefs.totalOwnGems);
    }

    /// <summary>Refreshes the label (bindable to a control).</summary>
    public void setCoins() => updateGems();
}
