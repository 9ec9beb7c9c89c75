namespace CoilRush.Game;

/// <summary>A boost of the magnet upgrade for a rewarded advertisement (see <see cref="UpgradeRewardAd"/>).</summary>
public sealed class MagnetRewardAd : UpgradeRewardAd
{
    public MagnetUpgrade? magnetUpgrade;

    protected override UpgradeManager? target => magnetUpgrade;
}
