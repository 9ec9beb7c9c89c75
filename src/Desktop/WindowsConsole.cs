using System.Runtime.InteropServices;

namespace CoilRush.Desktop;

/// <summary>
/// The Windows release is a window application, so a double-click opens no console beside the game;
/// started from a terminal, it writes its messages (help, option errors, the log echo) there.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;

    /// <summary>Attaches to the console of the terminal that started the game, if any (Windows only).</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try { _ = AttachConsole(AttachParentProcess); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
