/*
 * Keeps the magnet's level and cash level in the store and passes the level on to the gameplay
 * manager. Call raise before handToSnake, which reads the level back from the store.
 */
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The magnet level: +1 a step; with the start level it sets the free-coins amount.</summary>
public sealed class MagnetUpgrade : UpgradeManager
{
    public override string upgradeName => "magnet";
    public override float value => MyPlayerPrefs.getPlayerStartMagnet;
    public override int cashLevel => MyPlayerPrefs.playerStartMagnetCashLevel;
    protected override float stepSize => 1f;

    public override void raise(float amount, int cashLevels)
    {
        // The cast drops any fraction: an amount of 1.9 adds 1.
        MyPlayerPrefs.getPlayerStartMagnet = raised(SaveKeys.playerStartMagnet, MyPlayerPrefs.getPlayerStartMagnet, (int)amount);
        MyPlayerPrefs.playerStartMagnetCashLevel = raised(SaveKeys.playerStartMagnetCashLevel, cashLevel, cashLevels);
    }

    /// <summary>
    /// Hands over the stored total, so gained plays no part.
    /// </summary>
    public override void handToSnake(float gained) => GameplayManager.instance?.upgradePlayerMagnet(MyPlayerPrefs.getPlayerStartMagnet);

    public override void playEffect() => GameplayManager.instance?.levelUpMagnetFx?.Play();
}
