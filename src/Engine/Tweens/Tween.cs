namespace CoilRush.Engine;

/// <summary>
/// A running interpolation, and the handle to control it. Finished tweens leave their manager, but
/// the handle stays usable: <see cref="Restart"/> plays it again from the start value it captured.
/// </summary>
public abstract class Tween
{
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onStepComplete;
    // Time sums are kept in double and compared with a hair of slack, so a tween ends on the frame
    // its duration says even when the float deltas add up a little short.
    private const double Slack = 1e-6;
    private double _delayElapsed;
    private double _elapsed;
    private bool _running; // the delay of this run is over
    private bool _captured;
    private bool _paused;
    // Bumped whenever the tween is restarted, completed or killed, so an update pass that fired a
    // callback can tell its tween was changed under it and stop.
    private int _run;

    internal TweenManager? Manager;
    internal bool InList;
    internal int SkipSerial;

    public float Duration { get; set; }
    public float Delay { get; set; }
    public Ease Ease { get; set; } = Ease.OutQuad;
    /// <summary>Number of loops; −1 (any negative) loops forever, 0 counts as 1.</summary>
    public int Loops { get; set; } = 1;
    public LoopType LoopType { get; set; }
    /// <summary>Advances by real time, ignoring the time scale.</summary>
    public bool UseRealTime { get; set; }
    /// <summary>The end value is an offset from the start value.</summary>
    public bool IsRelative { get; set; }
    /// <summary>Plays from the given value to the current one.</summary>
    public bool IsFrom { get; private set; }
    public object? Target { get; set; }
    /// <summary>The tween dies with this object.</summary>
    public GameObject? Owner { get; set; }
    public string? Id { get; set; }

    public bool IsKilled { get; private set; }
    public bool IsComplete { get; private set; }
    /// <summary>Neither killed nor complete (it may be paused or waiting out its delay).</summary>
    public bool IsActive => !IsKilled && !IsComplete;
    public bool IsPlaying => IsActive && !_paused;
    /// <summary>Time into the current loop.</summary>
    public float Elapsed => (float)Math.Max(_elapsed, 0.0);
    public int CompletedLoops { get; private set; }

    private int LoopCount => Loops < 0 ? -1 : Math.Max(Loops, 1);

    // ---- fluent set-up ----

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float delay) { Delay = delay; return this; }
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart) { Loops = loops; LoopType = loopType; return this; }
    public Tween SetUpdate(bool realTime) { UseRealTime = realTime; return this; }
    public Tween SetTarget(object? target) { Target = target; return this; }
    public Tween SetOwner(GameObject? owner) { Owner = owner; return this; }
    public Tween SetId(string? id) { Id = id; return this; }
    public Tween SetRelative(bool relative = true) { IsRelative = relative; return this; }
    /// <summary>Swaps the ends: plays from the given value to the current one. Call before the tween starts.</summary>
    public Tween From() { IsFrom = true; return this; }
    /// <summary>Called after each frame's value is applied (replaces an earlier callback).</summary>
    public Tween OnUpdate(Action? callback) { _onUpdate = callback; return this; }
    /// <summary>Called once, after the final value is applied (replaces an earlier callback).</summary>
    public Tween OnComplete(Action? callback) { _onComplete = callback; return this; }
    /// <summary>Called at the end of every loop, the last one included (replaces an earlier callback).</summary>
    public Tween OnStepComplete(Action? callback) { _onStepComplete = callback; return this; }

    // ---- control ----

    public Tween Pause() { _paused = true; return this; }
    public Tween Play() { _paused = false; return this; }

    /// <summary>Stops the tween for good (until restarted); with <paramref name="complete"/> it first jumps to the end.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete) Complete();
        IsKilled = true;
        _run++;
    }

    /// <summary>Rewinds to the start value and plays again, even when finished or killed.</summary>
    public Tween Restart(bool includeDelay = true)
    {
        Reset(includeDelay);
        _paused = false;
        if (_captured) ApplyLeg(0f, 0);
        Manager?.Attach(this);
        return this;
    }

    /// <summary>Goes back to the start value and pauses there.</summary>
    public Tween Rewind(bool includeDelay = true)
    {
        Reset(includeDelay);
        _paused = true;
        EnsureCaptured();
        ApplyLeg(0f, 0);
        Manager?.Attach(this);
        return this;
    }

    /// <summary>Jumps to the end value (the end of the current loop when endless) and fires completion.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        _run++;
        EnsureCaptured();
        _running = true;
        _delayElapsed = Delay;
        var loops = LoopCount;
        CompletedLoops = loops > 0 ? loops : CompletedLoops + 1;
        _elapsed = Duration;
        Finish();
    }

    // ---- stepping ----

    /// <summary>What its step reads next: the owner it checks and the target it sets (mostly a transform).</summary>
    internal void PrefetchParts()
    {
        Prefetch.Lines(Owner, 1);
        Prefetch.Lines(Target, 4);
    }

    internal void Advance(float dt)
    {
        var run = _run;
        double step = dt;
        if (!_running)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay - Slack * Math.Max(1.0, Delay)) return;
            step = Math.Max(_delayElapsed - Delay, 0.0); // the rest of the frame goes to the tween
            _delayElapsed = Delay;
            _running = true;
            EnsureCaptured();
        }

        var d = Duration;
        var loops = LoopCount;
        if (d <= 0f)
        {
            CompletedLoops = loops > 0 ? loops : CompletedLoops + 1;
            Finish();
            return;
        }

        _elapsed += step;
        var end = d - Slack * Math.Max(1.0, d);
        while (_elapsed >= end)
        {
            if (loops > 0 && CompletedLoops + 1 >= loops)
            {
                CompletedLoops = loops;
                _elapsed = d;
                Finish();
                return;
            }
            // The overshoot carries into the next loop so loops don't drift.
            _elapsed -= d;
            ApplyLeg(1f, CompletedLoops);
            CompletedLoops++;
            _onStepComplete?.Invoke();
            if (run != _run) return;
            if (LoopType == LoopType.Incremental) Increment();
        }
        ApplyLeg((float)(_elapsed / d), CompletedLoops);
        _onUpdate?.Invoke();
    }

    private void Finish()
    {
        var run = _run;
        IsComplete = true;
        ApplyLeg(1f, CompletedLoops - 1);
        _onUpdate?.Invoke();
        if (run != _run) return;
        _onStepComplete?.Invoke();
        if (run != _run) return;
        _onComplete?.Invoke();
    }

    private void Reset(bool includeDelay)
    {
        _run++;
        IsKilled = false;
        IsComplete = false;
        CompletedLoops = 0;
        _elapsed = 0.0;
        _delayElapsed = includeDelay ? 0f : Delay;
        _running = false;
        if (_captured) ResetStart();
    }

    private void EnsureCaptured()
    {
        if (_captured) return;
        _captured = true;
        CaptureStart();
    }

    private void ApplyLeg(float t, int leg)
    {
        var backward = LoopType == LoopType.Yoyo && (leg & 1) == 1;
        Apply(Easing.Evaluate(Ease, backward ? 1f - t : t));
    }

    /// <summary>Reads the start value; runs once, when the tween first starts (after its delay).</summary>
    private protected abstract void CaptureStart();

    /// <summary>Applies eased progress k (0 = start, 1 = end; may overshoot).</summary>
    private protected abstract void Apply(float k);

    /// <summary>Moves both ends on by their difference, for incremental loops.</summary>
    private protected virtual void Increment() { }

    /// <summary>Undoes <see cref="Increment"/> for a restart.</summary>
    private protected virtual void ResetStart() { }
}
