using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// Spawns clones of one template and takes them back for reuse. Free clones wait inactive under
/// the pool's own object. Despawning a foreign or already free object is refused with a log line.
/// </summary>
public sealed class ObjectPool : Component
{
    private readonly Stack<GameObject> _free = new();
    private readonly HashSet<GameObject> _out = new();

    public Prefab? Template { get; set; }

    /// <summary>Set by <see cref="KeepAcrossLoads"/>.</summary>
    public bool IsKeptAcrossLoads { get; private set; }

    /// <summary>
    /// Keeps the pool and its clones for the rest of the world's life, so a scene reload need not
    /// build them again: the pool's root object moves to the persistent scene, clones it spawns
    /// without a parent go to the active scene, and a scene that unloads first gives back every
    /// clone it holds (deactivated, their pending calls and tweens ended, as destroyed ones' would
    /// be). Only for templates that keep nothing of the scene they were spawned into.
    /// </summary>
    /// <param name="atRest">
    /// The most free clones it keeps from one scene to the next (0: all): a level that needed more
    /// makes them, and the next unload lets the extra go, so the rare big level does not grow the
    /// pool for the rest of a run that plays for hours.
    /// </param>
    public void KeepAcrossLoads(int atRest = 0)
    {
        _atRest = Math.Max(0, atRest);
        if (IsKeptAcrossLoads) return;
        IsKeptAcrossLoads = true;
        World.Scenes.Keep(this);
    }
    private int _atRest;

    /// <summary>
    /// At most this many clones (0: no limit). With all of them out, a spawn takes back the clone
    /// out longest and hands it out again: for short-lived effects, where one ending early is
    /// better than play making new objects.
    /// </summary>
    public int Limit
    {
        get => _limit;
        set
        {
            _limit = value;
            if (value <= 0) return;
            _serialOf.EnsureCapacity(value);
            _order.EnsureCapacity(2 * value + 1);
        }
    }
    private int _limit;
    // Spawn order for the limit: each entry holds the spawn serial it was queued with, so a clone
    // that came back and went out again is only taken at its newest place in the queue.
    private readonly Queue<(GameObject go, int serial)> _order = new();
    private readonly Dictionary<GameObject, int> _serialOf = new();
    private int _serial;
    public int CountFree => _free.Count;
    /// <summary>Clones out of the pool; ones destroyed elsewhere (a scene unload) no longer count.</summary>
    public int CountSpawned
    {
        get
        {
            _out.RemoveWhere(static g => g.IsDestroyed);
            return _out.Count;
        }
    }
    public int CountCreated { get; private set; }
    private int _letGo;

    /// <summary>
    /// Creates clones ahead of play so the first spawns allocate nothing. Like any fresh clone they
    /// wake (Awake, OnEnable) before they go to sleep in the pool; under an activation hold (a scene
    /// being built) that happens when the hold ends. They wake where the pool is, so what a template
    /// takes in Awake or OnEnable must not depend on where it will be spawned.
    /// </summary>
    public void Prewarm(int count)
    {
        _out.EnsureCapacity(CountCreated + count);
        for (int i = 0; i < count; i++)
        {
            var go = Create(Vector3.Zero, Quaternion.Identity);
            go.Transform.SetParent(Transform, false);
            _free.Push(go);
            World.AfterHold(() =>
            {
                // Taken out again before the hold ended: it stays as its spawner left it.
                if (!go.IsDestroyed && !_out.Contains(go)) go.SetActive(false);
            });
        }
    }

