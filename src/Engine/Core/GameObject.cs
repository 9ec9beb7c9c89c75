using System.Numerics;
using System.Runtime.CompilerServices;

namespace CoilRush.Engine;

/// <summary>An object of the scene graph: a transform, a tag and components.</summary>
public sealed class GameObject
{
    private static int _nextId;
    private readonly List<Component> _components = new();
    private bool _activeSelf;
    private bool _activeInHierarchy;

    /// <summary>Creates an object in the world's current scene (the one being built, else the active one).</summary>
    public GameObject(string name = "GameObject", Transform? parent = null, bool active = true)
        : this(World.Current ?? throw new InvalidOperationException("No world is current on this thread."), name, parent, active) { }

    public GameObject(World world, string name, Transform? parent = null, bool active = true)
    {
        World = world;
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
        Transform = new Transform(this);
        _activeSelf = active;
        Scene = parent?.GameObject.Scene ?? world.Scenes.CurrentBuildScene;
        if (parent != null) Transform.SetParent(parent, false);
        else Scene.AddRoot(this);
        RefreshActive();
    }

    public World World { get; }
    public int Id { get; }
    public string Name { get; set; }
    private string _tag = "Untagged";
    public string Tag
    {
        get => _tag;
        set
        {
            // Interned, so the contact step compares tags by reference; colliders keep a copy, as
            // it compares them for every candidate it meets.
            _tag = string.Intern(value);
            foreach (var c in Colliders) c.ObjectTag = _tag;
        }
    }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; private set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T c) where T : Component
    {
        c.GameObject = this;
        _components.Add(c);
        if (c is Behaviour b)
        {
            b.Callbacks = BehaviourCallbacks.For(b.GetType());
            if (b.Callbacks.Trigger) _triggerListeners = [.. _triggerListeners, b];
        }
        c.OnAttached();
        if (_activeInHierarchy)
        {
            c.OnHierarchyActiveChanged(true);
            if (c is Behaviour bh) World.ActivateBehaviour(bh);
        }
        return c;
    }

    private Behaviour[] _triggerListeners = [];

    /// <summary>Its first UIRect, kept here: the pointer's hit test asks every UI object for it each frame.</summary>
    internal UIRect? Rect;

    /// <summary>Its colliders, told when the transform changes so the physics grid places them again.</summary>
    internal Collider[] Colliders { get; private set; } = [];
    internal void AddCollider(Collider c)
    {
        c.ObjectTag = _tag;
        Colliders = [.. Colliders, c];
        Transform.SetColliders(Colliders);
    }

    /// <summary>
    /// Behaviours with trigger handlers, kept as components are added (contacts are sent often, and
    /// a pooled object's first contact should not build it). A handler adding one swaps the array,
    /// so a contact being sent goes on with the old one.
    /// </summary>
    internal Behaviour[] TriggerListeners => _triggerListeners;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    // A scene's build walks it with these a few times, too seldom to be optimised by the first reload.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components) if (c is T t) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Index loops: enumerating the read-only list interface would allocate.
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var f = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(into);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        GetComponentsInChildren(l, includeInactive);
        return l;
    }

    // ---- cloning from templates and destroying ----

    public static GameObject Instantiate(Prefab template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is current on this thread.");
        return world.Instantiate(template, position, rotation, parent);
    }

    public static GameObject Instantiate(Prefab template, Transform? parent = null)
        => Instantiate(template, Vector3.Zero, Quaternion.Identity, parent);

    /// <summary>Destroys the object at the end of the frame (at once outside a frame).</summary>
    public static void Destroy(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        go.World.QueueDestroy(go);
    }

    /// <summary>Destroys the object at once, also in the middle of a frame.</summary>
    public void DestroyImmediate() => DestroyNow();

    public static void DontDestroyOnLoad(GameObject go) => go.World.Scenes.MoveToPersistent(go);

    public static GameObject? Find(string name) => World.Current?.Find(name);

    // Runs over a whole scene once a level, too seldom for the runtime to optimise it before the
    // first reload: compiled optimised at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        var wasActive = _activeInHierarchy;
        _activeSelf = false;
        if (wasActive) ApplyActive(false);
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).GameObject.DestroyNow();
        foreach (var c in _components)
        {
            if (c is Behaviour b)
            {
                if (b.Awoken) World.SafeCall(b, static x => x.OnDestroy());
                World.ForgetBehaviour(b);
            }
            c.OnDetached();
        }
        IsDestroyed = true;
        if (Transform.Parent == null) Scene.RemoveRoot(this);
        Transform.RemoveFromParent();
        Transform.DetachChildrenForDestroy();
    }

    internal void OnParentChanged()
    {
        var p = Transform.Parent;
        if (p != null)
        {
            if (Scene.ContainsRoot(this)) Scene.RemoveRoot(this);
            SetSceneRecursive(p.GameObject.Scene);
        }
        else if (!IsDestroyed && !Scene.ContainsRoot(this)) Scene.AddRoot(this);
        RefreshActive();
    }

    private void SetSceneRecursive(Scene s)
    {
        Scene = s;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetSceneRecursive(s);
    }

    internal void MoveToScene(Scene s)
    {
        if (Transform.Parent != null) Transform.SetParent(null);
        Scene.RemoveRoot(this);
        SetSceneRecursive(s);
        s.AddRoot(this);
    }

    internal bool ActivationDeferred; // queued to wake when the world's activation hold ends

    internal void RefreshActive()
    {
        var should = _activeSelf && !IsDestroyed && (Transform.Parent?.GameObject._activeInHierarchy ?? true);
        if (should && World.IsHoldingActivation)
        {
            World.DeferActivation(this);
            should = false;
        }
        if (should == _activeInHierarchy) return;
        ApplyActive(should);
    }

    [ThreadStatic] private static List<GameObject>? _waking;

    private void ApplyActive(bool active)
    {
        if (active) { ActivateSubtree(); return; }
        _activeInHierarchy = false;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is Behaviour b) World.DeactivateBehaviour(b);
            c.OnHierarchyActiveChanged(false);
        }
        if (_activeInHierarchy) return; // changed again inside a callback
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActive();
    }

    /// <summary>
    /// Marks the whole subtree active first, then wakes its components parent first, so an Awake or
    /// OnEnable finds the children of a freshly built template already active.
    /// </summary>
    private void ActivateSubtree()
    {
        var list = _waking ??= new List<GameObject>();
        int start = list.Count; // callbacks may wake other subtrees; each uses the tail of the list
        MarkActive(list);
        int end = list.Count;
        for (int k = start; k < end; k++)
        {
            var go = list[k];
            // Snapshot: a component added during Awake is activated by AddComponent itself.
            var n = go._components.Count;
            for (int i = 0; i < n && go._activeInHierarchy; i++)
            {
                var c = go._components[i];
                c.OnHierarchyActiveChanged(true);
                if (c is Behaviour b) World.ActivateBehaviour(b);
            }
        }
        list.RemoveRange(start, list.Count - start);
    }

    private void MarkActive(List<GameObject> into)
    {
        _activeInHierarchy = true;
        into.Add(this);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var ch = Transform.GetChild(i).GameObject;
            if (ch._activeSelf && !ch.IsDestroyed && !ch._activeInHierarchy) ch.MarkActive(into);
        }
    }

    public override string ToString() => $"{Name}#{Id}";
}
