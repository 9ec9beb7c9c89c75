using System.Collections;
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The three power-ups, magnet, shield and speed: each pickup starts its own run, and shield and
/// speed runs share one countdown per snake.
/// </summary>
public abstract partial class SnakeBase
{
    public const float PowerUpTime = 7.5f;
    public const float MagnetTime = 5f;
    public const float BonusSpeed = 10f;

    private Action<float>? _onShieldHue;
    private Outline? _shieldHeadOutline;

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
}
