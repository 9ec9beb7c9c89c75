namespace CoilRush.Engine;

/// <summary>
/// The outside services' settings: services.json in the data folder, or the file the host names
/// (<c>--services PATH</c>). One section per service: "ads" (per network and format) and
/// "analytics" (keys, app id); "offline" makes every outside request fail as on a phone without a
/// network. A file that cannot be read or parsed gives one error line and the defaults; an unknown
/// key, a value of the wrong kind or a value out of range gives one warning line each, the rest of
/// the file still counting. The file is only read, never written.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";

    /// <summary>Larger files are refused unread: a settings file is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Every outside request fails as without a network (<see cref="Device.InternetReachable"/> false).</summary>
    public bool Offline { get; set; }

    public AdSettings Ads { get; } = new();
    public AnalyticsSettings Analytics { get; } = new();

    /// <summary>services.json in that data folder.</summary>
    public static string PathIn(string dataDir) => System.IO.Path.Combine(dataDir, FileName);

    /// <summary>Reads the file; a missing one is no error (one info line, the defaults).</summary>
    public static ServiceSettings Load(string path, Log log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                if (Directory.Exists(path)) throw new IOException("it is a folder");
                log.Info($"No services file at {path}; the outside services use their defaults");
                return new ServiceSettings();
            }
            if (info.Length > MaxFileBytes) throw new IOException($"it is larger than {MaxFileBytes} bytes");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException or NotSupportedException)
        {
            log.Error($"Cannot read the services file {path}: {e.Message}; using the defaults");
            return new ServiceSettings();
        }
        return Parse(text, path, log);
    }

    /// <summary>Reads settings from a file's text; <paramref name="source"/> names it in the log lines.</summary>
    public static ServiceSettings Parse(string json, string source, Log log)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(log);
        return new ServiceSettingsReader(source, log).Read(json);
    }
}
