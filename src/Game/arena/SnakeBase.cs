using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// What every arena snake shares: a head that a mover drives, a chain of segments trailing along
/// the path the head has drawn, the level with its label and size tiers, growth and skins.
/// The root transform is the head; segments are separate objects under <see cref="bodyParent"/>.
/// This file holds its data, building and slots; the rest of it is in SnakeBase.Chain.cs (the
/// chain and its motion), SnakeBase.Levels.cs (level and size tiers), SnakeBase.PowerUps.cs,
/// SnakeBase.CutAndDeath.cs (bites, deaths and the feed they spill) and SnakeBase.BossFollow.cs.
/// </summary>
public abstract partial class SnakeBase : Behaviour
{
    // ---- chain and motion ----
    public SegmentChain _snakePart = new();
    public HeadPath _headPosPath = new();
    public float _bodyDistance = 3.5f;
    public float startSpeed;
    public float _bonusSpeed;
    public float mobileSpeedText;
    public Transform bodyParent = null!;
    public Transform bodyFeedParent = null!;
    public Prefab tailInst = null!;
    public SnakeBody? tailRef;
    public ObjectPool bodyPartPool = null!;
    public ObjectPool? hitPartPool;
    public List<GameObject> hitPart = new();
    public int index;
    public Vector3 point;
    public Vector3 moveDirection;

    // ---- level, looks and role ----
    public int Level = 1;
    public TextLabel3D _levelTMP = null!;
    public TweenAnimation? _levelTMPDo;
    public MeshRenderer[] heads = Array.Empty<MeshRenderer>();
    public Transform currentHead = null!;
    public int mainHeadTex;
    public Material? bossMaterial;
    public SnakeHead? snakeHead;
    public GameObject main = null!;
    public Transform crownPos = null!;
    public bool isPLayer;
    public bool isBoss;

    // ---- state flags and counters ----
    public bool isDead;
    public bool _wallTouching;
    public bool isInvinsible;
    public bool stopTemp;
    public bool END;
    public bool killedByBoss;
    public bool bounceBody;
    public bool clearBody;
    public SnakeBody? snakeBodyCutRef;
    public bool clearHead;
    public int randomBalls;
    public float playerDesire;
    public Tween? colorShieldTween;
    public float shieldTimer;
    public float speedTimer;
    public Action? _onDie;
    public string playerName = "";
    public int playerScore;
    public int totalSnakeKills;
    public int totalBodyEat;
    public int totalFeedEat;

    /// <summary>mobileSpeedText + startSpeed + _bonusSpeed: the speed every mover and the body step use.</summary>
    public float totalSpeed => mobileSpeedText + startSpeed + _bonusSpeed;

    /// <summary>The object carrying the segment pool: its position is what the head path records.</summary>
    public Transform pathAnchor => bodyPartPool.Transform;

    protected float stepInterval => World.FixedDeltaTime;

    // ---- routines ----

    // Each routine body runs on a pool of its own, so that starting it in play (a rival joining, a
    // pickup) makes no routine and no iterator; Prepare makes the runs ahead. The bodies are
    // Co_MoveBody and bounce (SnakeBase.Chain.cs), deathRoutine and cutRoutine
    // (SnakeBase.CutAndDeath.cs) and the three effects (SnakeBase.PowerUps.cs).
    private readonly RoutinePool _bodyStep;
    private readonly RoutinePool _bounceWave;
    private readonly RoutinePool _deathRuns;
    private readonly RoutinePool _cutRuns;
    private readonly RoutinePool _magnetRuns;
    private readonly RoutinePool _shieldRuns;
    private readonly RoutinePool _speedRuns;

    // What the routines wait for; timed waits are the world's (World.Waits).
    protected readonly WaitUntil waitGameStarted = new(static () => GameManager.instance != null && GameManager.instance.isGameStarted);
    protected readonly WaitWhile waitWhileFrozen;
    private readonly WaitUntil untilBounce;
    private readonly WaitUntil untilCut;
    private readonly WaitUntil untilDeath;
    private readonly Action<float> _onShieldHue;

    protected WaitForSeconds waitStep => World.Waits.Step;

