using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Turns its object about its own up axis, <see cref="speed"/> degrees per second of game time.</summary>
public sealed class Rotate : Behaviour
{
    public float speed = 20f;

    protected override void Update() => Transform.RotateAboutUp(speed * World.DeltaTime);
}
