using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// A template object: a named recipe that builds a fresh, pre-configured object each time it is
/// cloned. Building code instead of deep-copying keeps clones cheap to reason about.
/// </summary>
public sealed class Prefab
{
    private readonly Func<World, GameObject> _build;

    public Prefab(string name, Func<World, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal GameObject Build(World world, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var go = _build(world);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        return go;
    }
}
