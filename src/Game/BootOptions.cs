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
}
