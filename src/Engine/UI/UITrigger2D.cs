namespace CoilRush.Engine;

/// <summary>
/// A circle at the drawn centre of its object's rect (<see cref="UIRect.GetDrawnCenter"/>, so it
/// moves with turning ancestors), of <see cref="Radius"/> reference units, that overlaps the other
/// triggers of its canvas: the UI's small 2D counterpart of the trigger volumes, for a pointer
/// and the pins of a wheel that turns under it. Tested once a frame in the physics phase, on real
/// time (a wheel turns while the game's time scale is 0); see <see cref="UIOverlaps"/>.
/// </summary>
public sealed class UITrigger2D : Behaviour
{
    private UIOverlaps? _overlaps;

    public float Radius { get; set; } = 10f;

    public UIRect Rect { get; private set; } = null!;

    internal override void OnAttached()
    {
        Rect = UIRect.Ensure(GameObject);
        _overlaps = UISystem.Of(World).Overlaps;
    }

    internal override void OnDetached() => _overlaps = null;

    protected internal override void OnEnable() => _overlaps?.Add(this);

    protected internal override void OnDisable() => _overlaps?.Remove(this);
}
