using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Turns its object about its own up axis, <see cref="speed"/> degrees per second of game time.</summary>
public sealed class Rotate : Behaviour
{
    public float speed = 20f;

    private float _stepDegrees = float.NaN;
    private Quaternion _step;

    protected override void Update()
    {
        // At a steady speed the step is the same every frame: hundreds of gems skip its sine and cosine.
        var degrees = speed * World.DeltaTime;
        if (degrees != _stepDegrees)
        {
            _stepDegrees = degrees;
            _step = Transform.Turn(Vector3.UnitY, degrees);
        }
        Transform.Rotate(_step);
    }
}
