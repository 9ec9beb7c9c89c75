namespace CoilRush.Engine;

/// <summary>One network's settings: the user's country it reports, its currency, and each format's simulation.</summary>
public sealed class AdNetworkSettings
{
    private readonly Dictionary<AdFormat, AdFormatSettings> _formats = new();
    private string _country = "US";
    private string _currency = "USD";

    public AdNetworkSettings(AdNetwork network)
    {
        Network = network;
        foreach (var f in FormatsOf(network)) _formats[f] = AdFormatSettings.DefaultFor(f);
    }

    public AdNetwork Network { get; }

    /// <summary>Two upper-case letters, as the MAX-like configuration reports the user's country.</summary>
    public string Country { get => _country; set => _country = IsLetters(value, 2) ? value : _country; }

    /// <summary>Three upper-case letters: the currency code of AdMob-like paid values.</summary>
    public string Currency { get => _currency; set => _currency = IsLetters(value, 3) ? value : _currency; }

    /// <summary>The settings of a format this network serves (MAX has no native: its native asks get the banner's).</summary>
    public AdFormatSettings For(AdFormat format) =>
        _formats.TryGetValue(format, out var s) ? s : _formats[AdFormat.Banner];

    /// <summary>The formats a network serves, in the order the settings file lists them.</summary>
    public static IReadOnlyList<AdFormat> FormatsOf(AdNetwork network) => network == AdNetwork.Max ? s_max : s_admob;

    private static readonly AdFormat[] s_max = [AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.AppOpen, AdFormat.Banner, AdFormat.Mrec];
    private static readonly AdFormat[] s_admob = [AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.AppOpen, AdFormat.Banner, AdFormat.Mrec, AdFormat.Native];

    internal static bool IsLetters(string? s, int length)
    {
        if (s == null || s.Length != length) return false;
        foreach (var c in s) if (c is < 'A' or > 'Z') return false;
        return true;
    }
}
