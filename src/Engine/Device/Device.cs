using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;

namespace CoilRush.Engine;

/// <summary>
/// The phone-side services the game asks for: vibration (a short camera shake on a desktop), opening
/// an address in the browser or store, screen sleep, language, package id and reachability.
/// The host registers one with <c>world.SetService(new Device(world))</c>.
/// </summary>
public sealed class Device
{
    public const string DefaultPackageId = "com.coilrush.game";
    public const float ShakeDuration = 0.25f;
    public const float ShakeAmplitude = 0.35f;

    private readonly Func<double> _clock;
    private readonly Log? _log;
    private double _shakeUntil = double.NegativeInfinity;

    /// <param name="clock">Real seconds; the shake decays on it.</param>
    public Device(Func<double> clock, Log? log = null)
    {
        _clock = clock;
        _log = log;
    }

    /// <summary>A device on the world's real-time clock, logging to the world's log.</summary>
    public Device(World world) : this(() => world.UnscaledTime, world.Log) { }

    /// <summary>Raised on every vibration.</summary>
    public event Action? Vibrated;
    public int VibrateCount { get; private set; }

    /// <summary>Hands a checked address to the system; null means nothing can be opened here.</summary>
    public Action<string>? Opener { get; set; }

    public bool ScreenSleepAllowed { get; set; } = true;
    public string Language { get; set; } = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
    public string PackageId { get; set; } = DefaultPackageId;
    public bool InternetReachable { get; set; } = true;

    public float ShakeTimeLeft => ShakeLeftAt(_clock());

    /// <summary>The platform's default short vibration.</summary>
    public void Vibrate()
    {
        VibrateCount++;
        _shakeUntil = _clock() + ShakeDuration;
        Vibrated?.Invoke();
    }

    /// <summary>
    /// The camera offset of the running shake at <paramref name="time"/> (real seconds): a jitter from a
    /// hash of the time, not from the game's random source, so shaking never changes the game's draws.
    /// </summary>
    public Vector3 CurrentShake(float time)
    {
        float left = ShakeLeftAt(time);
        if (left <= 0f) return Vector3.Zero;
        float k = left / ShakeDuration;
        float amp = ShakeAmplitude * k * k;
        int tick = (int)MathF.Floor(time * 60f);
        return new Vector3(Hash(tick, 1), Hash(tick, 2) * 0.5f, Hash(tick, 3)) * amp;
    }

    private float ShakeLeftAt(double time) => (float)Math.Clamp(_shakeUntil - time, 0.0, ShakeDuration);

    private static float Hash(int n, int salt)
    {
        uint h = (uint)n * 0x9E3779B1u ^ (uint)salt * 0x85EBCA77u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }

    /// <summary>
    /// Opens an absolute http/https address or a "market://" store link; anything else (files,
    /// scripts, relative paths, text with spaces or control characters) is refused with an error line.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!TryValidateUrl(url, out var safe))
        {
            _log?.Error($"Refused to open address: '{url}'");
            return false;
        }
        if (Opener == null)
        {
            _log?.Error($"No opener for addresses on this device: {safe}");
            return false;
        }
        try
        {
            Opener(safe);
            return true;
        }
        catch (Exception e)
        {
            _log?.Error($"Opening {safe} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>The checked, normalised form of an address that may be opened.</summary>
    public static bool TryValidateUrl(string? url, out string safe)
    {
        safe = "";
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        foreach (var c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c == '"' || c == '\'' || c == '`' || c == '\\') return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        var scheme = uri.Scheme;
        bool web = scheme == Uri.UriSchemeHttp || scheme == Uri.UriSchemeHttps;
        bool store = scheme == "market" && url.StartsWith("market://", StringComparison.Ordinal);
        if (!web && !store) return false;
        if (string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo)) return false;
        // The store link goes on as written: normalising would insert a path slash the store does not expect.
        safe = web ? uri.AbsoluteUri : url;
        return true;
    }

    /// <summary>
    /// Starts the system's browser on a checked address without a shell: the address is a single
    /// argument of xdg-open (Linux), open (macOS) or explorer (Windows). Store links go to the web page
    /// of the store, since a desktop has no store app.
    /// </summary>
    public static void DesktopOpener(string url)
    {
        if (!TryValidateUrl(url, out var safe)) throw new ArgumentException("Address refused.", nameof(url));
        const string marketDetails = "market://details?id=";
        if (safe.StartsWith(marketDetails, StringComparison.Ordinal))
            safe = "https://play.google.com/store/apps/details?id=" + safe[marketDetails.Length..];
        else if (safe.StartsWith("market:", StringComparison.Ordinal))
            throw new ArgumentException("Store address without a web form.", nameof(url));

        string program =
            RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "explorer.exe" :
            RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(safe);
        using var p = Process.Start(psi);
    }
}
