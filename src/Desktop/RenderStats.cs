namespace CoilRush.Desktop;

/// <summary>What the last drawn frame cost: submitted triangles, draw calls and times.</summary>
public sealed class RenderStats
{
    public int Triangles { get; internal set; }
    public int DrawCalls { get; internal set; }
    public int Instances { get; internal set; }
    /// <summary>Objects skipped because they were outside the view or exactly behind an identical one.</summary>
    public int Culled { get; internal set; }
    /// <summary>CPU time spent gathering the scene into batches (culling, stand-ins, instance matrices), in milliseconds.</summary>
    public double CollectMilliseconds { get; internal set; }
    /// <summary>CPU time spent submitting the world-space labels (part of the scene's draw), in milliseconds.</summary>
    public double LabelMilliseconds { get; internal set; }
    /// <summary>CPU time spent building and submitting the frame, in milliseconds.</summary>
    public double DrawMilliseconds { get; internal set; }
    /// <summary>Wall time between the last two presented frames, in milliseconds.</summary>
    public double FrameMilliseconds { get; internal set; }
    public double FramesPerSecond => FrameMilliseconds > 0 ? 1000.0 / FrameMilliseconds : 0;

    internal void Reset()
    {
        Triangles = 0;
        DrawCalls = 0;
        Instances = 0;
        Culled = 0;
    }
}
