using System.Collections;
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The timed routines that change a snake for a while or for good: magnet, shield and speed, the
/// cut and death routines that turn body segments into feed, and the boss-phase follow routine.
/// </summary>
public abstract partial class SnakeBase
{
    public const float PowerUpTime = 7.5f;
    public const float MagnetTime = 5f;
    public const float BonusSpeed = 10f;
    /// <summary>Beyond this distance from the player a rival spills its body piece by piece.</summary>
    public const float FarFromPlayer = 100f;

    // Cached waits and callbacks: power-ups, cuts and deaths allocate nothing per frame.
    private WaitForSeconds? _cutDelay;
    private WaitForSeconds? _spillGap;
    private WaitUntil? _untilCut;
    private WaitUntil? _untilDeath;
    private Action<float>? _onShieldHue;
    private Outline? _shieldHeadOutline;

    private WaitForSeconds spillGap => _spillGap ??= new WaitForSeconds(0.1f);
    private WaitUntil untilCut => _untilCut ??= new WaitUntil(() => clearBody);
    private WaitForSeconds cutDelay => _cutDelay ??= new WaitForSeconds(0.2f);
    private WaitUntil untilDeath => _untilDeath ??= new WaitUntil(() => clearHead);

    // ---- power-ups ----

    public void startMagnetEffect() => startEffect(PowerUp.Magnet);
    public void startShieldEffect() => startEffect(PowerUp.Shield);
    public void startSpeedEffect() => startEffect(PowerUp.Speed);

    private enum PowerUp { Magnet, Shield, Speed }

    // Finished runs are started again, so a pickup makes no new routine or iterator.
    private readonly List<EffectRun> _effectRuns = new(4);

    /// <summary>
    /// Pickups one snake may have running at once: shield and speed runs last until their shared
    /// timer runs out, so a snake that keeps picking them up keeps them all (37 seen).
    /// </summary>
    public const int PowerUpRunsAhead = 48;

    /// <summary>Makes the pickup runs ahead, while the scene is built, so no pickup in play makes one.</summary>
    public void PrepareEffectRuns()
    {
        _effectRuns.EnsureCapacity(PowerUpRunsAhead);
        while (_effectRuns.Count < PowerUpRunsAhead) _effectRuns.Add(new EffectRun(this));
        // The runs, and the few routines a snake always has (body, cut, death, bounce, turns, revival).
        ReserveRoutines(PowerUpRunsAhead + 16);
        // The shield's colour tween, parked: the first shield restarts it as it would a new one.
        _onShieldHue ??= onShieldHue;
        if (colorShieldTween == null)
        {
            colorShieldTween = World.Tweens.Value(0f, 360f, 0.3f, _onShieldHue).SetLoops(-1, LoopType.Restart).SetOwner(GameObject);
            colorShieldTween.Kill();
        }
    }

    private void startEffect(PowerUp kind)
    {
        EffectRun? run = null;
        foreach (var e in _effectRuns)
            if (e.Routine.IsDone) { run = e; break; }
        if (run == null) _effectRuns.Add(run = new EffectRun(this));
        run.Begin(kind);
        StartCoroutine(run.Routine, run);
    }

    /// <summary>
    /// One power-up's run, its steps written out so it can start again. Magnet: each run counts its
    /// own 5 s and the first to finish narrows the mouth again. Shield and speed: every running run
    /// counts down the one shared <see cref="shieldTimer"/> / <see cref="speedTimer"/>; the speed
    /// bonus never stacks.
    /// </summary>
    private sealed class EffectRun : IEnumerator
    {
        private readonly SnakeBase _s;
        private PowerUp _kind;
        private int _step;
        private float _t;
        private AudioManager? _audio;

        public EffectRun(SnakeBase snake)
        {
            _s = snake;
            Routine = new Routine(snake);
        }

        public Routine Routine { get; }
        public object? Current => null;

        public void Begin(PowerUp kind)
        {
            _kind = kind;
            _step = 0;
            _t = 0f;
            _audio = null;
        }

        public void Reset() => Begin(_kind);

