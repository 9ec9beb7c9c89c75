using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>A pooled short-lived effect (paint splash): goes back to its pool after a while.</summary>
public sealed class Effect : Behaviour
{
    public ObjectPool? parent;

    /// <summary>Records the pool and returns the object to it after <paramref name="timer"/> seconds.</summary>
    public void initialize(ObjectPool pool, float timer)
    {
        parent = pool;
        // A re-initialised splash keeps only its newest timer.
        CancelInvoke(nameof(despawn));
        Invoke(nameof(despawn), timer);
    }

    public void despawn()
    {
        // The pool may have taken it back already (a level reload, a second call).
        if (parent != null && parent.IsSpawned(GameObject)) parent.Despawn(GameObject);
    }
}
