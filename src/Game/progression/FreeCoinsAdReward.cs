using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The free-coins offer: (start level + magnet level) × 500 + 500 coins for a rewarded
/// advertisement, 1500 on a fresh install. The menu's opener of the ad panel shows the amount with
/// one of these too, bound to the panel instead of the advertisement.
/// </summary>
public sealed class FreeCoinsAdReward : Behaviour
{
    public int coinsToGive;
    public UIText? coinText;

    private Action? _reward;

    protected override void Start() => updateFun();

    /// <summary>Works the amount out again from the store (after every upgrade step).</summary>
    public void updateFun()
    {
        if (MyPlayerPrefs.store == null) return;
        coinsToGive = amount(MyPlayerPrefs.getPlayerStartLevel, MyPlayerPrefs.getPlayerStartMagnet);
        if (coinText != null) coinText.Text = StringFormatNumber.FormatNumberAbbreviated(coinsToGive);
    }

    public static int amount(int startLevel, int magnetLevel) =>
        (int)Math.Clamp(((long)startLevel + magnetLevel) * 500 + 500, 0, int.MaxValue);

    public void adButtonClicked()
    {
        AudioManager.instance?.button?.Play();
        GameManager.instance?.ShowRewardedAd(_reward ??= giveReward);
    }

    private void giveReward()
    {
        OfferTally.Paid(nameof(FreeCoinsAdReward));
        GameManager.instance?.giveFreeCoinsReward(coinsToGive);
    }
}