    public GameObject? Spawn(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (Template == null)
        {
            World.Log.Error($"Pool '{GameObject.Name}' has no template");
            return null;
        }
        GameObject go;
        while (_free.Count > 0 && _free.Peek().IsDestroyed) _free.Pop();
        if (_free.Count == 0 && Limit > 0 && CountCreated - _letGo >= Limit) RecycleOldest();
        if (_free.Count > 0)
        {
            go = _free.Pop();
            go.Transform.SetParent(parent, false);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            go.SetActive(true);
        }
        else
        {
            using (World.HoldActivation())
            {
                go = Create(position, rotation);
                go.Transform.SetParent(parent);
            }
        }
        // A kept pool lives in the persistent scene; a loose clone belongs to the scene in play.
        if (IsKeptAcrossLoads && go.Transform.Parent == null && go.Scene != World.Scenes.ActiveScene) go.MoveToScene(World.Scenes.ActiveScene);
        _out.Add(go);
        if (Limit > 0)
        {
            // Despawned clones stay queued until passed; trim them before the queue outgrows the pool.
            if (_order.Count >= 2 * Limit) TrimOrder();
            _serialOf[go] = ++_serial;
            _order.Enqueue((go, _serial));
        }
        return go;
    }

    private void RecycleOldest()
    {
        while (_order.Count > 0)
        {
            var entry = _order.Dequeue();
            if (IsCurrent(entry)) { Despawn(entry.go); return; }
        }
    }

    private void TrimOrder()
    {
        for (int i = _order.Count; i > 0; i--)
        {
            var entry = _order.Dequeue();
            if (IsCurrent(entry)) _order.Enqueue(entry);
        }
    }

    private bool IsCurrent((GameObject go, int serial) e) =>
        !e.go.IsDestroyed && _out.Contains(e.go) && _serialOf.TryGetValue(e.go, out var s) && s == e.serial;

    public T? Spawn<T>(Vector3 position, Quaternion rotation, Transform? parent = null) where T : class =>
        Spawn(position, rotation, parent)?.GetComponent<T>();

    public bool Despawn(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return false;
        if (!_out.Remove(go))
        {
            World.Log.Error($"Pool '{GameObject.Name}' cannot take back '{go.Name}': it is not one of its spawned objects");
            return false;
        }
        go.SetActive(false);
        go.Transform.SetParent(Transform, false);
        _free.Push(go);
        return true;
    }

    public bool IsSpawned(GameObject go) => _out.Contains(go);

    /// <summary>
    /// Raised for each clone a kept pool takes back from a scene about to unload, once it is back:
    /// the place to drop what the clone still holds of that scene, so the scene can be collected.
    /// </summary>
    public event Action<GameObject>? Reclaimed;

    /// <summary>
    /// Takes back, in the order they were made, the clones out in a scene about to unload. Their
    /// tweens end at rest (with their callbacks, which may put a clone back themselves) and their
    /// pending calls are cancelled, as neither would outlive a destroyed clone.
    /// </summary>
    internal void Reclaim(Scene scene)
    {
        TakeBack(scene);
        if (_atRest == 0) return;
        while (_free.Count > _atRest)
        {
            var go = _free.Pop();
            if (go.IsDestroyed) continue;
            go.DestroyNow();
            _letGo++;
        }
    }

    private void TakeBack(Scene scene)
    {
        List<GameObject>? back = null;
        foreach (var go in _out)
            if (!go.IsDestroyed && go.Scene == scene) (back ??= new List<GameObject>()).Add(go);
        if (back == null) return;
        back.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        var owners = new HashSet<GameObject>();
        foreach (var go in back) Collect(go, owners);
        World.Tweens.CompleteOwnedBy(owners);
        var behaviours = new List<Behaviour>();
        foreach (var go in back)
        {
            if (_out.Contains(go)) Despawn(go);
            behaviours.Clear();
            go.GetComponentsInChildren(behaviours, includeInactive: true);
            foreach (var b in behaviours) World.Delayed.Cancel(b, null);
            Reclaimed?.Invoke(go);
        }
    }

    private static void Collect(GameObject go, HashSet<GameObject> into)
    {
        into.Add(go);
        for (int i = 0; i < go.Transform.ChildCount; i++) Collect(go.Transform.GetChild(i).GameObject, into);
    }

    public void DespawnAll()
    {
        foreach (var go in _out.ToArray()) Despawn(go);
    }

    private GameObject Create(Vector3 position, Quaternion rotation)
    {
        var go = World.Instantiate(Template!, position, rotation);
        CountCreated++;
        go.Name = $"{Template!.Name}({CountCreated})";
        return go;
    }
}
