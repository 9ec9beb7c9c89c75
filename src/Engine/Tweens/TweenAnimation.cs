using System.Numerics;

namespace CoilRush.Engine;

public enum TweenAnimationKind
{
    /// <summary>World position to <see cref="TweenAnimation.EndValue"/>.</summary>
    Move,
    LocalMove,
    /// <summary>Local scale to <see cref="TweenAnimation.EndValue"/>.</summary>
    Scale,
    /// <summary>Local scale shaken by <see cref="TweenAnimation.EndValue"/>, back to where it began.</summary>
    PunchScale,
    /// <summary>Local rotation to the euler degrees in <see cref="TweenAnimation.EndValue"/>; relative, it turns by them (any angle).</summary>
    Rotate,
    /// <summary>An alpha through <see cref="TweenAnimation.ValueSetter"/> to <see cref="TweenAnimation.EndFloat"/>.</summary>
    Fade,
    /// <summary>A colour through <see cref="TweenAnimation.ColorSetter"/> to <see cref="TweenAnimation.EndColor"/>.</summary>
    Color,
    /// <summary>A number through <see cref="TweenAnimation.ValueSetter"/> to <see cref="TweenAnimation.EndFloat"/>.</summary>
    Value,
}

/// <summary>
/// A tween set up as data on an object and driven by id (see <see cref="TweenAnimations"/>).
/// The start value is taken once, at the first play, so every restart replays the same motion.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    public string Id = "";
    public TweenAnimationKind Kind;
    public Vector3 EndValue;
    public float EndFloat;
    /// <summary>Start of Fade/Value when there is no <see cref="ValueGetter"/>.</summary>
    public float StartFloat;
    public Color EndColor = Color.White;
    /// <summary>Start of Color when there is no <see cref="ColorGetter"/>.</summary>
    public Color StartColor = Color.White;
    public float Duration = 1f;
    public float Delay;
    public Ease Ease = Ease.OutQuad;
    public int Loops = 1;
    public LoopType LoopType;
    /// <summary>End values are offsets from the start.</summary>
    public bool Relative;
    public bool AutoPlay = true;
    /// <summary>Releases the tween once finished; a later Play or Restart builds it again from the same start.</summary>
    public bool AutoKill = true;
    public bool UseRealTime;
    /// <summary>
    /// Builds the tween when the object wakes (capturing its start then) and parks it, so the first
    /// play, an automatic one included, makes nothing: for pooled objects whose animation starts
    /// where they were built. Set it before the object wakes (while its template is built). Pooled
    /// clones wake where the pool is: world-space kinds (Move) would start from there.
    /// </summary>
    public bool Prebuild;
    public int Vibrato = 10;
    public float Elasticity = 1f;
    public Func<float>? ValueGetter;
    public Action<float>? ValueSetter;
    public Func<Color>? ColorGetter;
    public Action<Color>? ColorSetter;

    /// <summary>Raised each time the animation finishes.</summary>
    public event Action? Completed;

    private Tween? _tween;
    private bool _captured;
    private Vector3 _startVector;
    private Quaternion _startRotation;
    private float _startFloat;
    private Color _startColor;

    public Tween? Tween => _tween;
    public bool IsPlaying => _tween?.IsPlaying ?? false;

    private bool _parked; // built ahead and killed: the next play restarts it instead of building again

    protected internal override void Awake()
    {
        if (Prebuild) BuildAhead();
    }

    /// <summary>
    /// Does now what <see cref="Prebuild"/> does on waking: for an object built switched off, whose
    /// first waking would otherwise build the tween mid-play. Its start is captured now.
    /// </summary>
    public void BuildAhead()
    {
        if (_tween != null) return;
        _tween = Build();
        if (_tween == null) return;
        _tween.Rewind();
        _tween.Kill();
        _parked = true;
    }

    protected internal override void Start()
    {
        if (AutoPlay) Play();
    }

    private bool NeedsBuild => _tween == null || (_tween.IsKilled && !_parked);

    protected internal override void OnDestroy() => Kill();

    /// <summary>Starts the animation, or resumes it when paused; a finished, kept tween stays finished.</summary>
    public void Play()
    {
        if (NeedsBuild) _tween = Build();
        else if (_parked) _tween!.Restart();
        else _tween!.Play();
        _parked = false;
    }

    /// <summary>Plays again from the captured start value.</summary>
    public void Restart()
    {
        if (NeedsBuild) _tween = Build();
        else _tween!.Restart();
        _parked = false;
    }

    /// <summary>Back to the start value, paused.</summary>
    public void Rewind()
    {
        if (NeedsBuild) _tween = Build();
        _tween?.Rewind();
        _parked = false;
    }

    public void Pause() => _tween?.Pause();

    /// <summary>Stops where it is.</summary>
    public void Kill()
    {
        _tween?.Kill();
        _tween = null;
        _parked = false;
    }

    /// <summary>Jumps to the end value.</summary>
    public void Complete() => _tween?.Complete();

    private void Capture()
    {
        if (_captured) return;
        _captured = true;
        var t = Transform;
        switch (Kind)
        {
            case TweenAnimationKind.Move: _startVector = t.Position; break;
            case TweenAnimationKind.LocalMove: _startVector = t.LocalPosition; break;
            case TweenAnimationKind.Scale:
            case TweenAnimationKind.PunchScale: _startVector = t.LocalScale; break;
            case TweenAnimationKind.Rotate: _startRotation = t.LocalRotation; break;
            case TweenAnimationKind.Fade:
            case TweenAnimationKind.Value: _startFloat = ValueGetter?.Invoke() ?? StartFloat; break;
            case TweenAnimationKind.Color: _startColor = ColorGetter?.Invoke() ?? StartColor; break;
        }
    }

    private Tween? Build()
    {
        Capture();
        var tweens = World.Tweens;
        var t = Transform;
        var endVector = Relative ? _startVector + EndValue : EndValue;
        var endFloat = Relative ? _startFloat + EndFloat : EndFloat;
        Tween? tw;
        switch (Kind)
        {
            case TweenAnimationKind.Move: tw = tweens.Value(_startVector, endVector, Duration, v => t.Position = v); break;
            case TweenAnimationKind.LocalMove: tw = tweens.Value(_startVector, endVector, Duration, v => t.LocalPosition = v); break;
            case TweenAnimationKind.Scale: tw = tweens.Value(_startVector, endVector, Duration, v => t.LocalScale = v); break;
            case TweenAnimationKind.PunchScale:
                tw = tweens.Punch(() => _startVector, v => t.LocalScale = v, EndValue, Duration, Vibrato, Elasticity);
                break;
            case TweenAnimationKind.Rotate:
                tw = Relative
                    ? tweens.Add(new SpinTween(t, EndValue, _startRotation), Duration)
                    : tweens.To(() => _startRotation, q => t.LocalRotation = q, MathUtil.FromEulerDegrees(EndValue), Duration);
                break;
            case TweenAnimationKind.Fade:
            case TweenAnimationKind.Value:
                tw = ValueSetter == null ? null : tweens.Value(_startFloat, endFloat, Duration, ValueSetter);
                break;
            case TweenAnimationKind.Color:
                tw = ColorSetter == null ? null : tweens.Value(_startColor, EndColor, Duration, ColorSetter);
                break;
            default: tw = null; break;
        }
        if (tw == null)
        {
            World.Log.Error($"TweenAnimation '{Id}' on '{GameObject.Name}': {Kind} needs a setter hook.");
            return null;
        }
        tw.SetDelay(Delay).SetEase(Ease).SetLoops(Loops, LoopType).SetUpdate(UseRealTime).SetId(Id).SetTarget(t).SetOwner(GameObject);
        tw.OnComplete(() =>
        {
            if (AutoKill && _tween == tw) _tween = null;
            Completed?.Invoke();
        });
        return tw;
    }
}
