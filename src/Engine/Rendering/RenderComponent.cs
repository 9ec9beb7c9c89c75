/*
 * Keeps a drawable's registration in step with its own flag and its object's state: Sync compares
 * the wanted state with _registered, so Add and Remove stay paired.
 */
namespace CoilRush.Engine;

/// <summary>Base of everything the backend draws; registers itself while enabled and active in the hierarchy.</summary>
public abstract class RenderComponent : Component
{
    private bool _enabled = true;
    /// <summary>
    /// Slot in the registry's list, rewritten when that list is compacted; -1 while unregistered.
    /// </summary>
    internal int RegistryIndex = -1;
    private bool _registered;

    public bool Enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; Sync(); }
    }

    internal override void OnHierarchyActiveChanged(bool active) => Sync();

    /// <summary>
    /// Removes directly, because Sync would keep an enabled component registered while its object
    /// is active.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal override void OnDetached() { if (_registered) { _registered = false; World.Render.Remove(this); } }

    private void Sync()
    {
        if (GameObject == null) return;
        var want = _enabled && GameObject.ActiveInHierarchy && !GameObject.IsDestroyed;
        if (want == _registered) return;
        _registered = want;
        if (want) World.Render.Add(this); else World.Render.Remove(this);
    }
}
