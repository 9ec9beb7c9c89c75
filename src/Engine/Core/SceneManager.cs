/*
 * Turns load and unload requests into Scene objects. LoadScene, LoadSceneAdditive and UnloadScene
 * go through Queue, and ApplyPending drains the queue in request order, calling Load or Unload.
 * Load looks up the build callback given to Register, so a name must be registered before it is
 * asked for. Persistent is held apart from _loaded and so outlives single loads, while Empty fills
 * _loaded and ActiveScene when no other scene is loaded.
 */
namespace CoilRush.Engine;

/// <summary>
/// Scenes by name and build index. Loads and unloads are queued and applied at the start of the
/// next frame, so nothing is torn down under a running tick.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, (int index, Action<Scene> build)> _registry = new();
    private readonly List<Scene> _loaded = new();
    private readonly Queue<(string name, bool additive, bool unload)> _pending = new();
    private Scene? _building;
    private readonly List<ObjectPool> _keptPools = new();

    internal SceneManager(World world)
    {
        _world = world;
        Persistent = new Scene("DontDestroyOnLoad", -1);
        Empty = new Scene("(empty)", -2);
        _loaded.Add(Empty);
        ActiveScene = Empty;
    }

    public Scene ActiveScene { get; private set; }
    public Scene Persistent { get; }
    private Scene Empty { get; }
    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    public bool HasPendingLoad => _pending.Count > 0;

    /// <summary>Raised after a scene has been built and activated.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// During a build this is the scene being built, which an additive load may not have made the
    /// active one.
    /// </summary>
    internal Scene CurrentBuildScene => _building ?? ActiveScene;

    public void Register(string name, int buildIndex, Action<Scene> build) => _registry[name] = (buildIndex, build);

    public bool IsRegistered(string name) => _registry.ContainsKey(name);

    public string? NameOf(int buildIndex)
    {
        foreach (var kv in _registry) if (kv.Value.index == buildIndex) return kv.Key;
        return null;
    }

    public void LoadScene(string name) => Queue(name, false, false);
    public void LoadScene(int buildIndex)
    {
        var name = NameOf(buildIndex);
        if (name == null) { _world.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it has not been added to the build settings"); return; }
        Queue(name, false, false);
    }
    public void LoadSceneAdditive(string name) => Queue(name, true, false);
    public void UnloadScene(string name) => Queue(name, false, true);

    /// <summary>
    /// Additive loads don't check for a loaded scene of the same name; with two, the one loaded
    /// first is found, and so unloaded first.
    /// </summary>
    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded) if (s.Name == name) return s;
        return null;
    }

    /// <summary>
    /// A load's name is checked here, so Load can index the registry without a test. An unload's
    /// name is checked only when applied, since a load queued ahead of it may bring that scene in.
    /// </summary>
    private void Queue(string name, bool additive, bool unload)
    {
        if (!unload && !_registry.ContainsKey(name))
        {
            _world.Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings");
            return;
        }
        _pending.Enqueue((name, additive, unload));
        // Outside a frame nothing waits: the request is carried out before this call returns, even
        // from inside a build, which then nests.
        if (!_world.InFrame) ApplyPending();
    }

    internal void ApplyPending()
    {
        while (_pending.Count > 0)
        {
            var (name, additive, unload) = _pending.Dequeue();
            if (unload) Unload(name);
            else Load(name, additive);
        }
    }

    private void Load(string name, bool additive)
    {
        var (index, build) = _registry[name];
        if (!additive)
        {
            foreach (var s in _loaded.ToArray()) Unload(s);
            _world.OnSingleSceneLoad();
        }
        var scene = new Scene(name, index);
        _loaded.Add(scene);
        _loaded.Remove(Empty);
        // The placeholder is gone, so it must not stay active and collect new objects.
        if (!additive || ActiveScene == Empty) ActiveScene = scene;
        // Builds can nest, so the finally block puts the outer scene back rather than null.
        var prev = _building;
        _building = scene;
        try
        {
            using (_world.HoldActivation())
            {
                build(scene);
                // Before anything wakes; what a prepare makes (a spare object) is prepared in turn.
                for (int i = 0; i < scene.RootObjects.Count; i++) _world.Prepare(scene.RootObjects[i]);
            }
        }
        catch (Exception e)
        {
            // A failed build is not undone: the scene stays loaded with the roots it has so far,
            // and SceneLoaded is still raised.
            _world.Log.Caught($"Scene '{name}' failed to build: {e}");
        }
        finally { _building = prev; }
        _world.Log.Info($"Scene loaded: {name}{(additive ? " (additive)" : "")}");
        SceneLoaded?.Invoke(scene);
    }

    private void Unload(string name)
    {
        var s = GetSceneByName(name);
        if (s == null) { _world.Log.Error($"Unload of scene '{name}' failed: it is not loaded"); return; }
        Unload(s);
        // With A and B loaded and A active, unloading A makes B active; unloading B then brings
        // Empty back.
        if (ActiveScene == s) ActiveScene = _loaded.Count > 0 ? _loaded[0] : Empty;
        if (_loaded.Count == 0) { _loaded.Add(Empty); ActiveScene = Empty; }
    }

    private void Unload(Scene s)
    {
        // Pools kept across loads take their clones back from the scene before it goes.
        _keptPools.RemoveAll(static p => p.IsDestroyed);
        for (int i = 0; i < _keptPools.Count; i++) _keptPools[i].Reclaim(s);
        foreach (var root in s.RootObjects.ToArray()) root.DestroyNow();
        s.IsLoaded = false;
        _loaded.Remove(s);
    }

    /// <summary>Unloads every scene, the persistent one too, at once (the world is being disposed).</summary>
    internal void UnloadAll()
    {
        _pending.Clear();
        foreach (var s in _loaded.ToArray()) Unload(s);
        // Done after the scenes, because their Unload hands clones back to the kept pools, which
        // Keep put in this one.
        foreach (var root in Persistent.RootObjects.ToArray()) root.DestroyNow();
        _pending.Clear(); // loads a teardown callback asked for
        Empty.IsLoaded = true;
        _loaded.Add(Empty);
        ActiveScene = Empty;
    }

    internal void Keep(ObjectPool pool)
    {
        MoveToPersistent(pool.GameObject);
        if (!_keptPools.Contains(pool)) _keptPools.Add(pool);
    }

    /// <summary>
    /// The whole tree moves, from its topmost ancestor, so a nested pool or object takes its
    /// parents along.
    /// </summary>
    internal void MoveToPersistent(GameObject go)
    {
        var root = go;
        while (root.Transform.Parent != null) root = root.Transform.Parent.GameObject;
        if (root.Scene == Persistent) return;
        root.MoveToScene(Persistent);
    }

    /// <summary>
    /// Lazy over the live list: loading or unloading a scene while a caller is still among the
    /// loaded ones makes its next step throw.
    /// </summary>
    internal IEnumerable<Scene> AllWithPersistent()
    {
        foreach (var s in _loaded) yield return s;
        yield return Persistent;
    }
}
