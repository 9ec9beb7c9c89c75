using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// Turns its object about its own up axis, <see cref="speed"/> degrees per second of game time,
/// while it is enabled and active. The world's spins do the turning, all of them in one pass.
/// </summary>
public sealed class Rotate : Behaviour
{
    private float _speed = 20f;
    private readonly Spins.Handle _spin = new();

    public float speed
    {
        get => _speed;
        set
        {
            _speed = value;
            if (_spin.IsSpinning) World.Spins.SetSpeed(_spin, value);
        }
    }

    protected override void OnEnable() => World.Spins.Start(_spin, Transform, _speed);
    protected override void OnDisable() => World.Spins.Stop(_spin);
    protected override void OnDestroy() => World.Spins.Stop(_spin);
}
