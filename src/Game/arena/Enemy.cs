using System.Collections;
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// A computer-driven rival: keeps a heading, drifts towards a new random one every few seconds,
/// turns back at walls, and comes back 5 s after it is eaten at a fixed rival's start point.
/// </summary>
public sealed class Enemy : SnakeBase
{
    public Vector3 startPoint;
    public Vector2 moveDir;
    public Vector2 movementDirection;
    public Quaternion newRotation = Quaternion.Identity;
    public bool oneTime;
    public string[] nameAi = { "ALAN", "ALEX", "PANDA", "JERRY", "TOMMY", "SAD", "HAPPY" };
    public int randomPosi;

    /// <summary>
    /// Set by the rival spawner before the rival's first frame: the spawner then owns its level,
    /// score and body, so the building keeps them instead of starting a second tail.
    /// </summary>
    public bool joinsFromPool;

    /// <summary>True once the rival has built itself (Init has run).</summary>
    public bool isBuilt { get; private set; }

    // Cached waits: steady play allocates nothing.
    private WaitForSeconds? _four;
    private WaitForSeconds? _tenth;
    private WaitWhile? _whileDead;
    private WaitUntil? _untilTurnDue;
    private double _turnDueAt;

    private WaitWhile waitWhileDead => _whileDead ??= new WaitWhile(() => isDead);

    protected override void Start()
    {
        playerName = nameAi.Length > 0 ? nameAi[World.Rand.RangeInclusive(0, nameAi.Length - 1)] : "";
        Init(onDie, MyPlayerPrefs.getPlayerStartSpeed - 2f);
        startPoint = Transform.Position;
        if (!joinsFromPool)
        {
            growTail();
            for (int i = 0; i < 3; i++) grow();
        }
        StartCoroutine(Co_MoveHead());
        StartCoroutine(Co_Turn());
        if (!joinsFromPool) Level = 1;
        updateLevelText();
        isBuilt = true;
    }

    // ---- heading and movement ----

    /// <summary>Picks a new wanted heading every 4.5 to 7.5 s of live, unfrozen time.</summary>
    private IEnumerator Co_Turn()
    {
        _four ??= new WaitForSeconds(4f);
        _untilTurnDue ??= new WaitUntil(() => World.Time + 1e-6 >= _turnDueAt);
        yield return waitGameStarted;
        while (true)
        {
            if (stopTemp) yield return waitWhileFrozen;
            if (isDead) yield return waitWhileDead;
            yield return _four;
            moveDir = new Vector2(World.Rand.Range(-1f, 1f), World.Rand.Range(-1f, 1f));
            // A drawn wait without a new wait object each cycle.
            _turnDueAt = World.Time + World.Rand.Range(0.5f, 3.5f);
            yield return _untilTurnDue;
            yield return null;
        }
    }

    private IEnumerator Co_MoveHead()
    {
        _headPosPath.Insert(pathAnchor.Position);
        yield return waitGameStarted;
        var step = stepInterval;
        var ease = MathF.Min(1f, 5f * step);
        while (true)
        {
            if (stopTemp) yield return waitWhileFrozen;

            movementDirection += (moveDir - movementDirection) * ease;
            if (stepHead(new Vector3(movementDirection.X, 0f, movementDirection.Y), ref newRotation, ref oneTime))
                moveDir = -moveDir;

            if (isDead)
            {
                yield return waitWhileDead;
                yield return waitStep;
            }
            else yield return waitStep;
        }
    }

    // ---- slots ----

    public override void OnCollideWall() => _wallTouching = true;

    public void resetWallTouch()
    {
        _wallTouching = false;
        oneTime = false;
    }

    public override void onEat() { }

    public override void revive()
    {
        if (GameObject.ActiveInHierarchy) StartCoroutine(revid());
    }

    /// <summary>A straight line along world -x, one unit apart.</summary>
    public override void placeSnakeBodyEnd()
    {
        layAlongMinusX(1f);
    }

    // ---- death and respawn ----

    private void onDie()
    {
        Invoke(nameof(revive), 5f);
        stopTemp = true;
        main.SetActive(false);
    }

    private IEnumerator revid()
    {
        _tenth ??= new WaitForSeconds(0.1f);
        yield return null;

        var fixedRivals = GameplayManager.instance?.bossFightManager?.enemySnake;
        if (fixedRivals != null && fixedRivals.Length > 0)
        {
            randomPosi = World.Rand.RangeInclusive(0, fixedRivals.Length - 1);
            Transform.Position = fixedRivals[randomPosi].startPoint;
        }
        else Transform.Position = startPoint;

        _headPosPath.Clear();
        base.revive();
        oneTime = false;
        isDead = false;
        _wallTouching = false;
        stopTemp = false;

        var player = GameplayManager.instance?.playerSnake;
        if (player != null)
        {
            Level = player.Level - 10;
            playerScore = player.playerScore + 30;
        }
        updateLevelText();
        startSpeed = MyPlayerPrefs.getPlayerStartSpeed - 2f;

        // A fresh body: whatever the death routine has not put away yet must not stay in front of the new tail.
        dropChain();
        growTail();
        for (int i = 0; ; i++)
        {
            var r = World.Rand.RangeInclusive(15, 24);
            if (i >= r) break;
            grow();
            yield return _tenth;
        }
        checkHeadBody();
    }
}
