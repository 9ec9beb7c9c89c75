using System.Runtime.InteropServices;

namespace CoilRush.Engine;

/// <summary>Finds (and creates) the per-user folder where the game keeps its data.</summary>
public static class DataFolder
{
    internal enum Platform { Linux, Windows, MacOS }

    /// <summary>
    /// The override when it is not null or blank; otherwise the platform's per-user data folder:
    /// <c>$XDG_DATA_HOME/coilrush</c> (else <c>~/.local/share/coilrush</c>) on Linux,
    /// <c>%APPDATA%\CoilRush</c> on Windows, <c>~/Library/Application Support/CoilRush</c> on macOS.
    /// The folder is created if missing; the returned path is absolute.
    /// </summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(
            overrideDir,
            CurrentPlatform(),
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    internal static string Resolve(
        string? overrideDir, Platform platform, Func<string, string?> getEnv, string home, string appData)
    {
        string dir;
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            dir = overrideDir;
        }
        else
        {
            dir = platform switch
            {
                Platform.Windows => Path.Combine(appData, "CoilRush"),
                Platform.MacOS => Path.Combine(home, "Library", "Application Support", "CoilRush"),
                _ => Path.Combine(XdgDataHome(getEnv, home), "coilrush"),
            };
        }

        dir = Path.GetFullPath(dir);
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static string XdgDataHome(Func<string, string?> getEnv, string home)
    {
        // The XDG rules say a relative value is invalid and must be ignored.
        string? xdg = getEnv("XDG_DATA_HOME");
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(home, ".local", "share");
    }

    private static Platform CurrentPlatform()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return Platform.Windows;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX)) return Platform.MacOS;
        return Platform.Linux;
    }
}
