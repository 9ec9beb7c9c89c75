namespace CoilRush.Desktop;

/// <summary>What the command line asked for, once parsed.</summary>
internal sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public int Seed { get; init; }
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? Report { get; init; }
    public bool Autopilot { get; init; }
    /// <summary>What followed --autopilot: null, or "keys" for the keyboard-only pilot.</summary>
    public string? AutopilotValue { get; init; }
    public bool AutopilotKeys => AutopilotValue == "keys";
    public int? Levels { get; init; }
    /// <summary>The reliability tests': throw once this many frames ran, outside the engine's guards, as a crash would.</summary>
    public long? FaultAtFrame { get; init; }
    /// <summary>The developer keys (L levels the player up).</summary>
    public bool Dev { get; init; }
    /// <summary>The startup benchmark's: when the first frame was presented, as UTC ticks in this file.</summary>
    public string? FirstFrameFile { get; init; }
    /// <summary>The outside services' settings file instead of services.json in the data folder.</summary>
    public string? Services { get; init; }
    /// <summary>Every outside request fails as on a phone without a network.</summary>
    public bool Offline { get; init; }

    /// <summary>--record: the replay file written at exit.</summary>
    public string? Record { get; init; }
    /// <summary>--replay: the replay file to play.</summary>
    public string? Replay { get; init; }
    /// <summary>With --replay: the first option given beside it that a replay takes from its file instead (--seed, --frames, ...).</summary>
    public string? BesideReplay { get; init; }

    /// <summary>The first reason these options cannot run together, without the "coilrush: " prefix; null when they can.</summary>
    public string? Problem()
    {
        if (AutopilotValue is not (null or "keys")) return $"--autopilot takes no value or keys (--autopilot [keys]), not '{AutopilotValue}'.";
        if (Replay is not null) return BesideReplay is { } o ? $"--replay plays the recorded run as it was and does not go with {o}." : null;
        if (Levels is not null && !Autopilot) return "--levels plays unattended and needs --autopilot.";
        if (Headless && Frames is null && Levels is null) return "--headless needs --frames N or --levels N (there is no window to close).";
        return null;
    }
}
