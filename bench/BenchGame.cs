using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Bench;

/// <summary>The real "Game" scene with the autopilot, in a scratch data folder.</summary>
internal sealed class BenchGame : IDisposable
{
    private readonly string _dir;

    public BenchGame(int seed = 7, int rivals = 8, int feed = 400)
    {
        _dir = Path.Combine(Path.GetTempPath(), $"coilrush-bench-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(_dir);
        RivalContent.FixedRivals = rivals;
        FeedContent.FeedCount = feed;
        World = new World(seed);
        GameBootstrap.Install(World, new BootOptions { DataDir = _dir, Seed = seed, Autopilot = true, Headless = true });
    }

    public World World { get; }

    public static string Phase => GameplayManager.instance?.phase ?? "";

    /// <summary>Steps until the phase is reached; returns false when the frame budget ran out.</summary>
    public bool StepToPhase(string phase, int maxFrames = 60 * 60 * 5)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (Phase == phase) return true;
            World.Step();
        }
        return Phase == phase;
    }

    public void Dispose()
    {
        GameBootstrap.Shutdown(World);
        RivalContent.FixedRivals = 8;
        FeedContent.FeedCount = 400;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
