using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The mouth: a sphere on the head that catches items tagged "Feed" and hands them to the head.</summary>
public sealed class SnakeMouthManager : Behaviour
{
    public const float DEFAULT_MOUTH_SIZE = 3f;
    public const float MAGNET_MOUTH_SIZE = 10f;

    public SphereCollider _collider = null!;
    /// <summary>Where caught items go: the head's OnEnterItem, set by SnakeHead.Start.</summary>
    public Action<GameItem, float>? _onEnterItem;

    protected override void Awake()
    {
        _collider ??= GetComponent<SphereCollider>()!;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (!go.CompareTag("Feed")) return;
        var item = go.GetComponent<GameItem>();
        // The item's volume may sit on a child of the item object.
        for (var t = go.Transform.Parent; item == null && t != null; t = t.Parent) item = t.GameObject.GetComponent<GameItem>();
        if (item == null) return;
        _onEnterItem?.Invoke(item, 0.4f); // SnakeHead.OnEnterItem eats it
    }

    /// <summary>Sets the catch radius (local units, so it grows with the snake's size tier).</summary>
    public void setSize(float radius)
    {
        if (_collider != null) _collider.Radius = radius;
    }

    public float size => _collider != null ? _collider.Radius : 0f;
}
