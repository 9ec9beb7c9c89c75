using System.Collections;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Sets the stakes of a level (the boss level, the snake list) and stages its end in the boss arena.</summary>
public sealed class BossFightmanager : Behaviour
{
    public GameObject? bossParent;
    public Transform? bossStartPoint;
    public Transform? playerStartPoint;
    public GameObject? snakeParent;
    public SnakeBase? bossSnakle;
    public Camera? bossCamera;
    public VirtualCamera? bossFightVCam;
    public Transform? cameraTarget;
    public ObjectPool? enemyPool;
    public Transform[] enemySpawnPoints = Array.Empty<Transform>();
    public SnakeBase[] enemySnake = Array.Empty<SnakeBase>();
    public List<SnakeBase> snakesBases = new();
    public int bossLevel;

    protected override void Start()
    {
        bossLevel = 100 * MyPlayerPrefs.currentLevel + 500;
        var gp = GameplayManager.instance;
        if (gp?.bossText != null) gp.bossText.Text = bossLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var e in enemySnake) snakesBases.Add(e);
        if (gp?.playerSnake != null) snakesBases.Add(gp.playerSnake);
    }

    /// <summary>Stages the fight: the game-ended flag, the boss arena, both snakes at their start points.</summary>
    public void setPlayerPos()
    {
        if (GameManager.instance != null) GameManager.instance.isGameEnded = true;
        bossParent?.SetActive(true);
        snakeParent?.SetActive(false);
        var player = GameplayManager.instance?.playerSnake;
        if (player != null && playerStartPoint != null)
        {
            player.Transform.SetPositionAndRotation(playerStartPoint.Position, playerStartPoint.Rotation);
            player.placeSnakeBodyEnd();
            if (cameraTarget != null)
            {
                var local = cameraTarget.LocalPosition;
                cameraTarget.SetParent(player.Transform, false);
                cameraTarget.LocalPosition = local;
            }
        }
        if (bossSnakle != null && bossStartPoint != null)
        {
            bossSnakle.Transform.SetPositionAndRotation(bossStartPoint.Position, bossStartPoint.Rotation);
            bossSnakle.placeSnakeBodyEnd();
        }
        bossFightVCam?.GameObject.SetActive(true);
    }

    /// <summary>Releases the player and the boss: the fight begins.</summary>
    public void startPlayerBoss()
    {
        var player = GameplayManager.instance?.playerSnake;
        if (player != null) player.stopTemp = false;
        if (bossSnakle != null) bossSnakle.stopTemp = false;
    }

    /// <summary>The boss camera follows the boss from now on.</summary>
    public void changeCameraTargetToBoss()
    {
        if (cameraTarget == null || bossSnakle == null) return;
        var local = cameraTarget.LocalPosition;
        cameraTarget.SetParent(bossSnakle.Transform, false);
        cameraTarget.LocalPosition = local;
    }

    /// <summary>How far from the player a spawned rival must appear.</summary>
    public float getDistance()
    {
        var level = GameplayManager.instance?.playerSnake?.Level ?? 1;
        if (level <= 50) return 20f;
        if (level <= 150) return 40f;
        return 60f;
    }
}
