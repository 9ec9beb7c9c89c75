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
    private WaitWhile? _whileDead;
    private WaitUntil? _untilTurnDue;
    private double _turnDueAt;

    private WaitWhile waitWhileDead => _whileDead ??= new WaitWhile(() => isDead);
    private WaitForSeconds four => _four ??= new WaitForSeconds(4f);
    private WaitUntil untilTurnDue => _untilTurnDue ??= new WaitUntil(() => World.Time + 1e-6 >= _turnDueAt);

    private Action? _onDieCall;
    private IEnumerator? _aheadMoveHead, _aheadTurn;

    public override void PrepareStart()
    {
        base.PrepareStart();
        _onDieCall ??= onDie;
        _ = waitWhileDead;
        _ = four;
        _ = untilTurnDue;
        _aheadMoveHead ??= Co_MoveHead();
        _aheadTurn ??= Co_Turn();
        spareRoutines(2);
        if (_revivals.Count == 0) _revivals.Add(new Revival(this));
    }

    protected override void Start()
    {
        playerName = nameAi.Length > 0 ? nameAi[World.Rand.RangeInclusive(0, nameAi.Length - 1)] : "";
        Init(_onDieCall ??= onDie, MyPlayerPrefs.getPlayerStartSpeed - 2f);
        startPoint = Transform.Position;
        if (!joinsFromPool)
        {
            growTail();
            for (int i = 0; i < 3; i++) grow();
        }
        startAhead(takeAhead(ref _aheadMoveHead) ?? Co_MoveHead());
        startAhead(takeAhead(ref _aheadTurn) ?? Co_Turn());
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
            yield return four;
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
        if (!GameObject.ActiveInHierarchy) return;
        // A finished revival is started again, so a death makes no routine or iterator.
        Revival? run = null;
        foreach (var r in _revivals)
            if (r.Routine.IsDone) { run = r; break; }
        if (run == null) _revivals.Add(run = new Revival(this));
        run.Reset();
        StartCoroutine(run.Routine, run);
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

    private readonly List<Revival> _revivals = new(1);

    /// <summary>
    /// The way back, a frame after <see cref="revive"/>: at a fixed rival's start point, ten levels
    /// under the player, with a fresh body that grows one segment every 0.1 s until a drawn count
    /// (drawn again at each step) is reached. Written out as steps so it can start again.
    /// </summary>
    private sealed class Revival : IEnumerator
    {
        private readonly Enemy _e;
        private int _step;
        private int _grown;

        public Revival(Enemy enemy)
        {
            _e = enemy;
            Routine = new Routine(enemy);
        }

        public Routine Routine { get; }
        public object? Current { get; private set; }

        public void Reset()
        {
            _step = 0;
            _grown = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            var e = _e;
            switch (_step)
            {
                case 0:
                    _step = 1;
                    Current = null;
                    return true;
                case 1:
                    e.comeBack();
                    _grown = 0;
                    _step = 2;
                    break;
                case 2:
                    _grown++;
                    break;
                default:
                    return false;
            }
            var r = e.World.Rand.RangeInclusive(15, 24);
            if (_grown >= r)
            {
                _step = 3;
                e.checkHeadBody();
                return false;
            }
            e.grow();
            Current = e.tenth;
            return true;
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
            Level = player.Level - 10;
            playerScore = player.playerScore + 30;
        }
        updateLevelText();
        startSpeed = MyPlayerPrefs.getPlayerStartSpeed - 2f;

        // A fresh body: whatever the death routine has not put away yet must not stay in front of the new tail.
        dropChain();
        growTail();
    }
}
