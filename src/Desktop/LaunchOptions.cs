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
    public int? Levels { get; init; }
    public string? FirstFrameFile { get; init; }

    /// <summary>The first reason these options cannot run together, as printed; null when they can.</summary>
    public string? Problem()
    {
        if (Levels is < 1) return "coilrush: --levels must be 1 or more.";
        if (Levels is not null && !Autopilot) return "coilrush: --levels plays unattended and needs --autopilot.";
        if (Headless && Frames is null && Levels is null) return "coilrush: --headless needs --frames N or --levels N (there is no window to close).";
        if (Frames is < 0) return "coilrush: --frames must be 0 or more.";
        return null;
    }
}
