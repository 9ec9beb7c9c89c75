namespace CoilRush.Game;

/// <summary>A boost of the start-level upgrade for a rewarded advertisement (see <see cref="UpgradeRewardAd"/>).</summary>
public sealed class LevelRewardAd : UpgradeRewardAd
{
    public LevelUpgrade? levelUpgrade;

    protected override UpgradeManager? target => levelUpgrade;
}
