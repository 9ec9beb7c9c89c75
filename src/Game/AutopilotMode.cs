namespace CoilRush.Game;

/// <summary>How the autopilot works the game: pressing buttons directly and driving the stick, or with the keyboard only.</summary>
public enum AutopilotMode
{
    /// <summary>Clicks the buttons as taps do and drives the scripted stick.</summary>
    Pointer,

    /// <summary>Moves the focus with arrows and Tab, presses Enter, and steers with the arrow keys.</summary>
    Keys,
}
