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

    /// <summary>
    /// Creates clones ahead of play so the first spawns allocate nothing. Like any fresh clone they
    /// wake (Awake, OnEnable) before they go to sleep in the pool; under an activation hold (a scene
    /// being built) that happens when the hold ends.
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
        _out.Add(go);
        return go;
    }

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
