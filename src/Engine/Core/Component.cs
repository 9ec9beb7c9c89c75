namespace CoilRush.Engine;

/// <summary>Anything attached to a scene object.</summary>
public abstract class Component
{
    private GameObject _gameObject = null!;
    // Kept here as well: hot paths read a component's transform and world every frame, and
    // going through the object costs a cache miss each time.
    private Transform _transform = null!;
    private World _world = null!;

    public GameObject GameObject
    {
        get => _gameObject;
        internal set
        {
            _gameObject = value;
            _transform = value.Transform;
            _world = value.World;
        }
    }

    public Transform Transform => _transform;
    public World World => _world;
    public string Tag => GameObject.Tag;
    public bool IsDestroyed => GameObject.IsDestroyed;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    internal virtual void OnAttached() { }
    internal virtual void OnHierarchyActiveChanged(bool active) { }
    internal virtual void OnDetached() { }
}
