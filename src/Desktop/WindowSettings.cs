namespace CoilRush.Desktop;

/// <summary>How the game's window opens.</summary>
internal sealed class WindowSettings
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Coil Rush";
    /// <summary>Waits for the screen's refresh; the render benchmark turns it off.</summary>
    public bool VSync { get; init; } = true;
    public bool Resizable { get; init; } = true;
    /// <summary>Working folder while the window is open, where anything raylib writes by itself would land.</summary>
    public string? CaptureFolder { get; init; }
}