    protected SnakeBase()
    {
        _bodyStep = new RoutinePool(this, Co_MoveBody);
        _bounceWave = new RoutinePool(this, bounce);
        _deathRuns = new RoutinePool(this, deathRoutine);
        _cutRuns = new RoutinePool(this, cutRoutine);
        _magnetRuns = new RoutinePool(this, magnetEffect);
        _shieldRuns = new RoutinePool(this, shieldEffect);
        _speedRuns = new RoutinePool(this, speedEffect);
        waitWhileFrozen = new WaitWhile(() => stopTemp);
        untilBounce = new WaitUntil(() => bounceBody);
        untilCut = new WaitUntil(() => clearBody);
        untilDeath = new WaitUntil(() => clearHead);
        _onShieldHue = onShieldHue;
    }

    // ---- virtual operations, in slot order ----

    public virtual void updatePlayerSkin(int skin)
    {
        mainHeadTex = skin;
        var mat = SkinMaterial(skin);
        foreach (var h in heads) h.Material = mat;
        foreach (var seg in _snakePart) seg.updateSkin(skin);
    }

    public abstract void OnCollideWall();
    public abstract void onEat();

    /// <summary>Alive again: the head at rest and the head's look shown.</summary>
    public virtual void revive()
    {
        isDead = false;
        snakeHead?._animator?.Play("idle");
        main.SetActive(true);
    }

    public abstract void placeSnakeBodyEnd();

    // ---- building ----

    /// <summary>
    /// Made while the scene is built, for a snake that starts in play (a joining rival) or picks
    /// power-ups up: its first tail, the shield's colour tween, and the runs of its routines.
    /// </summary>
    protected override void Prepare()
    {
        prepareSpareTail();
        prepareShieldColour();
        _bodyStep.Prewarm(1);
        _deathRuns.Prewarm(1);
        _cutRuns.Prewarm(1);
        _bounceWave.Prewarm(1);
        _magnetRuns.Prewarm(PowerUpRunsAhead);
        _shieldRuns.Prewarm(PowerUpRunsAhead);
        _speedRuns.Prewarm(PowerUpRunsAhead);
    }

    public void Init(Action onDie, float speed)
    {
        _onDie = onDie;
        startSpeed = speed;
        currentHead = heads.Length > 0 ? heads[0].Transform : Transform;
        MakeBodyParents();
        if (GameObject.ActiveInHierarchy) _bodyStep.Start();
        mobileSpeedText = 10f;
        _deathRuns.Start();
        _cutRuns.Start();
        _bounceWave.Start();
    }

    public void updateScore(int val) => playerScore += val;

    public void Die()
    {
        isDead = true;
        _onDie?.Invoke();
    }

    // ---- hit markers ----

    /// <summary>Shows a marker at the head for 1.5 s; markers leave in the order they came.</summary>
    public void spawnHitPart()
    {
        if (hitPartPool == null) return;
        var go = hitPartPool.Spawn(Transform.Position, Quaternion.Identity, bodyParent);
        if (go == null) return;
        // A full pool hands out its oldest marker again: it now counts as the newest.
        hitPart.Remove(go);
        hitPart.Add(go);
        go.Transform.LocalScale = Transform.LocalScale;
        Invoke(nameof(despawnHit), 1.5f);
    }

    public void despawnHit()
    {
        if (hitPart.Count == 0) return;
        var go = hitPart[0];
        hitPart.RemoveAt(0);
        hitPartPool?.Despawn(go);
    }

    // ---- helpers ----

    public SnakeBody? SegmentAt(int i)
    {
        var segments = _snakePart.Segments;
        if (i < 0) i = 0;
        return i < segments.Length ? segments[i] : null;
    }

    protected void SkinSegment(SnakeBody seg)
    {
        if (isBoss && bossMaterial != null) seg.updateBossSkin(bossMaterial);
        else seg.updateSkin(mainHeadTex);
    }

    public static Material? SkinMaterial(int skin)
    {
        var table = GameManager.instance?.playerData?.playerProfile ?? PlayerData.Default.playerProfile;
        if (table.Length == 0) return null;
        if (skin < 0 || skin >= table.Length) skin = 0;
        return table[skin].materialForEnemy;
    }
}
