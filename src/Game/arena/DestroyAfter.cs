using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Destroys its object a fixed time after <see cref="Begin"/>.</summary>
public sealed class DestroyAfter : Behaviour
{
    public void Begin(float seconds) => Invoke(nameof(end), seconds);

    public void end() => GameObject.Destroy(GameObject);
}
