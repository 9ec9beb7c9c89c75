namespace CoilRush.Engine;

/// <summary>A system the world steps at a fixed point of the frame (input dispatch, storage, ...).</summary>
public interface IFrameSystem
{
    void Step(World world);
}

/// <summary>A frame system that calls one method: for an owner that steps at several points of the frame.</summary>
public sealed class FrameStep(Action<World> step) : IFrameSystem
{
    public void Step(World world) => step(world);
}
