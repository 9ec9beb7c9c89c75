using System.Collections;
using System.Reflection;

namespace CoilRush.Engine;

/// <summary>
/// A component with the Unity-like lifecycle: Awake (once, when first active), OnEnable (each
/// activation), Start (once, before its first tick), Update / LateUpdate, OnDisable, OnDestroy,
/// trigger enter/exit and application focus/pause; and ahead of them Prepare (once, while its
/// scene is built). Owns its timed routines and delayed calls.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool IsLive; // awoken, enabled and active in the hierarchy
    internal int UpdateSlot = -1, LateSlot = -1; // index in the world's update lists
    internal int PendingCalls; // delayed calls it has in the list, cancelled ones included until closed up
    internal bool Prepared;
    internal readonly List<Routine> Routines = new();
    internal BehaviourCallbacks Callbacks = null!;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Awoken || !GameObject.ActiveInHierarchy) return;
            if (value) World.EnableBehaviour(this); else World.DisableBehaviour(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy;

    /// <summary>
    /// Makes ahead what play would otherwise make (routine bodies and runs, spare objects), so that
    /// starting in play allocates nothing. Called once: for every behaviour of a scene when the
    /// scene has been built, or earlier for an object tree given to <see cref="World.Prepare"/>;
    /// before Awake, and on inactive objects too. Objects made in play are not prepared, so what it
    /// makes must still be made on first use when it is missing.
    /// </summary>
    protected internal virtual void Prepare() { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    // ---- timed routines ----

    /// <summary>Starts a routine that runs at once up to its first wait, then resumes in the routine phase of later frames.</summary>
    public Routine StartCoroutine(IEnumerator body) => Launch(new Routine(this, body), reused: false);

    /// <summary>
    /// Runs the body on a routine of this behaviour that has finished (or was made idle), instead of
    /// a new one: for routines started again and again, such as one per pickup. Returns the routine.
    /// It is the same handle as before: keep it private to its owner, as stopping or waiting on an
    /// old handle acts on the new run.
    /// </summary>
    public Routine StartCoroutine(Routine routine, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ArgumentNullException.ThrowIfNull(body);
        if (routine.Owner != this) throw new ArgumentException("The routine belongs to another behaviour.", nameof(routine));
        if (!routine.IsDone) throw new InvalidOperationException("The routine is still running.");
        routine.Rearm(body);
        return Launch(routine, reused: true);
    }

    private Routine Launch(Routine r, bool reused)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            World.Log.Error($"Coroutine couldn't be started because the game object '{GameObject.Name}' is inactive!");
            r.Stop();
            return r;
        }
        // Owned before its first step, so a step that deactivates the object stops it.
        if (Routines.Count > 8) Routines.RemoveAll(static x => x.IsDone);
        if (!reused || !Routines.Contains(r)) Routines.Add(r);
        r.Begin();
        if (!r.IsDone) World.Routines.Add(r);
        return r;
    }

    /// <summary>Room for that many routines at once, so starting them in play allocates nothing.</summary>
    protected void ReserveRoutines(int count) => Routines.EnsureCapacity(count);

    // Runs of its routine pools that may go at once, and room beside them for the routines it starts
    // itself and the finished ones the list keeps until it holds more than 8.
    private int _pooledRuns;
    private const int OwnRoutineRoom = 16;

    internal void MakeRoutineRoom(int pooledRuns)
    {
        _pooledRuns += pooledRuns;
        Routines.EnsureCapacity(_pooledRuns + OwnRoutineRoom);
    }

    public void StopCoroutine(Routine? routine)
    {
        if (routine == null) return;
        routine.Stop();
    }

    public void StopAllCoroutines()
    {
        foreach (var r in Routines) r.Stop();
        Routines.Clear();
    }

    // ---- delayed calls by name ----

    /// <summary>Calls the parameterless method of that name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => World.Delayed.Add(this, methodName, ResolveInvokeTarget(methodName), delay, -1);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        World.Delayed.Add(this, methodName, ResolveInvokeTarget(methodName), delay, repeatRate);

    public void CancelInvoke(string methodName) => World.Delayed.Cancel(this, methodName);
    public void CancelInvoke() => World.Delayed.Cancel(this, null);
    public bool IsInvoking(string methodName) => World.Delayed.IsPending(this, methodName);

    // One open delegate per behaviour type and method name, shared by every instance, so a call by
    // name costs no lookup and no allocation after the first one of its kind.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), Action<Behaviour>?> s_invokeTargets = new();
    private static readonly MethodInfo s_makeOpen = typeof(Behaviour).GetMethod(nameof(MakeOpen), BindingFlags.Static | BindingFlags.NonPublic)!;

    private Action<Behaviour> ResolveInvokeTarget(string methodName)
    {
        var key = (GetType(), methodName);
        if (!s_invokeTargets.TryGetValue(key, out var a))
        {
            var m = key.Item1.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            a = m == null ? null : (Action<Behaviour>)s_makeOpen.MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!;
            s_invokeTargets[key] = a;
        }
        return a ?? MissingInvokeTarget(methodName);
    }

    private static Action<Behaviour> MakeOpen<T>(MethodInfo m) where T : Behaviour
    {
        var call = m.CreateDelegate<Action<T>>();
        return b => call((T)b);
    }

    // Apart, so the captured closure is only made on a miss and not on every cached lookup.
    private Action<Behaviour> MissingInvokeTarget(string methodName)
    {
        var owner = GameObject.Name;
        return _ => World.Log.Error($"Trying to Invoke method: {GetType().Name}.{methodName} couldn't be called on '{owner}'.");
    }

    internal void StopRoutinesForDeactivation()
    {
        foreach (var r in Routines) r.Stop();
        Routines.Clear();
    }
}
