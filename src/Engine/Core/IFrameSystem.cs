namespace CoilRush.Engine;

/// <summary>A system the world steps at a fixed point of the frame (input dispatch, storage, ...).</summary>
public interface IFrameSystem
{
    void Step(World world);
}
