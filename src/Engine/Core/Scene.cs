/*
 * Keeps a scene's root objects in a list for order and a set for membership, which AddRoot and
 * RemoveRoot change together. Adding a root twice or removing a stranger does nothing. RootObjects
 * is the live list, so code that destroys roots while walking it needs a copy.
 */
namespace CoilRush.Engine;

/// <summary>A loaded scene: its root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly HashSet<GameObject> _rootSet = new();

    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject go) { if (_rootSet.Add(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) { if (_rootSet.Remove(go)) _roots.Remove(go); }
    internal bool ContainsRoot(GameObject go) => _rootSet.Contains(go);

    public GameObject? Find(string name)
    {
        // Active roots are tried before any descendant: a later root of that name beats a child of
        // an earlier one.
        foreach (var r in _roots)
        {
            if (!r.ActiveInHierarchy) continue;
            if (r.Name == name) return r;
        }
        foreach (var r in _roots)
        {
            if (!r.ActiveInHierarchy) continue;
            var t = r.Transform.Find(name);
            if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
        }
        return null;
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
