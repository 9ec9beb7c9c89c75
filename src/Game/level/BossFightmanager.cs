using System.Collections;
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// Sets the stakes of a level (the boss level, the snake list), keeps adding rivals from a pool
/// during the arena phase, and stages the level's end in the boss arena.
/// </summary>
public sealed class BossFightmanager : Behaviour
{
    public GameObject? bossParent;
    public Transform? bossStartPoint;
    public Transform? playerStartPoint;
    public GameObject? snakeParent;
    public BossSnake? bossSnakle;
    public Camera? bossCamera;
    public VirtualCamera? bossFightVCam;
    public Transform? cameraTarget;
    public ObjectPool? enemyPool;
    public Transform[] enemySpawnPoints = Array.Empty<Transform>();
    public Enemy[] enemySnake = Array.Empty<Enemy>();
    public List<SnakeBase> snakesBases = new();
    public const int JoinersPerLevel = 16;
    public int bossLevel;

    private WaitForSeconds? _two;
    private WaitForSeconds? _five;
    private WaitForSeconds? _tenth;
    private WaitUntil? _untilStarted;
    private WaitUntil? _untilJoinerBuilt;
    private Enemy? _joining;
    private bool _loggedNoSpawn;

    protected override void Start()
    {
        bossLevel = 100 * MyPlayerPrefs.currentLevel + 500;
        var gp = GameplayManager.instance;
        if (gp?.bossText != null) gp.bossText.Text = bossLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Rivals join at most once every 7.6 s of a 75 s arena: room for all of them, and to spare.
        snakesBases.EnsureCapacity(enemySnake.Length + 1 + JoinersPerLevel);
        foreach (var e in enemySnake) snakesBases.Add(e);
        if (gp?.playerSnake != null) snakesBases.Add(gp.playerSnake);
        StartCoroutine(checkPlayerLevel());
    }

    // ---- rival spawner ----

    private IEnumerator checkPlayerLevel()
    {
        _two ??= new WaitForSeconds(2f);
        _five ??= new WaitForSeconds(5f);
        _tenth ??= new WaitForSeconds(0.1f);
        _untilStarted ??= new WaitUntil(static () => GameManager.instance != null && GameManager.instance.isGameStarted);
        _untilJoinerBuilt ??= new WaitUntil(() => _joining == null || _joining.isBuilt || !_joining.GameObject.ActiveInHierarchy);
        yield return null;
        while (true)
        {
            yield return _untilStarted;
            yield return _two;

            var player = GameplayManager.instance?.playerSnake;
            if (player == null || player.Level >= (long)bossLevel + 600 || !canSpawn())
            {
                yield return null;
                continue;
            }

            var at = chooseSpawnPoint(player.Transform.Position);
            var point = enemySpawnPoints[at];
            // Under the arena, so switching the arena off for the boss phase takes the spawned rivals with it.
            var go = enemyPool!.Spawn(point.Position, point.Rotation, snakeParent?.Transform);
            var rival = go?.GetComponent<Enemy>();
            if (rival == null)
            {
                World.Log.Error("Rival spawner: the pooled template carries no Enemy");
                if (go != null) enemyPool.Despawn(go);
                yield return null;
                continue;
            }

            rival.joinsFromPool = true;
            rival.Level = MathUtil.AddSaturating(player.Level, 10);
            rival.playerScore = player.playerScore;
            rival.updateScore(30);
            rival.updateLevelText();
            yield return _tenth;

            // Its own building (the frame after it was taken) must have made its grouping objects.
            _joining = rival;
            yield return _untilJoinerBuilt;
            _joining = null;
            if (!rival.isBuilt) continue;

            if (rival.tailRef == null) rival.growTail();
            for (int i = 0; i < World.Rand.RangeInclusive(5, 14); i++)
            {
                rival.grow();
                yield return _tenth;
            }

            var skins = GameManager.instance?.playerData.playerProfile.Length ?? 1;
            rival.updatePlayerSkin(World.Rand.RangeInclusive(0, Math.Max(0, skins - 1)));
            rival.checkHeadBody();
            snakesBases.Add(rival);

            yield return _five;
            yield return null;
        }
    }

    private bool canSpawn()
    {
        if (enemyPool != null && enemySpawnPoints.Length > 0) return true;
        if (!_loggedNoSpawn) World.Log.Error("Rival spawner: no rival pool or no spawn points");
        _loggedNoSpawn = true;
        return false;
    }

    /// <summary>Up to n draws among all spawn points but the last; the first far enough from the player wins, else the last drawn.</summary>
    private int chooseSpawnPoint(Vector3 player)
    {
        var n = enemySpawnPoints.Length;
        if (n < 2) return 0;
        var least = getDistance();
        var idx = 0;
        for (int t = 0; t < n; t++)
        {
            idx = World.Rand.RangeInclusive(0, n - 2);
            if (Vector3.Distance(player, enemySpawnPoints[idx].Position) > least) break;
        }
        return idx;
    }

    /// <summary>How far from the player a spawned rival must appear.</summary>
    public float getDistance()
    {
        var level = GameplayManager.instance?.playerSnake?.Level ?? 1;
        if (level <= 50) return 20f;
        if (level <= 150) return 40f;
        return 60f;
    }

    // ---- the boss fight ----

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
            if (playerStartPoint != null) bossSnakle.target = playerStartPoint.Position;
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

    /// <summary>The boss camera follows the boss from now on (the target keeps its local offset).</summary>
    public void changeCameraTargetToBoss()
    {
        if (cameraTarget == null || bossSnakle == null) return;
        var local = cameraTarget.LocalPosition;
        cameraTarget.SetParent(bossSnakle.Transform, false);
        cameraTarget.LocalPosition = local;
    }
}
