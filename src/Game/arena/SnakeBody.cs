using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>One segment of a snake's chain (the tail is one too).</summary>
public sealed class SnakeBody : Behaviour
{
    public SnakeBase snakeBase = null!;
    public SphereCollider coll = null!;
    public TweenAnimation? anim;
    public MeshRenderer[] bodies = Array.Empty<MeshRenderer>();
    public Outline[] outline = Array.Empty<Outline>();
    public ObjectPool? spawner;
    internal LinkedListNode<SnakeBody>? chainNode;
    public Transform cuurentBodyPart = null!;
    public Outline? cuurentBodyOutline;
    public Vector3 startScale = Vector3.One;

    /// <summary>Joins a snake's chain: its head no longer meets this segment at all.</summary>
    public void belongTo(SnakeBase snake)
    {
        snakeBase = snake;
        if (coll != null) coll.Group = snake;
    }

    protected override void Awake() => chainNode ??= new LinkedListNode<SnakeBody>(this);

    protected override void OnEnable()
    {
        if (Transform.ChildCount > 0) startScale = Transform.GetChild(0).LocalScale;
        if (bodies.Length > 0) cuurentBodyPart = bodies[0].Transform;
        cuurentBodyOutline = outline.Length > 0 ? outline[0] : null;
    }

    public void updateSkin(int skin)
    {
        var mat = SnakeBase.SkinMaterial(skin);
        foreach (var r in bodies) r.Material = mat;
    }

    public void updateBossSkin(Material material)
    {
        foreach (var r in bodies) r.Material = material;
    }

    public void changBody(int variant)
    {
        if (variant < 0 || variant >= bodies.Length) return;
        // Every feed item past level 50 re-applies the tier: only switch looks when another one shows.
        if (!ShowsOnly(variant))
        {
            foreach (var r in bodies) r.GameObject.SetActive(false);
            bodies[variant].GameObject.SetActive(true);
        }
        cuurentBodyPart = bodies[variant].Transform;
        cuurentBodyOutline = variant < outline.Length ? outline[variant] : null;
    }

    private bool ShowsOnly(int variant)
    {
        for (int i = 0; i < bodies.Length; i++)
            if (bodies[i].GameObject.ActiveSelf != (i == variant)) return false;
        return true;
    }

    /// <summary>Plays the bounce tween; kept for scene events.</summary>
    public void playAnim() => anim?.Restart();
}
