using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Bench;

/// <summary>The real "Game" scene with the autopilot, in a scratch data folder.</summary>
internal sealed class BenchGame : IDisposable
{
    private readonly string _dir;

    /// <param name="recording">Keep the run's replay recording, as the game's window does (a headless game keeps none).</param>
    /// <param name="saveInBackground">Hand saves to a worker, as coilrush does (else they are written in the frame).</param>
    public BenchGame(int seed = 7, int rivals = 8, int feed = 400, bool logFile = false, bool recording = false, bool saveInBackground = false)
    {
        _dir = Path.Combine(Path.GetTempPath(), $"coilrush-bench-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(_dir);
        RivalContent.FixedRivals = rivals;
        FeedContent.FeedCount = feed;
        World = new World(seed);
        // As the game keeps it: for runs that watch the files grow.
        if (logFile) World.Log.OpenFile(Path.Combine(_dir, "coilrush.log"));
        GameBootstrap.Install(World, new BootOptions { DataDir = _dir, Seed = seed, Autopilot = true, Headless = true, RecordingLimit = recording ? InputRecorder.DefaultLimit : 0, SaveInBackground = saveInBackground });
    }

    public World World { get; }

    /// <summary>The scratch data folder: prefs.json, and coilrush.log when asked for.</summary>
    public string DataDir => _dir;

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
        World.Log.Close();
        RivalContent.FixedRivals = 8;
        FeedContent.FeedCount = 400;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
