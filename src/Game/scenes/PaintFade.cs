using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Fades a paint splash out over its life, from the moment it is shown.</summary>
public sealed class PaintFade : Behaviour
{
    public MeshRenderer? target;
    public float duration = 2f;
    public float startAlpha = 0.85f;

    private double _shownAt;

    protected override void OnEnable()
    {
        _shownAt = World.Time;
        if (target != null) target.Tint = Color.White.WithAlpha(startAlpha);
    }

    protected override void Update()
    {
        if (target == null) return;
        var k = MathUtil.Clamp01((float)((World.Time - _shownAt) / duration));
        target.Tint = Color.White.WithAlpha(startAlpha * (1f - k));
    }
}
