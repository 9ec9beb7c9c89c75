using System.Collections;
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The snake the player steers with the joystick.</summary>
public sealed class PlayerSnake : SnakeBase
{
    public ParticleEffect? eatEffect;
    public Vector3 startPoint;
    public bool oneTime;
    public Vector3 movementDirection;
    public Quaternion newRotation = Quaternion.Identity;

    /// <summary>Where the stick is read from; the level controller's joystick unless a scene sets another.</summary>
    public Joystick? joystickOverride;

    private bool _reviving;

    protected override void Start()
    {
        playerName = "YOU";
        isPLayer = true;
        Init(onDie, MyPlayerPrefs.getPlayerStartSpeed);
        startPoint = Transform.Position;
        growTail();
        for (int i = 0; i < 3; i++) grow();
        StartCoroutine(Co_MoveHead());
        Level = MyPlayerPrefs.getPlayerStartLevel;
        updateLevelText();
        placeSnakeBody();
    }

    private Joystick? joystick => joystickOverride ?? GameplayManager.instance?.joystick;

    private IEnumerator Co_MoveHead()
    {
        _headPosPath.Insert(pathAnchor.Position);
        yield return waitGameStarted;
        var step = stepInterval;
        while (true)
        {
            if (stopTemp) yield return waitWhileFrozen;

            if (END)
            {
                movementDirection = Vector3.Zero;
                startSpeed += (60f - startSpeed) * MathF.Min(1f, 5f * step);
            }
            else
            {
                var js = joystick;
                movementDirection = js != null ? new Vector3(js.Horizontal, 0f, js.Vertical) : Vector3.Zero;
            }

            stepHead(movementDirection, ref newRotation, ref oneTime);
            yield return waitStep;
        }
    }

    public override void OnCollideWall()
    {
        AudioManager.instance?.wallCollide?.Play();
        _wallTouching = true;
    }

    public void resetWallTouch()
    {
        _wallTouching = false;
        oneTime = false;
    }

    public override void onEat() => eatEffect?.Play();

    /// <summary>Starts the revival; the level controller calls it when the revive offer pays out.</summary>
    public override void revive()
    {
        // A second payout, or one for a live snake, would lay a second body over the first.
        if (!isDead || _reviving) return;
        _reviving = true;
        StartCoroutine(revid());
    }

    /// <summary>Back at the start point with the same level, a new tail and 16 to 24 new segments.</summary>
    private IEnumerator revid()
    {
        yield return World.Waits.Seconds(0.5f);
        Transform.Position = startPoint;
        _headPosPath.Clear();
        base.revive();
        oneTime = false;
        isDead = false;
        _wallTouching = false;
        updateLevelText();
        dropChain(); // whatever the death routine left; the new tail must be the only element
        growTail();
        _reviving = false;
        yield return World.Waits.Seconds(0.1f);
        for (int i = 0; ; i++)
        {
            var r = World.Rand.RangeInclusive(16, 24);
            if (i >= r || isDead) break; // eaten again while regrowing: the death routine has the body now
            grow();
            yield return null;
        }
        checkHeadBody();
    }

    /// <summary>The boss phase begins: the body lies along world -x, 5 apart, and then trails the head.</summary>
    public override void placeSnakeBodyEnd()
    {
        END = true;
        layAlongMinusX(5f);
        StartCoroutine(followHead());
    }

    private void onDie()
    {
        if (killedByBoss)
        {
            MyPlayerPrefs.addPlayerScore(200);
            GameplayManager.instance?.KilledByBoss();
        }
        else GameplayManager.instance?.playerInGameDeath();

        main.SetActive(false);
        var audio = AudioManager.instance;
        audio?.speedPickLoop?.Stop();
        audio?.magnetPickLoop?.Stop();
        audio?.shieldPickLoop?.Stop();
        snakeHead?.hidePowerEffects();
        _bonusSpeed = 0f;
        colorShieldTween?.Kill();
        var black = Color.HSVToRGB(1f, 0f, 0f);
        var headOutline = currentHead.GameObject.GetComponent<Outline>();
        if (headOutline != null) headOutline.OutlineColor = black;
        foreach (var seg in _snakePart)
            if (seg.cuurentBodyOutline != null) seg.cuurentBodyOutline.OutlineColor = black;
        isInvinsible = false;
        snakeHead?.resetMouth();
    }
}
