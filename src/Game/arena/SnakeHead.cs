using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The head's contact component: decides what every contact of the head trigger does (walls,
/// other snakes' bodies and heads) and eats what the mouth catches.
/// </summary>
public sealed class SnakeHead : Behaviour
{
    public SnakeBase snakle = null!;
    public SnakeMouthManager? _mouth;
    public HeadAnimator? _animator;
    public GameObject? _boostFX;
    public GameObject? _magnetFX;
    public bool feedEatTime;
    public bool cooldownBodyEating;
    public bool cooldownHeadEating;
    public SnakeHead? b;
    public SnakeBody? bEnterBod;
    public Effect? bshb;

    // The mouth's callback, made once: the mouth hands every item it catches to OnEnterItem.
    private readonly Action<GameItem, float> _onEnterItem;

    // Walls the head overlaps now. A contact is raised once, when it begins: one that begins inside
    // another turn's window (a bump off a bigger body next to a wall) would otherwise be lost, and the
    // snake would run on through the wall once the window ends.
    private readonly List<BoxCollider> _walls = new(4);

    public SnakeHead() => _onEnterItem = OnEnterItem;

    // Items reach the head through the mouth: SnakeMouthManager.OnTriggerEnter calls this back.
    protected override void Start()
    {
        if (_mouth != null) _mouth._onEnterItem = _onEnterItem;
    }

