using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using CoilRush.Engine;
using Raylib_cs;

namespace CoilRush.Desktop;

/// <summary>
/// raylib's log lines go to the game's log instead of stdout: its info chatter is dropped, warnings
/// that tell the player something stay warnings, errors stay errors.
/// </summary>
internal static unsafe partial class RaylibLog
{
    // raylib's callback is a plain function, so the log it writes to is the process's one.
    private static Log? s_log;

    /// <summary>From now on raylib writes to <paramref name="log"/>, and only what <see cref="LevelFor"/> keeps.</summary>
    public static void Route(Log log)
    {
        s_log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    /// <summary>Our level for a raylib line, or null to drop it.</summary>
    public static LogLevel? LevelFor(TraceLogLevel level, string text) => level switch
    {
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        TraceLogLevel.Warning when !SaidOtherwise(text) => LogLevel.Warning,
        _ => null,
    };

    /// <summary>Warnings the game states in its own words, or that change nothing for the player.</summary>
    private static bool SaidOtherwise(string text) =>
        // No sound device: the game says once that it runs silently.
        text.StartsWith("AUDIO: Failed to initialize playback device", StringComparison.Ordinal)
        // Wayland has no window icons; the window works the same.
        || text.Contains("does not support setting the window icon", StringComparison.Ordinal);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = Format(format, args);
            if (s_log is { } log && LevelFor((TraceLogLevel)level, text) is { } ours) log.Write(ours, $"raylib: {text}");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or ArgumentException)
        {
            // A line that cannot be formatted is not worth stopping the game for.
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        // The argument list can be read once, so the line is formatted into one buffer, cut if longer.
        int n = OperatingSystem.IsWindows() ? FormatWindows(buffer, size, format, args) : FormatUnix(buffer, size, format, args);
        if (n < 0) return new string(format);
        return Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int FormatUnix(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("msvcrt", EntryPoint = "vsnprintf")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int FormatWindows(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