        public bool MoveNext()
        {
            var s = _s;
            if (_step == 0)
            {
                _step = 1; // a frame's wait before the effect begins
                return true;
            }
            if (_step == 1)
            {
                _step = 2;
                _audio = s.isPLayer ? AudioManager.instance : null;
                switch (_kind)
                {
                    case PowerUp.Magnet:
                        _audio?.magnetPick?.Play();
                        _audio?.magnetPickLoop?.Play();
                        _t = 0f;
                        s.snakeHead?.showMagnet(true);
                        break;
                    case PowerUp.Shield:
                        _audio?.shieldPick?.Play();
                        _audio?.shieldPickLoop?.Play();
                        s.shieldTimer = PowerUpTime;
                        s.isInvinsible = true;
                        s.startShieldColour();
                        break;
                    default:
                        _audio?.speedPick?.Play();
                        _audio?.speedPickLoop?.Play();
                        s.speedTimer = PowerUpTime;
                        s.snakeHead?.showBoost(true);
                        s._bonusSpeed = BonusSpeed;
                        break;
                }
            }
            if (_step == 2)
            {
                if (Tick()) return true;
                _step = 3;
                Finish();
            }
            return false;
        }

        // One frame of the countdown; false once it is over.
        private bool Tick()
        {
            var s = _s;
            var dt = s.World.DeltaTime;
            switch (_kind)
            {
                case PowerUp.Magnet:
                    if (_t >= MagnetTime) return false;
                    _t += dt;
                    break;
                case PowerUp.Shield:
                    if (s.shieldTimer <= 0f) return false;
                    s.shieldTimer -= dt;
                    break;
                default:
                    if (s.speedTimer <= 0f) return false;
                    s.speedTimer -= dt;
                    break;
            }
            return !(s.isDead || s.END);
        }

        private void Finish()
        {
            var s = _s;
            switch (_kind)
            {
                case PowerUp.Magnet:
                    _audio?.magnetPickLoop?.Stop();
                    s.snakeHead?.showMagnet(false);
                    break;
                case PowerUp.Shield:
                    _audio?.shieldPickLoop?.Stop();
                    s.colorShieldTween?.Kill();
                    s.setOutlines(Color.HSVToRGB(1f, 0f, 0f));
                    s.isInvinsible = false;
                    break;
                default:
                    _audio?.speedPickLoop?.Stop();
                    s._bonusSpeed = 0f;
                    s.snakeHead?.showBoost(false);
                    break;
            }
            _audio = null;
        }
    }

    /// <summary>Runs the outlines round the hue circle every 0.3 s, without end, until the shield finishes.</summary>
    private void startShieldColour()
    {
        _shieldHeadOutline = currentHead != null ? currentHead.GameObject.GetComponent<Outline>() : null;
        if (_shieldHeadOutline != null) _shieldHeadOutline.OutlineColor = Color.HSVToRGB(1f, 1f, 1f);
        // One tween per snake, restarted by every pickup: an earlier endless tween would otherwise
        // keep colouring the outlines after the shield is gone.
        _onShieldHue ??= onShieldHue;
        if (colorShieldTween != null) colorShieldTween.Restart();
        else colorShieldTween = World.Tweens.Value(0f, 360f, 0.3f, _onShieldHue).SetLoops(-1, LoopType.Restart).SetOwner(GameObject);
    }

    private void onShieldHue(float angle) => setOutlines(Color.HSVToRGB(angle / 360f, 1f, 1f));

    /// <summary>The shield's head outline and every segment's current outline.</summary>
    private void setOutlines(Color c)
    {
        var head = _shieldHeadOutline ?? (currentHead != null ? currentHead.GameObject.GetComponent<Outline>() : null);
        if (head != null) head.OutlineColor = c;
        foreach (var seg in _snakePart)
            if (seg.cuurentBodyOutline != null) seg.cuurentBodyOutline.OutlineColor = c;
    }

    // ---- spilling feed ----

