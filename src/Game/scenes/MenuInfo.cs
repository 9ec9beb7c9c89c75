using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Fills the menu's level labels.</summary>
public sealed class MenuInfo : Behaviour
{
    public Hud hud = null!;

    protected override void Start()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        hud.menuLevel.Text = "LEVEL " + (MyPlayerPrefs.currentLevel + 1).ToString(inv);
        hud.menuBoss.Text = "BOSS LV " + (100 * MyPlayerPrefs.currentLevel + 500).ToString(inv);
    }
}
