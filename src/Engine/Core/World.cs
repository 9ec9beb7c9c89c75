using System.Numerics;
using System.Runtime.CompilerServices;

namespace CoilRush.Engine;

/// <summary>
/// The engine's world: scenes, time, the seeded random source, the log, and the frame loop.
///
/// Frame order (one call of <see cref="Step()"/>, always one fixed step long):
///   0. frame-start systems, still between frames (a replay's focus changes and taps made between frames)
///   1. queued scene loads and unloads
///   2. time advances (scaled delta = step x time scale, 0 while a time hold stands; real delta = step)
///   3. input systems (pointer dispatch to the UI, joystick)
///   4. Start for behaviours activated since the last frame, so no trigger event comes before it
///   5. physics: trigger contacts and their enter/exit events, then the physics systems (the UI's
///      2D trigger overlaps), all on every frame whatever the time scale
///   6. Start for behaviours activated during input or physics, then Update
///   7. timed routines
///   8. delayed calls
///   9. tweens
///  10. LateUpdate
///  11. end-of-frame systems (storage), then queued destroys
/// Drawing happens outside, after the frame.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? _current;

    private readonly List<Behaviour?> _updaters = new();
    private readonly List<Behaviour?> _lateUpdaters = new();
    private readonly List<Behaviour> _focusListeners = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBuffer = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<GameObject> _deferred = new();
    private int _hold;
    private int _updaterHoles; // removed entries not yet closed up

    public World(int seed = 0, float fixedDeltaTime = 1f / 60f)
    {
        FixedDeltaTime = fixedDeltaTime;
        Log = new Log();
        Log.FrameSource = () => Frame;
        Rand = new Rand(seed);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Waits = new WaitCache(fixedDeltaTime);
        Delayed = new DelayedCalls(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenManager { ErrorHandler = e => Log.Caught($"Tween callback failed: {e}") };
        Input = new InputState();
        Render = new RenderRegistry();
        Spins = new Spins();
        MakeCurrent();
    }

    /// <summary>
    /// The world of this thread (each test thread has its own): the one made last on it, the one
    /// that stepped last, or the one made current since. The game's static accessors
    /// (<c>GameplayManager.instance</c>, the save store, ...) resolve through it, so while a world
    /// steps they see its objects only. A read between frames of two worlds on one thread sees
    /// whichever stepped or was made current last; <see cref="Enter"/> picks one for a while. A
    /// disposed world is current no more.
    /// </summary>
    public static World? Current => _current;
    public void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        _current = this;
    }

    /// <summary>Makes this world current until the scope ends, then gives the thread back its previous one.</summary>
    public CurrentScope Enter()
    {
        var previous = _current;
        MakeCurrent();
        return new CurrentScope(previous);
    }

    public readonly struct CurrentScope : IDisposable
    {
        private readonly World? _previous;
        internal CurrentScope(World? previous) { _previous = previous; }
        public void Dispose() => _current = _previous is { IsDisposed: false } ? _previous : null;
    }

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Tears the world down: every scene is unloaded, the persistent one too (so each object gets
    /// its OnDisable and OnDestroy, with this world current), and the services are dropped. If it
    /// was the thread's current world, no world is current afterwards. Saving is the host's
    /// business and comes first.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        var previous = _current;
        _current = this;
        try
        {
            Scenes.UnloadAll();
            Delayed.DropDead();
            Tweens.KillDead();
        }
        finally
        {
            Array.Clear(_services);
            IsDisposed = true;
            _current = previous == this ? null : previous;
        }
    }

    public Log Log { get; }
    public Rand Rand { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public WaitCache Waits { get; }
    public DelayedCalls Delayed { get; }
    public PhysicsWorld Physics { get; }
    public TweenManager Tweens { get; }
    public InputState Input { get; }
    public RenderRegistry Render { get; }
    public Spins Spins { get; }
    /// <summary>Stepped first in a frame, before its scene loads and with <see cref="InFrame"/> still false.</summary>
    public List<IFrameSystem> FrameStartSystems { get; } = new();
    public List<IFrameSystem> InputSystems { get; } = new();
    public List<IFrameSystem> PhysicsSystems { get; } = new();
    public List<IFrameSystem> EndOfFrameSystems { get; } = new();

    // ---- services ----

    // One slot per service type, by an index the type gets once per process: the game's
    // controllers are looked up here every frame by every snake, so a read is an array load.
    private object?[] _services = new object?[32];

    /// <summary>The world's service of that type (audio device, store, the level's controllers...), or null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? GetService<T>() where T : class
    {
        var i = ServiceSlot<T>.Index;
        var all = _services;
        // Only SetService<T> fills slot i, so what it holds is a T.
        return (uint)i < (uint)all.Length ? Unsafe.As<T>(all[i]) : null;
    }

    /// <summary>Sets the service of that type, replacing the one before.</summary>
    public void SetService<T>(T service) where T : class
    {
        var i = ServiceSlot<T>.Index;
        if (i >= _services.Length) Array.Resize(ref _services, Math.Max(i + 1, _services.Length * 2));
        _services[i] = service;
    }

    /// <summary>Empties the slot of that type if it still holds this service (a newer one stays).</summary>
    public void ClearService<T>(T service) where T : class
    {
        var i = ServiceSlot<T>.Index;
        if (i < _services.Length && ReferenceEquals(_services[i], service)) _services[i] = null;
    }

    // ---- time ----
    public float FixedDeltaTime { get; }
    public float TimeScale { get; set; } = 1f;
    public long Frame { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime => FixedDeltaTime;
    public bool InFrame { get; private set; }
    public bool HasFocus { get; private set; } = true;

    /// <summary>Set when the game asks to close; the host ends its loop after the frame.</summary>
    public bool QuitRequested { get; private set; }
    public void Quit()
    {
        Log.Info("Quit requested");
        QuitRequested = true;
    }

    /// <summary>Runs one frame of exactly one fixed step.</summary>
    public void Step()
    {
        MakeCurrent(); // also refuses a disposed world
        foreach (var s in FrameStartSystems) s.Step(this);
        Scenes.ApplyPending();
        InFrame = true;
        try
        {
            Frame++;
            DeltaTime = IsTimeHeld ? 0f : FixedDeltaTime * TimeScale;
            Time += DeltaTime;
            UnscaledTime += FixedDeltaTime;

            var p = PhaseTicks;
            long t = p != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            foreach (var s in InputSystems) s.Step(this);
            RunStarts();
            if (p != null) t = Lap(p, FramePhase.Input, t);
            Physics.Step();
            foreach (var s in PhysicsSystems) s.Step(this);
            if (p != null) t = Lap(p, FramePhase.Physics, t);
            RunStarts();
            Tick(_updaters, late: false);
            Spins.Step(DeltaTime);
            if (p != null) t = Lap(p, FramePhase.Update, t);
            Routines.Tick();
            if (p != null) t = Lap(p, FramePhase.Routines, t);
            Delayed.Tick();
            if (p != null) t = Lap(p, FramePhase.Delayed, t);
            Tweens.Update(DeltaTime, FixedDeltaTime);
            if (p != null) t = Lap(p, FramePhase.Tweens, t);
            Tick(_lateUpdaters, late: true);
            if (p != null) t = Lap(p, FramePhase.LateUpdate, t);
            foreach (var s in EndOfFrameSystems) s.Step(this);
            Input.EndFrame();
            if (p != null) Lap(p, FramePhase.EndOfFrame, t);
        }
        finally
        {
            InFrame = false;
            FlushDestroys();
            Compact();
        }
    }

    /// <summary>
    /// When set (one slot per <see cref="FramePhase"/>), each frame adds the stopwatch ticks spent in
    /// each phase: the benchmarks and the frame overlay read where the time goes.
    /// </summary>
    public long[]? PhaseTicks { get; set; }

    private static long Lap(long[] ticks, FramePhase phase, long since)
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        ticks[(int)phase] += now - since;
        return now;
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void StepSeconds(double seconds)
    {
        var frames = seconds / FixedDeltaTime;
        Step((int)Math.Ceiling(frames - Routine.Slack(frames)));
    }

    /// <summary>Focus loss and return, as the window reports them.</summary>
    public void SetApplicationFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        foreach (var b in _focusListeners.ToArray())
        {
            if (!b.IsLive) continue;
            SafeCall(b, focused ? static x => x.OnApplicationFocus(true) : static x => x.OnApplicationFocus(false));
            SafeCall(b, focused ? static x => x.OnApplicationPause(false) : static x => x.OnApplicationPause(true));
        }
    }

    // ---- object creation ----

    public GameObject Instantiate(Prefab template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        GameObject go;
        using (HoldActivation()) go = template.Build(this, position, rotation, parent);
        return go;
    }

    public GameObject? Find(string name)
    {
        foreach (var s in Scenes.AllWithPersistent())
        {
            var f = s.Find(name);
            if (f != null) return f;
        }
        return null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var s in Scenes.AllWithPersistent())
            foreach (var r in s.RootObjects)
            {
                var c = r.GetComponentInChildren<T>();
                if (c != null) return c;
            }
        return null;
    }

    /// <summary>
    /// Prepares each behaviour of the object and of everything under it, inactive ones too, that
    /// is not prepared yet (see <see cref="Behaviour.Prepare"/>), in hierarchy order: the object's
    /// own components first, then each child's tree.
    /// </summary>
    // Walks a whole scene at each build: compiled optimised at once, as the teardown is.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Prepare(GameObject root)
    {
        if (root.IsDestroyed) return;
        var components = root.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.Prepared || b.IsDestroyed) continue;
            b.Prepared = true;
            SafeCall(b, static x => x.Prepare());
        }
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++) Prepare(t.GetChild(i).GameObject);
    }
}