    /// <summary>Drops 3 or 4 feed items in this snake's skin around a segment.</summary>
    protected void spillFeed(SnakeBody seg, float lower, SnakeHead? blockedHead)
    {
        randomBalls = World.Rand.RangeInclusive(3, 4);
        for (int i = 0; i < randomBalls; i++) spillOne(seg, lower, blockedHead);
    }

    /// <summary>One feed item at the segment, offset 1.2 on each floor axis, scaled a little around the snake's size.</summary>
    protected GameItem? spillOne(SnakeBody seg, float lower, SnakeHead? blockedHead)
    {
        var pool = feedPool();
        if (pool == null) return null;
        var rand = World.Rand;
        var dx = rand.RangeInclusive(0, 99) <= 50 ? 1.2f : -1.2f;
        var dz = rand.RangeInclusive(0, 99) <= 50 ? 1.2f : -1.2f;
        var t = seg.Transform;
        var go = pool.Spawn(t.Position + new Vector3(dx, 0f, dz), t.Rotation, bodyFeedParent);
        if (go == null) return null;
        var item = go.GetComponent<GameItem>();
        if (item == null)
        {
            World.Log.Error($"Spilled feed '{go.Name}' has no GameItem");
            pool.Despawn(go);
            return null;
        }
        item.bodyPart = pool;
        var r = rand.Range(lower, 0.5f);
        go.Transform.LocalScale = Transform.LocalScale + new Vector3(r);
        item.SetMaterial(mainHeadTex);
        if (blockedHead != null) item.OnGenerate(blockedHead);
        else item.currentCutFeedHead = null; // a reused item must not keep an earlier cut's eater block
        return item;
    }

    private ObjectPool? feedPool()
    {
        var pools = GameplayManager.instance?.bodyFeed;
        if (pools == null || pools.Length == 0)
        {
            World.Log.Error("No spilled-feed pools: nothing is spilled");
            return null;
        }
        // A skin without its own pool spills the first skin's feed rather than nothing.
        var skin = mainHeadTex >= 0 && mainHeadTex < pools.Length ? mainHeadTex : 0;
        return pools[skin];
    }

    /// <summary>Rivals far from the player spill piece by piece; near ones at once.</summary>
    protected bool spillsSlowly()
    {
        if (isPLayer) return false;
        var player = GameplayManager.instance?.playerSnake;
        if (player == null || player == this) return false;
        return Vector3.DistanceSquared(Transform.Position, player.Transform.Position) > FarFromPlayer * FarFromPlayer;
    }

    /// <summary>Back to its pool, or gone when it came from none (the tail).</summary>
    protected void putAway(SnakeBody seg)
    {
        var pool = seg.spawner;
        if (pool != null)
        {
            if (pool.IsSpawned(seg.GameObject)) pool.Despawn(seg.GameObject);
        }
        else if (_spareTail == null && !seg.IsDestroyed && seg.snakeBase == this)
        {
            // The tail comes from no pool: kept aside for the next life instead of built again.
            seg.GameObject.SetActive(false);
            _spareTail = seg;
        }
        else GameObject.Destroy(seg.GameObject);
    }

    private SnakeBody? _spareTail;

    /// <summary>Builds the first tail ahead, while the scene is built, so the first life makes none.</summary>
    public void PrepareSpareTail()
    {
        if (_spareTail != null || tailRef != null || tailInst == null) return;
        var go = World.Instantiate(tailInst, Transform.Position, Transform.Rotation);
        var tail = go.GetComponent<SnakeBody>();
        if (tail == null) { GameObject.Destroy(go); return; }
        tail.belongTo(this);
        _spareTail = tail;
        World.AfterHold(() => { if (_spareTail == tail && !go.IsDestroyed) go.SetActive(false); });
    }

    /// <summary>The tail put aside at the last death, if any (taken once).</summary>
    protected SnakeBody? takeSpareTail()
    {
        var tail = _spareTail;
        _spareTail = null;
        if (tail == null || tail.IsDestroyed) return null;
        // Its first look, as a freshly built tail shows until the size tier is applied again.
        tail.changBody(0);
        return tail;
    }

