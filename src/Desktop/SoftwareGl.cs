using System.Globalization;
using System.Runtime.InteropServices;

namespace CoilRush.Desktop;

/// <summary>
/// Mesa's software rasteriser (llvmpipe: what a machine without a GPU draws with) starts a thread per
/// core, and every batch a frame hands it (each flush, the swap) wakes all of them and ends when the
/// last one meets the others at a barrier. Past eight threads the game's frames rasterised no faster
/// and paid for the wake-ups, more so on a busy machine, so the window asks for eight at most. A
/// player's own LP_NUM_THREADS wins; GPU drivers never read it.
/// </summary>
internal static partial class SoftwareGl
{
    internal const string ThreadsVariable = "LP_NUM_THREADS";
    internal const int MaxRasterThreads = 8;

    private static int s_done;

    /// <summary>The thread count to ask for on a machine with <paramref name="cores"/> cores, or null to leave Mesa's own (one a core).</summary>
    internal static int? RasterThreadsFor(int cores, string? userSetting) =>
        !string.IsNullOrEmpty(userSetting) || cores <= MaxRasterThreads ? null : MaxRasterThreads;

    /// <summary>
    /// Sets the variable in the process's native environment, where Mesa reads it when the window's
    /// GL context is made. Call before any worker starts (setenv is not safe beside a getenv on
    /// another thread); later calls do nothing.
    /// </summary>
    public static void LimitRasterThreads()
    {
        if (Interlocked.Exchange(ref s_done, 1) != 0) return;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (RasterThreadsFor(Environment.ProcessorCount, Environment.GetEnvironmentVariable(ThreadsVariable)) is not { } n) return;
        // .NET keeps its own copy of the environment on Unix: Environment.SetEnvironmentVariable
        // would not reach Mesa.
        try
        {
            SetEnv(ThreadsVariable, n.ToString(CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to set it through: Mesa keeps its own count.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
