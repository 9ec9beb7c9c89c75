using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Fills the menu's level labels and checks that every upgrade has its button.</summary>
public sealed class MenuInfo : Behaviour
{
    public Hud hud = null!;

    protected override void Start()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        hud.menuLevel.Text = "LEVEL " + (MyPlayerPrefs.currentLevel + 1).ToString(inv);
        hud.menuBoss.Text = "BOSS LV " + (100 * MyPlayerPrefs.currentLevel + 500).ToString(inv);
        if (GameplayManager.instance is { } gp) checkUpgradeButtons(gp);
    }

    /// <summary>
    /// The level controller refreshes one button per upgrade of the table: a list that leaves one
    /// out is a broken scene. Said once; that upgrade is neither shown nor sold in this level.
    /// </summary>
    public static void checkUpgradeButtons(GameplayManager gp)
    {
        bool level = false, magnet = false, speed = false;
        foreach (var u in gp.upgradeManagers)
        {
            level |= u is LevelUpgrade;
            magnet |= u is MagnetUpgrade;
            speed |= u is SpeedUpgrade;
        }
        if (level && magnet && speed) return;
        var missing = string.Join(", ", new[] { level ? null : "level", magnet ? null : "magnet", speed ? null : "speed" }.Where(n => n != null));
        gp.World.Log.Error("The upgrade button list has " + gp.upgradeManagers.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " of the 3 upgrades: no button for " + missing + ".");
    }
}