    /// <summary>Empties the chain, putting every element away.</summary>
    protected void dropChain()
    {
        while (_snakePart.First != null)
        {
            var seg = _snakePart.First.Value;
            _snakePart.RemoveFirst();
            putAway(seg);
        }
        tailRef = null;
    }

    // ---- the cut routine ----

    /// <summary>Turns the bitten segment and everything behind it into feed; the tail stays and closes up.</summary>
    protected virtual IEnumerator cutRoutine()
    {
        while (true)
        {
            yield return untilCut;
            var bitten = snakeBodyCutRef;
            var node = bitten != null ? _snakePart.Find(bitten) : null;

            if (END)
            {
                if (node != null)
                {
                    bitten!.GameObject.SetActive(false);
                    _snakePart.Remove(node);
                    spillFeed(bitten, -0.2f, null);
                }
                finishCut(bitten);
                continue;
            }

            if (node == null)
            {
                finishCut(bitten);
                yield return null;
                continue;
            }

            yield return cutDelay;
            // The chain may have changed meanwhile (a death spills it); start from the bitten one if it is still there.
            node = _snakePart.Find(bitten!);
            var ownHead = snakeHead;
            while (node != null)
            {
                var seg = node.Value;
                var next = node.Next;
                spillFeed(seg, -0.15f, ownHead);
                if (seg != tailRef)
                {
                    _snakePart.Remove(node);
                    putAway(seg);
                }
                if (next == null || seg == tailRef) break;
                if (spillsSlowly())
                {
                    yield return spillGap;
                    // Gone meanwhile: the rest belongs to whoever took it.
                    if (next.List != _snakePart) break;
                }
                node = next;
            }
            finishCut(bitten);
            yield return null;
        }
    }

    /// <summary>Clears the request it served; a newer bite that arrived meanwhile stays requested.</summary>
    private void finishCut(SnakeBody? served)
    {
        if (snakeBodyCutRef == served || snakeBodyCutRef == null) clearBody = false;
    }

    // ---- the death routine ----

    /// <summary>Turns a dead snake's body into feed; in the boss phase only a few items fall.</summary>
    protected virtual IEnumerator deathRoutine()
    {
        while (true)
        {
            yield return null;
            yield return untilDeath;

            if (END)
            {
                randomBalls = World.Rand.RangeInclusive(3, 4);
                var n = randomBalls;
                for (int k = 0; k < n; k++)
                {
                    var seg = SegmentAt(k);
                    if (seg == null) break;
                    spillOne(seg, -0.2f, null);
                    yield return null;
                }
                clearHead = false;
                continue;
            }

            foreach (var seg in _snakePart) seg.GameObject.SetActive(false);
            yield return null;
            while (_snakePart.Count > 1)
            {
                var seg = _snakePart.First!.Value;
                spillFeed(seg, -0.2f, null);
                _snakePart.RemoveFirst();
                putAway(seg);
                if (spillsSlowly()) yield return spillGap;
            }
            dropChain();
            clearHead = false;
            yield return spillGap;
            dropChain();
        }
    }

    // ---- the boss phase ----

    /// <summary>Keeps each segment within the desired gap of the one before it; the first sits at the neck.</summary>
    protected IEnumerator followHead()
    {
        while (true)
        {
            if (isDead) yield break;
            float d;
            if (isBoss) d = 8f;
            else
            {
                playerDesire = Level <= 50 ? 1f : Level < 150 ? 2f : Level < 200 ? 3f : 4f;
                d = playerDesire;
            }
            var node = _snakePart.First;
            if (node != null)
            {
                var prev = pathAnchor.Position;
                node.Value.Transform.Position = prev;
                for (node = node.Next; node != null; node = node.Next)
                {
                    var t = node.Value.Transform;
                    var pos = t.Position;
                    var gap = pos - prev;
                    var len = gap.Length();
                    if (len > d)
                    {
                        pos = prev + gap * (d / len);
                        t.Position = pos;
                    }
                    prev = pos;
                }
            }
            yield return waitStep;
        }
    }
}
