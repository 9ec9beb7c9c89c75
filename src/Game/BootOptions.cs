namespace CoilRush.Game;

/// <summary>How the host starts the game.</summary>
public sealed class BootOptions
{
    /// <summary>The resolved data folder (saves and logs).</summary>
    public string DataDir { get; set; } = "";
    public int Seed { get; set; }
    public bool Autopilot { get; set; }

    /// <summary>With the autopilot: play with the keyboard only (menus by focus and Enter, steering by the arrows).</summary>
    public bool AutopilotKeys { get; set; }
    public bool Headless { get; set; }

    /// <summary>The developer keys (L levels the player up); the window's --dev.</summary>
    public bool Dev { get; set; }

    /// <summary>With the autopilot: quit after this many levels have been paid out and reloaded; null runs on.</summary>
    public int? Levels { get; set; }

    /// <summary>
    /// Starts in the start-up scene with the ad service and the outside services' stand-ins (the
    /// window and the command line do); off, "Game" loads at once without ads (tests, benchmarks).
    /// </summary>
    public bool Ads { get; set; }

    /// <summary>The outside services' settings file; null reads services.json in the data folder.</summary>
    public string? ServicesPath { get; set; }

    /// <summary>
    /// The save's file work runs on a worker (coilrush does): a frame that saves only takes a
    /// snapshot. Off, every write is done in the frame (tests read the file right after).
    /// </summary>
    public bool SaveInBackground { get; set; }

    /// <summary>Every outside request fails as without a network (--offline).</summary>
    public bool Offline { get; set; }

    /// <summary>
    /// A replay to play instead of recording: the host has put its save and services files into
    /// <see cref="DataDir"/> (a temporary folder) and set the seed and flags from it.
    /// </summary>
    public ReplayFile? Replay { get; set; }

    /// <summary>The replay's file, for the report.</summary>
    public string? ReplayPath { get; set; }

    /// <summary>The most bytes the run's recording may take (tests make it small); 0 keeps none.</summary>
    public int RecordingLimit { get; set; } = CoilRush.Engine.InputRecorder.DefaultLimit;
}
