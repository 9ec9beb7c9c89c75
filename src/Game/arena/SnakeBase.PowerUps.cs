using System.Collections;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The three power-ups, magnet, shield and speed. Each pickup starts a run of its routine, and
/// the runs of one snake go side by side: a magnet run counts its own 5 s and the first one to
/// finish narrows the mouth again; shield and speed runs all count down the snake's one
/// <see cref="shieldTimer"/> / <see cref="speedTimer"/>, which each pickup sets back to 7.5 s, so
/// they finish together and the speed bonus never stacks. A dead snake, or one in the boss phase,
/// ends all its runs at their next frame. Sounds play for the player's snake only.
/// </summary>
public abstract partial class SnakeBase
{
    public const float PowerUpTime = 7.5f;
    public const float MagnetTime = 5f;
    public const float BonusSpeed = 10f;

    /// <summary>
    /// Runs of each power-up made ahead: shield and speed runs last until their shared countdown
    /// runs out, so a snake that keeps picking them up keeps them all (37 seen).
    /// </summary>
    public const int PowerUpRunsAhead = 48;

    private Outline? _shieldHeadOutline;

    public void startMagnetEffect() => _magnetRuns.Start();
    public void startShieldEffect() => _shieldRuns.Start();
    public void startSpeedEffect() => _speedRuns.Start();

    // Each body is a loop of runs: a pickup starts one pass, and a finished run is started again.

    private IEnumerator magnetEffect()
    {
        while (true)
        {
            yield return null; // the effect begins a frame after the pickup
            var audio = isPLayer ? AudioManager.instance : null;
            audio?.magnetPick?.Play();
            audio?.magnetPickLoop?.Play();
            float t = 0f;
            snakeHead?.showMagnet(true);
            while (t < MagnetTime)
            {
                t += World.DeltaTime;
                if (isDead || END) break;
                yield return null;
            }
            audio?.magnetPickLoop?.Stop();
            snakeHead?.showMagnet(false);
            yield return Routine.EndOfRun;
        }
    }

    private IEnumerator shieldEffect()
    {
        while (true)
        {
            yield return null;
            var audio = isPLayer ? AudioManager.instance : null;
            audio?.shieldPick?.Play();
            audio?.shieldPickLoop?.Play();
            shieldTimer = PowerUpTime;
            isInvinsible = true;
            startShieldColour();
            while (shieldTimer > 0f)
            {
                shieldTimer -= World.DeltaTime;
                if (isDead || END) break;
                yield return null;
            }
            audio?.shieldPickLoop?.Stop();
            colorShieldTween?.Kill();
            setOutlines(Color.HSVToRGB(1f, 0f, 0f));
            isInvinsible = false;
            yield return Routine.EndOfRun;
        }
    }

    private IEnumerator speedEffect()
    {
        while (true)
        {
            yield return null;
            var audio = isPLayer ? AudioManager.instance : null;
            audio?.speedPick?.Play();
            audio?.speedPickLoop?.Play();
            speedTimer = PowerUpTime;
            snakeHead?.showBoost(true);
            _bonusSpeed = BonusSpeed;
            while (speedTimer > 0f)
            {
                speedTimer -= World.DeltaTime;
                if (isDead || END) break;
                yield return null;
            }
            audio?.speedPickLoop?.Stop();
            _bonusSpeed = 0f;
            snakeHead?.showBoost(false);
            yield return Routine.EndOfRun;
        }
    }

    // ---- the shield's colours ----

    /// <summary>The shield's colour tween, made and parked while the scene is built: the first shield restarts it.</summary>
    private void prepareShieldColour()
    {
        if (colorShieldTween != null) return;
        colorShieldTween = newShieldColour();
        colorShieldTween.Kill();
    }

    /// <summary>Runs the outlines round the hue circle every 0.3 s, without end, until the shield finishes.</summary>
    private void startShieldColour()
    {
        _shieldHeadOutline = currentHead != null ? currentHead.GameObject.GetComponent<Outline>() : null;
        if (_shieldHeadOutline != null) _shieldHeadOutline.OutlineColor = Color.HSVToRGB(1f, 1f, 1f);
        // One tween per snake, restarted by every pickup: an earlier endless tween would otherwise
        // keep colouring the outlines after the shield is gone.
        if (colorShieldTween != null) colorShieldTween.Restart();
        else colorShieldTween = newShieldColour();
    }

    private Tween newShieldColour() =>
        World.Tweens.Value(0f, 360f, 0.3f, _onShieldHue).SetLoops(-1, LoopType.Restart).SetOwner(GameObject);

    private void onShieldHue(float angle) => setOutlines(Color.HSVToRGB(angle / 360f, 1f, 1f));

    /// <summary>The shield's head outline and every segment's current outline.</summary>
    private void setOutlines(Color c)
    {
        var head = _shieldHeadOutline ?? (currentHead != null ? currentHead.GameObject.GetComponent<Outline>() : null);
        if (head != null) head.OutlineColor = c;
        // Every frame of a shield: the chain's array, not its nodes.
        foreach (var seg in _snakePart.Segments)
            if (seg.cuurentBodyOutline != null) seg.cuurentBodyOutline.OutlineColor = c;
    }
}
