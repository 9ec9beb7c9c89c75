namespace CoilRush.Engine;

/// <summary>
/// Drives a world in fixed steps from real time: elapsed clock time accumulates and each whole step
/// of it runs one <see cref="World.Step()"/>. At most <see cref="MaxQueuedFrames"/> frames run per
/// <see cref="Tick"/>; time beyond that is dropped, so a slow machine slows the game down instead of
/// falling further and further behind.
/// </summary>
public sealed class FixedStepLoop
{
    // Clock readings are doubles; without a little slack 0.1 + 0.2 style sums lose a whole frame.
    private const double Slack = 1e-9;

    private readonly World _world;
    private readonly Func<double> _clock;
    private readonly double _step;
    private double _last;
    private double _accumulator;
    private int _requestedSteps;
    private bool _warned;

    /// <param name="clock">Seconds from any fixed origin; read once per <see cref="Tick"/>.</param>
    public FixedStepLoop(World world, Func<double> clock, int maxQueuedFrames = 5)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxQueuedFrames, 1);
        _world = world;
        _clock = clock;
        _step = world.FixedDeltaTime;
        MaxQueuedFrames = maxQueuedFrames;
        _last = clock();
    }

    public int MaxQueuedFrames { get; }

    /// <summary>Time owed to the world that is less than one step.</summary>
    public double Accumulator => _accumulator;

    /// <summary>Seconds of real time thrown away because the world could not keep up.</summary>
    public double DroppedTime { get; private set; }

    /// <summary>When set, real time is ignored and only frames asked for by <see cref="RequestStep"/> run (debugging).</summary>
    public bool SingleStepMode
    {
        get => _singleStep;
        set { _singleStep = value; _accumulator = 0; _requestedSteps = 0; }
    }
    private bool _singleStep;

    /// <summary>No frame runs past this frame number (the window's --frames); null for no limit.</summary>
    public long? StopAtFrame { get; set; }

    public bool ReachedStopFrame => StopAtFrame is { } stop && _world.Frame >= stop;

    /// <summary>Called before each frame runs (per-frame input of scripted runs).</summary>
    public Action<World>? BeforeStep { get; set; }

    /// <summary>Forgets the time since the last tick without counting it as dropped (after a long load).</summary>
    public void ResetClock()
    {
        _last = _clock();
        _accumulator = 0;
    }

    /// <summary>Queues one frame for the next <see cref="Tick"/> in single-step mode.</summary>
    public void RequestStep() => _requestedSteps++;

    /// <summary>
    /// Runs one frame now, owed or not, without reading the clock (a window's first frame, drawn
    /// only once every Start has run); false at the stop frame.
    /// </summary>
    public bool StepOnce()
    {
        if (ReachedStopFrame) return false;
        BeforeStep?.Invoke(_world);
        _world.Step();
        return true;
    }

    /// <summary>Reads the clock and runs the frames owed; returns how many ran.</summary>
    public int Tick()
    {
        var now = _clock();
        var elapsed = Math.Max(0, now - _last);
        _last = now;

        int frames;
        if (_singleStep)
        {
            frames = Math.Min(_requestedSteps, MaxQueuedFrames);
            _requestedSteps -= frames;
        }
        else
        {
            _accumulator += elapsed;
            var owed = (long)Math.Floor(_accumulator / _step + Slack);
            if (owed > MaxQueuedFrames)
            {
                var dropped = (owed - MaxQueuedFrames) * _step;
                _accumulator -= dropped;
                DroppedTime += dropped;
                if (!_warned)
                {
                    _warned = true;
                    _world.Log.Warning($"Fixed-step loop cannot keep up: dropped {dropped * 1000:0} ms of game time (further drops are not logged).");
                }
                owed = MaxQueuedFrames;
            }
            frames = (int)owed;
            _accumulator = Math.Max(0, _accumulator - frames * _step);
        }

        int ran = 0;
        for (; ran < frames; ran++)
        {
            // A quit asked for in the last frame ends the pass: no frame runs after it.
            if (ReachedStopFrame || _world.QuitRequested) { _accumulator = 0; break; }
            BeforeStep?.Invoke(_world);
            _world.Step();
        }
        return ran;
    }
}
