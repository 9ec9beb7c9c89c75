namespace CoilRush.Game;

/// <summary>A boost of the start-speed upgrade for a rewarded advertisement (see <see cref="UpgradeRewardAd"/>).</summary>
public sealed class SpeedRewardAd : UpgradeRewardAd
{
    public SpeedUpgrade? speedUpgrade;

    protected override UpgradeManager? target => speedUpgrade;
}
