namespace CoilRush.Engine.Tests;

/// <summary>A frame system that runs an action (to see where input and end-of-frame systems sit).</summary>
public sealed class ActionSystem(Action action) : IFrameSystem
{
    public void Step(World world) => action();
}
