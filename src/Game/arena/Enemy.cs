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

    // Its mover's routines and its revivals run on pools of their own (see SnakeBase), made ahead
    // by Prepare: a rival that joins in play, or comes back, makes no routine.
    private readonly RoutinePool _moveHead;
    private readonly RoutinePool _turns;
    private readonly RoutinePool _revivals;
    private readonly WaitWhile waitWhileDead;
    private readonly WaitUntil untilTurnDue;
    private readonly Action _onDieCall;
    private double _turnDueAt;

    public Enemy()
    {
        _moveHead = new RoutinePool(this, Co_MoveHead);
        _turns = new RoutinePool(this, Co_Turn);
        _revivals = new RoutinePool(this, revival);
        waitWhileDead = new WaitWhile(() => isDead);
        untilTurnDue = new WaitUntil(() => World.Time + 1e-6 >= _turnDueAt);
        _onDieCall = onDie;
    }

    protected override void Prepare()
    {
        base.Prepare();
        _moveHead.Prewarm(1);
        _turns.Prewarm(1);
        _revivals.Prewarm(1);
    }

    protected override void Start()
    {
        playerName = nameAi.Length > 0 ? nameAi[World.Rand.RangeInclusive(0, nameAi.Length - 1)] : "";
        Init(_onDieCall, MyPlayerPrefs.getPlayerStartSpeed - 2f);
        startPoint = Transform.Position;
        if (!joinsFromPool)
        {
            growTail();
            for (int i = 0; i < 3; i++) grow();
        }
        _moveHead.Start();
        _turns.Start();
        if (!joinsFromPool) Level = 1;
        updateLevelText();
        isBuilt = true;
    }

    // ---- heading and movement ----

    /// <summary>Picks a new wanted heading every 4.5 to 7.5 s of live, unfrozen time.</summary>
    private IEnumerator Co_Turn()
    {
        yield return waitGameStarted;
        while (true)
        {
            if (stopTemp) yield return waitWhileFrozen;
            if (isDead) yield return waitWhileDead;
            yield return World.Waits.Seconds(4f);
            moveDir = new Vector2(World.Rand.Range(-1f, 1f), World.Rand.Range(-1f, 1f));
            // A drawn wait without a new wait object each cycle.
            _turnDueAt = World.Time + World.Rand.Range(0.5f, 3.5f);
            yield return untilTurnDue;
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

            if (isDead) yield return waitWhileDead;
            yield return waitStep;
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
        if (!GameObject.ActiveInHierarchy) return;
        _revivals.Start();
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

    /// <summary>
    /// The way back, a frame after <see cref="revive"/>: at a fixed rival's start point, ten levels
    /// under the player, with a fresh body that grows one segment every 0.1 s until a drawn count
    /// (drawn again at each step) is reached. Each death's revival is one pass of the loop.
    /// </summary>
    private IEnumerator revival()
    {
        while (true)
        {
            yield return null;
            comeBack();
            for (int grown = 0; grown < World.Rand.RangeInclusive(15, 24); grown++)
            {
                grow();
                yield return World.Waits.Seconds(0.1f);
            }
            checkHeadBody();
            yield return Routine.EndOfRun;
        }
    }

    private void comeBack()
    {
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
            Level = MathUtil.SubtractSaturating(player.Level, 10);
            playerScore = player.playerScore + 30;
        }
        updateLevelText();
        startSpeed = MyPlayerPrefs.getPlayerStartSpeed - 2f;

        // A fresh body: whatever the death routine has not put away yet must not stay in front of the new tail.
        dropChain();
        growTail();
    }
}
