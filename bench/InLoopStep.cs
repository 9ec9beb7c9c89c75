using CoilRush.Desktop;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Bench;

/// <summary>
/// The standard arena's game step as the window's loop runs it: each one right after a real draw,
/// which has filled the caches with the renderer's data, unlike the headless figure's back-to-back steps.
/// </summary>
internal static class InLoopStep
{
    private const int WarmPasses = 600;
    private const int Frames = 2400;

    /// <summary>The median step in milliseconds; null without a display.</summary>
    public static double? Measure()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        using var g = new BenchGame();
        var world = g.World;
        var steps = new List<double>(Frames);
        int arenaFrames = 0;
        var host = new DesktopHost(world, new DesktopOptions
        {
            CollectUi = UIDrawList.Collect,
            FrameTimed = t =>
            {
                if (BenchGame.Phase != "arena") return;
                // A pass that ran one step ran it right after the previous pass's draw.
                if (++arenaFrames > WarmPasses && t.Steps == 1) steps.Add(t.StepMilliseconds);
                if (steps.Count >= Frames || world.Frame > 60 * 60 * 5) world.Quit();
            },
        });
        try
        {
            host.Run();
        }
        finally
        {
            host.Dispose();
        }
        return steps.Count > 0 ? Stats.R(Stats.Median(steps), 3) : null;
    }
}
