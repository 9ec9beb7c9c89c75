using CoilRush.Engine;

namespace CoilRush.Desktop;

public sealed class DesktopOptions
{
    /// <summary>Close the window once the world has run this many frames.</summary>
    public long? Frames { get; init; }
    /// <summary>Save the last drawn frame here as PNG when the window closes.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Written once the first frame is presented: the time as UTC ticks (for the startup benchmark).</summary>
    public string? FirstFrameFile { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>The data folder: the working folder while the window is open, and F12's screenshots/ is in it.</summary>
    public string? CaptureFolder { get; init; }
    /// <summary>Called before each world frame (scripted input and test scenes).</summary>
    public Action<World>? BeforeStep { get; init; }
    /// <summary>Called after each presented frame (device upkeep such as feeding audio streams).</summary>
    public Action? AfterDraw { get; init; }
    /// <summary>Called after each presented frame with what it cost (the play benchmark's frame log).</summary>
    public Action<FrameTiming>? FrameTimed { get; init; }
    /// <summary>Fills the UI draw list for a frame; null draws no UI.</summary>
    public Action<World, List<UIDrawCommand>>? CollectUi { get; init; }
    /// <summary>
    /// A replay: the recording drives the game, so the window's input and focus never reach it;
    /// the replay's keys set its speed and pause it, and a "REPLAY" badge shows.
    /// </summary>
    public bool Replay { get; init; }
    /// <summary>With <see cref="Replay"/>: frames run at full speed, drawn now and then, before the replay's clock starts (the saved level's start).</summary>
    public long FastForwardTo { get; init; }
    /// <summary>Asked each drawn frame for a short note to show as a toast (a saved replay); null for none.</summary>
    public Func<string?>? TakeNotice { get; init; }
}
