namespace CoilRush.Engine;

/// <summary>Resumes after the given number of frames.</summary>
public sealed class WaitForFrames : Wait
{
    public WaitForFrames(int frames) { Frames = frames; }
    public int Frames { get; }
}
