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

    /// <summary>The containers the chain and its spilled feed live under (made once per snake).</summary>
    public void MakeBodyParents()
    {
        bodyParent ??= new GameObject(World, "PlyerBody").Transform;
        bodyFeedParent ??= new GameObject(World, "PlyerBodyFeed").Transform;
    }

    public void growTail()
    {
        var spare = takeSpareTail();
        GameObject go;
        if (spare != null)
        {
            go = spare.GameObject;
            go.Transform.SetParent(bodyParent, false);
            go.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        }
        else go = World.Instantiate(tailInst, Transform.Position, Transform.Rotation, bodyParent);
        var tail = go.GetComponent<SnakeBody>()!;
        tail.belongTo(this);
        if (tail.coll != null) tail.coll.Enabled = true;
        go.Transform.LocalScale = Transform.LocalScale;
        go.SetActive(true);
        tailRef = tail;
        SkinSegment(tail);
        _snakePart.AddLast(chainNode(tail));
        go.Transform.Position = GetNewBodyPartPosition();
    }

    public void grow()
    {
        if (_snakePart.Count == 0) return;
        var go = bodyPartPool.Spawn(Transform.Position, Transform.Rotation, bodyParent);
        if (go == null) return;
        go.Transform.LocalScale = Transform.LocalScale;
        var seg = go.GetComponent<SnakeBody>()!;
        seg.belongTo(this);
        seg.spawner = bodyPartPool;
        seg.coll.Enabled = true;
        SkinSegment(seg);
        _snakePart.AddBefore(_snakePart.Last!, chainNode(seg));
        go.Transform.Position = GetNewBodyPartPosition();
        _headPosPath.EnsureWindow(_snakePart.Count * 4 + 8);
    }

    public void AddBody()
    {
        if (GameManager.instance != null && GameManager.instance.isGameEnded) return;
        bounceBody = true;
        if (_snakePart.Count > 25) return;
        var tail = _snakePart.Last;
        var at = tail != null ? tail.Value.Transform.Position : Transform.Position;
        var go = bodyPartPool.Spawn(at, Transform.Rotation, bodyParent);
        if (go == null) return;
        var seg = go.GetComponent<SnakeBody>()!;
        seg.belongTo(this);
        if (tail != null) _snakePart.AddBefore(tail, chainNode(seg)); else _snakePart.AddLast(chainNode(seg));
        SkinSegment(seg);
        seg.spawner = bodyPartPool;
        seg.coll.Enabled = true;
        _headPosPath.EnsureWindow(_snakePart.Count * 4 + 8);
    }

    // A pooled segment keeps its list node, so growing the chain allocates nothing.
    private LinkedListNode<SnakeBody> chainNode(SnakeBody seg)
    {
        _chainAdds++;
        var node = seg.chainNode;
        if (node == null || node.List != null) seg.chainNode = node = new LinkedListNode<SnakeBody>(seg);
        return node;
    }

    public Vector3 GetNewBodyPartPosition()
    {
        if (_snakePart.Count > 0)
        {
            var last = _snakePart.Last!.Value.Transform;
            return last.Position - last.Forward;
        }
        return Transform.Position - Transform.Forward;
    }

    public void placeSnakeBody()
    {
        var head = Transform.Position;
        var prevZ = head.Z;
        foreach (var seg in _snakePart)
        {
            var p = new Vector3(head.X, head.Y, prevZ - 1f);
            seg.Transform.Position = p;
            seg.Transform.Rotation = Transform.Rotation;
            prevZ = p.Z;
        }
    }

    // ---- level and size tiers ----

    public void LevelUp(bool skipBounce)
    {
        Level += 1;
        if (!skipBounce) _levelTMPDo?.Restart();
        updateLevelText();
        checkHeadBody();
    }

    public void upgradeLevel(int level)
    {
        Level = level;
        updateLevelText();
    }

    public void upgradeSpeed(float speed) => startSpeed = speed;

    public void upgradeMagnet(float value) { }

    public void updateLevelText()
    {
        if (_levelTMP != null) _levelTMP.Text = LevelLabel(Level);
    }

    // Levels climb by one per feed item: the common labels are made at once, on first use, so
    // eating never makes a string.
    private static readonly LabelCache s_levelLabels = new("LV", 8192);

    public static string LevelLabel(int level) => s_levelLabels.Get(level);

    public void checkHeadBody()
    {
        if (Level <= 50) return;
        if (Level < 150) ApplyTier(14.5f, 1, 25f, 1.5f);
        else if (Level < 200) ApplyTier(18.5f, -1, 35f, 2f);
        else ApplyTier(23.5f, 2, 50f, 2.5f);
    }

    // What the last tier pass left on the chain: every feed past level 50 asks again, and only a
    // new tier or a segment added since needs the walk along the body.
    private int _tierVariant = int.MinValue, _tierAdds = -1;
    private float _tierScale = float.NaN;
    private int _chainAdds;

    private void ApplyTier(float speed, int variant, float cameraSize, float scale)
    {
        startSpeed = speed;
        bool sameChain = _tierAdds == _chainAdds;
        if (variant >= 0 && variant < heads.Length)
        {
            if (currentHead != heads[variant].Transform || !heads[variant].GameObject.ActiveSelf)
            {
                foreach (var h in heads) h.GameObject.SetActive(false);
                heads[variant].GameObject.SetActive(true);
                currentHead = heads[variant].Transform;
            }
            if (!sameChain || _tierVariant != variant)
                foreach (var seg in _snakePart) seg.changBody(variant);
        }
        if (isPLayer) CameraManager.instance?.SetTargetOrthoSize(cameraSize);
        if (sameChain && _tierScale == scale && Transform.LocalScale == new Vector3(scale)) { _tierVariant = variant; return; }
        SetScale(scale);
        _tierVariant = variant;
        _tierScale = scale;
        _tierAdds = _chainAdds;
    }

    public void SetScale(float s)
    {
        var v = new Vector3(s);
        Transform.LocalScale = v;
        // Unchanged scales are left alone so the segments' cached matrices stay valid.
        foreach (var seg in _snakePart) if (seg.Transform.LocalScale != v) seg.Transform.LocalScale = v;
    }

    public void setDistance()
    {
        if (isBoss) return;
        var pace = startSpeed + _bonusSpeed;
        if (Level <= 50) _bodyDistance = pace >= 14.1f ? 2.5f : 3.5f;
        else if (Level < 150) _bodyDistance = pace >= 16.5f ? 2f : 3f;
        else if (Level < 200) _bodyDistance = pace >= 19f ? 3.5f : 4f;
        else _bodyDistance = 4f;
    }

    public void updateScore(int val) => playerScore += val;

    public void Die()
    {
        isDead = true;
        _onDie?.Invoke();
    }

    /// <summary>
    /// One mover step shared by the player and the rivals: turn to the direction (not while a wall
    /// contact is pending), move by the total speed, record the path sample, and start the 180°
    /// wall turn with its 0.3 s reset. Returns whether the wall turn started now.
    /// </summary>
    protected bool stepHead(Vector3 direction, ref Quaternion newRotation, ref bool oneTime)
    {
        // Leaving through a wall the head overlaps turns it as a fresh contact would, even inside the
        // last turn's window: a wall met then (a bump off a bigger body next to it) raised its one
        // contact while that turn was under way, and the head would be through before the window ends.
        if ((!_wallTouching || oneTime) && snakeHead != null && snakeHead.headingIntoWall(Transform.Forward))
        {
            _wallTouching = true;
            if (oneTime)
            {
                oneTime = false;
                CancelInvoke("resetWallTouch");
            }
        }
        if (direction.LengthSquared() >= 1e-10f && !_wallTouching)
        {
            newRotation = MathUtil.LookRotation(direction, Vector3.UnitY);
            Transform.Rotation = newRotation;
        }
        Transform.Position += Transform.Forward * totalSpeed * stepInterval;
        _headPosPath.Insert(pathAnchor.Position);
        if (!_wallTouching || oneTime) return false;
        oneTime = true;
        Transform.RotateAboutUp(180f);
        Invoke("resetWallTouch", 0.3f);
        return true;
    }

    /// <summary>Lays the segments in a straight line along world −x behind the head, gap units apart, turned like the head.</summary>
    protected void layAlongMinusX(float gap)
    {
        var head = Transform.Position;
        var x = head.X;
        foreach (var seg in _snakePart)
        {
            x -= gap;
            seg.Transform.SetPositionAndRotation(new Vector3(x, head.Y, head.Z), Transform.Rotation);
        }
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

    // ---- routines ----

    /// <summary>The body step: every segment closes a fixed fraction of the gap to its path sample.</summary>
    protected IEnumerator Co_MoveBody()
    {
        yield return tenth;
        yield return waitGameStarted;
        while (true)
        {
            index = 0;
            var frac = totalSpeed * stepInterval;
            int spacing = 0;
            for (var node = _snakePart.First; node != null; node = node.Next)
            {
                if (stopTemp || index > _headPosPath.Count - 1 || END) break;
                // The spacing depends on speed and level only, neither of which changes along the body.
                if (index == 0) { setDistance(); spacing = (int)_bodyDistance; }
                var s = index * spacing;
                if (s > _headPosPath.Count - 1) s = _headPosPath.Count - 1;
                if (s < 0) s = 0;
                point = _headPosPath[s];
                var seg = node.Value.Transform;
                var pos = seg.Position;
                moveDirection = point - pos;
                pos += moveDirection * frac;
                var look = point - pos;
                if (look.LengthSquared() > 1e-10f) seg.SetPositionAndRotation(pos, MathUtil.LookRotation(look, Vector3.UnitY));
                else seg.Position = pos;
                index++;
            }
            if (stopTemp)
            {
                yield return waitWhileFrozen;
                yield return waitStep;
            }
            else yield return waitStep;
        }
    }

    /// <summary>Runs a bounce down the body whenever a segment is requested.</summary>
    protected IEnumerator bounce()
    {
        while (true)
        {
            yield return untilBounce;
            for (int i = 0; i < _snakePart.Count; i++)
            {
                if (stopTemp) yield return waitWhileFrozen;
                if (!END && i < _snakePart.Count) SegmentAt(i)?.anim?.Restart();
                yield return bounceGap;
            }
            bounceBody = false;
            yield return null;
        }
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
