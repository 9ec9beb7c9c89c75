using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The start level: +1 a step; the player's snake starts every later level at it, and rivals start from it.</summary>
public sealed class LevelUpgrade : UpgradeManager
{
    public override string upgradeName => "level";
    public override float value => MyPlayerPrefs.getPlayerStartLevel;
    public override int cashLevel => MyPlayerPrefs.playerStartLevelCashLevel;
    protected override float stepSize => 1f;

    public override void raise(float amount, int cashLevels)
    {
        MyPlayerPrefs.getPlayerStartLevel = raised(SaveKeys.playerStartLevel, MyPlayerPrefs.getPlayerStartLevel, (int)amount);
        MyPlayerPrefs.playerStartLevelCashLevel = raised(SaveKeys.playerStartLevelCashLevel, cashLevel, cashLevels);
    }

    /// <summary>
    /// In the menu the snake stands at its start level and takes the new one. Once the level is on
    /// it has grown past it, and setting it to the start level would take those levels away for a
    /// reward: it gains the levels on top instead.
    /// </summary>
    public override void handToSnake(float gained)
    {
        var gp = GameplayManager.instance;
        var snake = gp?.playerSnake;
        if (gp == null) return;
        if (snake == null || gp.phase == "menu")
        {
            gp.upgradePlayerLevel(MyPlayerPrefs.getPlayerStartLevel);
            return;
        }
        gp.upgradePlayerLevel(Math.Max(MathUtil.AddSaturating(snake.Level, (int)gained), MyPlayerPrefs.getPlayerStartLevel));
        snake.checkHeadBody();
    }

    public override void playEffect() => GameplayManager.instance?.levelUpLevelFx?.Play();
}