    // ---- contact dispatch ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (snakle == null) return;
        var go = other.GameObject;
        if (go.CompareTag("Wall"))
        {
            if (other is BoxCollider box && !_walls.Contains(box)) _walls.Add(box);
            wallRule();
        }
        else if (go.CompareTag("Body"))
        {
            // A dead snake's head still runs unseen; it must not cut, bump or score.
            if (snakle.isDead) return;
            var seg = go.GetComponent<SnakeBody>();
            if (seg == null || seg.snakeBase == null || seg.snakeBase == snakle || cooldownBodyEating) return;
            bodyRule(seg);
        }
        else if (go.CompareTag("Head"))
        {
            if (snakle.isDead || cooldownHeadEating) return;
            var other2 = go.GetComponent<SnakeHead>();
            if (other2 == null || other2.snakle == null || other2.snakle == snakle) return;
            headRule(other2);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other is BoxCollider box) _walls.Remove(box);
    }

    // Contacts of a switched-off head end without an exit.
    protected override void OnDisable() => _walls.Clear();

    /// <summary>Whether the head overlaps a wall while moving out of the arena through it.</summary>
    public bool headingIntoWall(Vector3 forward)
    {
        for (int i = _walls.Count - 1; i >= 0; i--)
        {
            var wall = _walls[i];
            if (!wall.Enabled || !wall.GameObject.ActiveInHierarchy) { _walls.RemoveAt(i); continue; }
            // Out of the arena is across the wall's thin side, away from the arena's middle (its parent).
            var wt = wall.Transform;
            var m = wt.WorldMatrix; // walls are sized by their scale
            var ax = new Vector3(m.M11, m.M12, m.M13);
            var az = new Vector3(m.M31, m.M32, m.M33);
            var across = Vector3.Normalize(wall.Size.X * ax.Length() < wall.Size.Z * az.Length() ? ax : az);
            var middle = wt.Parent?.Position ?? Vector3.Zero;
            var outward = Vector3.Dot(wt.Position - middle, across) >= 0f ? across : -across;
            if (Vector3.Dot(forward, outward) > 0f) return true;
        }
        return false;
    }

    private void wallRule()
    {
        if (snakle.isDead)
        {
            // Unseen: keep the head inside the arena, without sound or marker.
            snakle._wallTouching = true;
            return;
        }
        snakle.OnCollideWall();
        snakle.spawnHitPart();
    }

    private void bodyRule(SnakeBody seg)
    {
        bEnterBod = seg;
        var a = snakle;
        var other = seg.snakeBase;
        if (a.Level < other.Level)
        {
            a.OnCollideWall();
            a.spawnHitPart();
            a.totalBodyEat += 1;
            a.playerScore += 5;
            return;
        }
        if (other.isInvinsible) return;
        PlayAni();
        OnCut(seg);
        cooldownBodyEating = !a.END;
        Invoke(nameof(coolBody), 0.25f);
    }

    private void headRule(SnakeHead other)
    {
        b = other;
        var a = snakle;
        var victim = other.snakle;
        if (victim.isDead) return;
        int award;
        bool cooldown;
        if (a.Level > victim.Level && !victim.isInvinsible)
        {
            award = 10;
            cooldown = !a.END;
        }
        else if (a.Level == victim.Level && a.isPLayer)
        {
            award = 20;
            cooldown = true;
        }
        else return;

        if (a.isBoss)
        {
            victim.killedByBoss = true;
            GameplayManager.instance?.bossFightManager?.changeCameraTargetToBoss();
        }
        else if (victim.isBoss) GameplayManager.instance?.beatTheBoss();

        PlayAni();
        victim.clearHead = true; // its death routine (SnakeBase.deathRoutine) spills the body
        victim.Die();

        cooldownHeadEating = cooldown;
        a.totalSnakeKills += 1;
        a.playerScore += award;
        if (a.isPLayer)
        {
            playAudioKill(other);
            AudioManager.instance?.vibrate();
            GameplayManager.instance?.updateKillSnake(a.totalSnakeKills);
        }
        Invoke(nameof(coolBody), 0.25f);
    }

    /// <summary>Asks the segment's snake to cut itself at that segment; its cut routine spills the rest.</summary>
    public void OnCut(SnakeBody seg)
    {
        if (seg.coll != null) seg.coll.Enabled = false;
        seg.snakeBase.requestCut(seg);
    }

    public void coolBody()
    {
        cooldownBodyEating = false;
        cooldownHeadEating = false;
    }

    public void feedTimeDelay() => feedEatTime = false;

    /// <summary>The kill sound grows with the victim's level.</summary>
    public void playAudioKill(SnakeHead victim)
    {
        var audio = AudioManager.instance;
        if (audio == null || victim.snakle == null) return;
        var level = victim.snakle.Level;
        if (level <= 50) audio.smallSnakeEat?.Play();
        else if (level <= 150) audio.mediumSnakeEat?.Play();
        else audio.bigSnakeEat?.Play();
    }

    /// <summary>Opens the mouth, at most once per 0.25 s of eating.</summary>
    public void PlayAni()
    {
        if (!feedEatTime)
        {
            feedEatTime = true;
            _animator?.Play("eat");
        }
        Invoke(nameof(feedTimeDelay), 0.25f);
    }

    // ---- eating ----

    /// <summary>The mouth's callback: eats the item by its kind.</summary>
    public void OnEnterItem(GameItem item, float eatDuration)
    {
        _ = eatDuration;
        if (snakle == null || item == null || snakle.isDead) return;
        switch (item.eItemType)
        {
            case EGameItemType.Speed: enterSpeed(item, eatDuration); break;
            case EGameItemType.Invincible: enterShield(item, eatDuration); break;
            case EGameItemType.Magnet: enterMagnet(item, eatDuration); break;
            case EGameItemType.Feed:
                enterFeed(item, eatDuration);
                snakle.totalFeedEat += 1;
                snakle.playerScore += 3;
                break;
            default:
                World.Log.Error("sddfksdhfdj : fatal error");
                break;
        }
    }

    public void enterFeed(GameItem item, float eatDuration)
    {
        _ = eatDuration;
        if (item.currentCutFeedHead == this) return;
        PlayAni();
        item.OnGet(this);
        var s = snakle;
        if ((s.Level + 1) % 5 == 0) s.AddBody();
        if (!s.isBoss) s.LevelUp(false);
        s.onEat();
        if (item.rand == null && item.eatInTime) paintSplash(item);
    }

    public void enterMagnet(GameItem item, float eatDuration)
    {
        _ = eatDuration;
        PlayAni();
        item.OnGet(this);
        snakle.startMagnetEffect();
    }

    public void enterShield(GameItem item, float eatDuration)
    {
        _ = eatDuration;
        PlayAni();
        item.OnGet(this);
        snakle.startShieldEffect();
    }

    public void enterSpeed(GameItem item, float eatDuration)
    {
        _ = eatDuration;
        PlayAni();
        item.OnGet(this);
        snakle.startSpeedEffect();
    }

    /// <summary>Fresh spilled feed leaves a splash in the spilling snake's colour.</summary>
    private void paintSplash(GameItem item)
    {
        var pools = GameplayManager.instance?.paintFeed;
        if (pools == null || item.paintVal < 0 || item.paintVal >= pools.Length) return;
        var pool = pools[item.paintVal];
        if (pool == null) return;
        var go = pool.Spawn(item.Transform.Position + Vector3.UnitY * 0.1f, Quaternion.Identity, snakle.bodyParent);
        if (go == null) return;
        var fx = go.GetComponent<Effect>() ?? go.AddComponent<Effect>();
        fx.initialize(pool, 2f);
        go.Transform.LocalScale = snakle.Transform.LocalScale;
        bshb = fx;
    }

    // ---- power-up looks ----

    /// <summary>Shows or hides the boost trail; the stream starts afresh each time.</summary>
    public void showBoost(bool on) => showFx(_boostFX, on);

    /// <summary>Magnet on: aura shown and the mouth widened; off: both back to normal.</summary>
    public void showMagnet(bool on)
    {
        showFx(_magnetFX, on);
        _mouth?.setSize(on ? SnakeMouthManager.MAGNET_MOUTH_SIZE : SnakeMouthManager.DEFAULT_MOUTH_SIZE);
    }

    private static void showFx(GameObject? fx, bool on)
    {
        if (fx == null) return;
        fx.SetActive(on);
        if (on) fx.GetComponent<ParticleEffect>()?.Play();
    }

    /// <summary>Hides the speed and magnet effects (death switches them off).</summary>
    public void hidePowerEffects()
    {
        _boostFX?.SetActive(false);
        _magnetFX?.SetActive(false);
    }

    /// <summary>Mouth back to its normal size.</summary>
    public void resetMouth() => _mouth?.setSize(SnakeMouthManager.DEFAULT_MOUTH_SIZE);
}
