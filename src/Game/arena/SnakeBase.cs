using System.Collections;
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// What every arena snake shares: a head that a mover drives, a chain of segments trailing along
/// the path the head has drawn, the level with its label and size tiers, growth and skins.
/// The root transform is the head; segments are separate objects under <see cref="bodyParent"/>.
/// </summary>
public abstract partial class SnakeBase : Behaviour
{
    // ---- chain and motion ----
    public LinkedList<SnakeBody> _snakePart = new();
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

    // Cached waits: steady play allocates nothing.
    private WaitForSeconds? _step;
    private WaitForSeconds? _tenth;
    private WaitForSeconds? _bounceGap;
    private WaitUntil? _untilStarted;
    private WaitWhile? _whileFrozen;
    private WaitUntil? _untilBounce;

    /// <summary>mobileSpeedText + startSpeed + _bonusSpeed: the speed every mover and the body step use.</summary>
    public float totalSpeed => mobileSpeedText + startSpeed + _bonusSpeed;

    /// <summary>The object carrying the segment pool: its position is what the head path records.</summary>
    public Transform pathAnchor => bodyPartPool.Transform;

    protected float stepInterval => World.FixedDeltaTime;
    protected WaitForSeconds waitStep => _step ??= new WaitForSeconds(World.FixedDeltaTime);
    protected WaitUntil waitGameStarted => _untilStarted ??= new WaitUntil(static () => GameManager.instance != null && GameManager.instance.isGameStarted);
    protected WaitWhile waitWhileFrozen => _whileFrozen ??= new WaitWhile(() => stopTemp);
    protected WaitForSeconds tenth => _tenth ??= new WaitForSeconds(0.1f);
    private WaitForSeconds bounceGap => _bounceGap ??= new WaitForSeconds(0.05f);
    private WaitUntil untilBounce => _untilBounce ??= new WaitUntil(() => bounceBody);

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

    public void Init(Action onDie, float speed)
    {
        _onDie = onDie;
        startSpeed = speed;
        currentHead = heads.Length > 0 ? heads[0].Transform : Transform;
        MakeBodyParents();
        if (GameObject.ActiveInHierarchy) startAhead(takeAhead(ref _aheadMoveBody) ?? Co_MoveBody());
        mobileSpeedText = 10f;
        startAhead(takeAhead(ref _aheadDeath) ?? deathRoutine());
        startAhead(takeAhead(ref _aheadCut) ?? cutRoutine());
        startAhead(takeAhead(ref _aheadBounce) ?? bounce());
    }

    // ---- made ahead for a snake that starts in play (a joining rival) ----

    private IEnumerator? _aheadMoveBody, _aheadDeath, _aheadCut, _aheadBounce;
    private readonly List<Routine> _spareRoutines = new();

    /// <summary>
    /// Makes, while the scene is built, what the snake's start and its first cuts and deaths would
    /// make: the cached waits, its routine bodies and routines. Calling its body methods runs none
    /// of their code yet.
    /// </summary>
    public virtual void PrepareStart()
    {
        _ = waitStep;
        _ = waitGameStarted;
        _ = waitWhileFrozen;
        _ = spillGap;
        _ = tenth;
        _ = bounceGap;
        _ = untilBounce;
        _ = untilCut;
        _ = cutDelay;
        _ = untilDeath;
        _aheadMoveBody ??= Co_MoveBody();
        _aheadDeath ??= deathRoutine();
        _aheadCut ??= cutRoutine();
        _aheadBounce ??= bounce();
        spareRoutines(4);
        snakeHead?.PrepareStart();
        snakeHead?._animator?.PrepareStart();
    }

    protected void spareRoutines(int more)
    {
        for (int i = 0; i < more; i++) _spareRoutines.Add(new Routine(this));
    }

    /// <summary>The body made ahead, once; later starts make their own.</summary>
    protected static IEnumerator? takeAhead(ref IEnumerator? ahead)
    {
        var body = ahead;
        ahead = null;
        return body;
    }

    /// <summary>Starts the body on a routine made ahead, while any is left.</summary>
    protected Routine startAhead(IEnumerator body)
    {
        int n = _spareRoutines.Count;
        if (n == 0) return StartCoroutine(body);
        var r = _spareRoutines[n - 1];
        _spareRoutines.RemoveAt(n - 1);
        return StartCoroutine(r, body);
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
        var node = _snakePart.First;
        for (int k = 0; k < i && node != null; k++) node = node.Next;
        return node?.Value;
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
