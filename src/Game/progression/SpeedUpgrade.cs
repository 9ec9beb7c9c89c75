using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The start speed: +0.001 a step. The store drops a speed of 15 or more, so a step that would
/// reach it leaves the speed and still raises the cash level.
/// </summary>
public sealed class SpeedUpgrade : UpgradeManager
{
    public override string upgradeName => "speed";
    public override float value => MyPlayerPrefs.getPlayerStartSpeed;
    public override int cashLevel => MyPlayerPrefs.playerStartSpeedCashLevel;
    protected override float stepSize => 0.001f;

    public override void raise(float amount, int cashLevels)
    {
        MyPlayerPrefs.getPlayerStartSpeed = MyPlayerPrefs.getPlayerStartSpeed + amount;
        MyPlayerPrefs.playerStartSpeedCashLevel = raised(SaveKeys.playerStartSpeedCashLevel, cashLevel, cashLevels);
    }

    /// <summary>
    /// The stored speed becomes the snake's start speed. Once the level is on, a size tier may
    /// already have made it faster: a reward never slows it down.
    /// </summary>
    public override void handToSnake(float gained)
    {
        var gp = GameplayManager.instance;
        var snake = gp?.playerSnake;
        if (gp == null) return;
        var speed = MyPlayerPrefs.getPlayerStartSpeed;
        if (snake != null && gp.phase != "menu") speed = MathF.Max(speed, snake.startSpeed);
        gp.upgradePlayerSpeed(speed);
    }

    public override void playEffect() => GameplayManager.instance?.levelUpSpeedFx?.Play();
}
