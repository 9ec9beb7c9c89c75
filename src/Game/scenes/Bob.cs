using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Floats its object gently up and down around where it was built.</summary>
public sealed class Bob : Behaviour
{
    public float height = 0.25f;
    public float speed = 2.2f;
    public float phase;

    private Vector3 _base;

    protected override void Awake() => _base = Transform.LocalPosition;

    protected override void Update() =>
        Transform.LocalPosition = _base + new Vector3(0, height * MathF.Sin((float)World.Time * speed + phase), 0);
}
