/*
 * Pins which level a raylib trace line gets in the game's own log, where null means the line is
 * dropped. The table pairs a raylib level and message with the expected result, and the single
 * theory passes both to RaylibLog.LevelFor, so no window or audio device is opened.
 */
using CoilRush.Engine;
using Raylib_cs;

namespace CoilRush.Desktop.Tests;

public sealed class RaylibLogTests
{
    /// <summary>
    /// Among the warnings the text decides: the playback device and window icon lines give null,
    /// while the shader and file lines stay warnings. Fatal comes down to Error.
    /// </summary>
    public static TheoryData<TraceLogLevel, string, LogLevel?> Lines => new()
    {
        { TraceLogLevel.Info, "DISPLAY: Device initialized successfully", null },
        { TraceLogLevel.Debug, "RLGL: Internal vertex buffers initialized", null },
        { TraceLogLevel.Trace, "anything", null },
        // the game says this one itself ("running silently"), once
        { TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device", null },
        { TraceLogLevel.Warning, "GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window icon", null },
        { TraceLogLevel.Warning, "SHADER: [ID 4] Failed to compile vertex shader code", LogLevel.Warning },
        { TraceLogLevel.Warning, "FILEIO: [shot.png] Failed to save file", LogLevel.Warning },
        { TraceLogLevel.Error, "GL: Framebuffer object is not complete", LogLevel.Error },
        { TraceLogLevel.Fatal, "Failed to initialize Graphic Device", LogLevel.Error },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Raylib_lines_keep_their_level_or_are_dropped(TraceLogLevel level, string text, LogLevel? ours) =>
        Assert.Equal(ours, RaylibLog.LevelFor(level, text));
}
