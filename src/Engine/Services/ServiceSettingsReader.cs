/*
 * Turns the settings text into a fresh settings object by walking the JSON from the root down
 * through sections, networks and formats, matching key names exactly, case included. At each level
 * the values go to small typed readers, which return null for a value to be skipped. Callers
 * assign only on a non-null result, so whatever the settings object already holds stays in place.
 * The dotted path built on the way down, such as ads.max.fillRate, serves only the log lines.
 * Broken JSON or a root that is not an object ends the read early with untouched defaults.
 */
using System.Globalization;
using System.Text.Json;

namespace CoilRush.Engine;

/// <summary>
/// Reads services.json into <see cref="ServiceSettings"/>: unknown keys, wrong kinds and values
/// out of range each cost one warning line and leave the default, or the clamped value, in place.
/// </summary>
internal sealed class ServiceSettingsReader
{
    /// <summary>
    /// Comments and trailing commas are accepted; nesting deeper than 64 levels makes the parse
    /// throw, which Read answers with the defaults.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    // The keys a format section takes, also allowed on a network to set all its formats at once.
    private static readonly string[] s_formatKeys = ["loadDelay", "fillRate", "failureCode", "displayFailureRate", "revenue", "countdown", "refresh"];

    private readonly string _source;
    private readonly Log _log;

    public ServiceSettingsReader(string source, Log log)
    {
        _source = source;
        _log = log;
    }

    /// <summary>
    /// Keys are applied in file order, so when a value key such as "offline" stands twice, the
    /// later valid one wins.
    /// </summary>
    public ServiceSettings Read(string json)
    {
        var settings = new ServiceSettings();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, s_options); }
        catch (JsonException e)
        {
            _log.Error($"The services file {_source} is malformed: {e.Message}; using the defaults");
            return settings;
        }
        // The elements read below are views into the document and are valid only until it is
        // disposed. The settings therefore take plain strings, numbers and flags, never an
        // element.
        using (doc)
        {
            var root = doc.RootElement;
            // Text such as [] or 5 is valid JSON and gets past the parse, but enumerating its
            // properties would throw.
            if (root.ValueKind != JsonValueKind.Object)
            {
                _log.Error($"The services file {_source} is malformed: it holds {Kind(root)}, not an object; using the defaults");
                return settings;
            }
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    // The pattern tests for non-null, not for true, so an explicit false is
                    // assigned as well.
                    case "offline": if (Bool(p.Value, "offline") is { } off) settings.Offline = off; break;
                    case "ads": if (Section(p.Value, "ads")) ReadAds(p.Value, settings.Ads); break;
                    case "analytics": if (Section(p.Value, "analytics")) ReadAnalytics(p.Value, settings.Analytics); break;
                    default: Unknown(p.Name); break;
                }
            }
        }
        return settings;
    }

    private void ReadAds(JsonElement e, AdSettings ads)
    {
        foreach (var p in e.EnumerateObject())
        {
            var path = "ads." + p.Name;
            switch (p.Name)
            {
                case "seed":
                    // Null is a legal value here and draws no warning: it clears the seed, and
                    // OutsideServices then derives one from the world's own seed.
                    if (p.Value.ValueKind == JsonValueKind.Null) ads.Seed = null;
                    else if (Whole(p.Value, path) is { } seed) ads.Seed = seed;
                    break;
                case "max": if (Section(p.Value, path)) ReadNetwork(p.Value, ads.Max, path); break;
                case "admob": if (Section(p.Value, path)) ReadNetwork(p.Value, ads.AdMob, path); break;
                default: Unknown(path); break;
            }
        }
    }

    private void ReadNetwork(JsonElement e, AdNetworkSettings net, string path)
    {
        var formats = AdNetworkSettings.FormatsOf(net.Network);
        // Keys for every format first, so a format's own section wins wherever it stands.
        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(s_formatKeys, p.Name) < 0) continue;
            // The same value is written to each format of the network, but only the first format's
            // pass logs. With "fillRate": 1.5 on a network, each format gets 1 and one warning
            // appears.
            foreach (var f in formats) ReadFormatKey(p, net.For(f), $"{path}.{p.Name}", quiet: f != formats[0]);
        }
        foreach (var p in e.EnumerateObject())
        {
            var key = $"{path}.{p.Name}";
            // Already applied by the first loop; without this skip these keys would fall through
            // to the unknown-key warning.
            if (Array.IndexOf(s_formatKeys, p.Name) >= 0) continue;
            switch (p.Name)
            {
                case "country":
                    if (Letters(p.Value, key, 2, "a two-letter country code", net.Country) is { } country) net.Country = country;
                    // Continues the outer loop, not just the switch, so a handled key does not
                    // reach Unknown below.
                    continue;
                case "currency":
                    if (Letters(p.Value, key, 3, "a three-letter currency code", net.Currency) is { } currency) net.Currency = currency;
                    continue;
            }
            // A format name that exists but is not among this network's formats is reported as an
            // unknown key.
            if (FormatNamed(p.Name) is { } format && formats.Contains(format))
            {
                if (!Section(p.Value, key)) continue;
                var fs = net.For(format);
                foreach (var fp in p.Value.EnumerateObject())
                {
                    if (Array.IndexOf(s_formatKeys, fp.Name) >= 0) ReadFormatKey(fp, fs, $"{key}.{fp.Name}", quiet: false);
                    else Unknown($"{key}.{fp.Name}");
                }
                continue;
            }
            Unknown(key);
        }
    }

    /// <summary>One format key; <paramref name="quiet"/> reads a network-wide key again for a further format without repeating its line.</summary>
    private void ReadFormatKey(JsonProperty p, AdFormatSettings s, string path, bool quiet)
    {
        var v = p.Value;
        var log = quiet ? null : _log;
        // There is no default case: a name added to s_formatKeys without a case here would be
        // accepted and dropped without a warning.
        switch (p.Name)
        {
            // Numbers are range-checked as doubles and narrowed to float only afterwards; a
            // loadDelay of -2 is stored as 0.
            case "loadDelay": if (Number(v, path, 0, AdFormatSettings.MaxDelay, s.LoadDelay, log) is { } d) s.LoadDelay = (float)d; break;
            case "fillRate": if (Number(v, path, 0, 1, s.FillRate, log) is { } f) s.FillRate = (float)f; break;
            case "displayFailureRate": if (Number(v, path, 0, 1, s.DisplayFailureRate, log) is { } r) s.DisplayFailureRate = (float)r; break;
            case "revenue": if (Number(v, path, 0, AdFormatSettings.MaxRevenue, s.Revenue, log) is { } rev) s.Revenue = rev; break;
            case "countdown": if (Number(v, path, 0, AdFormatSettings.MaxCountdown, s.Countdown, log) is { } c) s.Countdown = (float)c; break;
            case "refresh": if (Number(v, path, AdFormatSettings.MinRefresh, AdFormatSettings.MaxRefresh, s.Refresh, log) is { } rf) s.Refresh = (float)rf; break;
            case "failureCode": if (Code(v, path, s.FailureCode, log) is { } code) s.FailureCode = code; break;
        }
    }

    private void ReadAnalytics(JsonElement e, AnalyticsSettings a)
    {
        foreach (var p in e.EnumerateObject())
        {
            var path = "analytics." + p.Name;
            switch (p.Name)
            {
                case "appsFlyerDevKey": if (Text(p.Value, path) is { } key) a.AppsFlyerDevKey = key; break;
                case "appsFlyerAppId": if (Text(p.Value, path) is { } id) a.AppsFlyerAppId = id; break;
                default: Unknown(path); break;
            }
        }
    }

    // ---- values ----

    private static AdFormat? FormatNamed(string key) => key switch
    {
        "interstitial" => AdFormat.Interstitial,
        "rewarded" => AdFormat.Rewarded,
        "appOpen" => AdFormat.AppOpen,
        "banner" => AdFormat.Banner,
        "mrec" => AdFormat.Mrec,
        "native" => AdFormat.Native,
        _ => null,
    };

    /// <summary>
    /// Callers must descend only on true, because EnumerateObject throws on anything but an object.
    /// </summary>
    private bool Section(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Object) return true;
        Warn($"{path} must be an object, not {Kind(e)}; it is ignored");
        return false;
    }

    private bool? Bool(JsonElement e, string path)
    {
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        Warn($"{path} must be true or false, not {Kind(e)}; it is ignored");
        return null;
    }

    /// <summary>
    /// Gives null for a wrong kind, the value itself when within the inclusive bounds, and
    /// otherwise the nearer bound with a warning. The current value is used only in the log text,
    /// and a null log silences both warnings.
    /// </summary>
    private double? Number(JsonElement e, string path, double min, double max, double current, Log? log)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            log?.Warning(Line($"{path} must be a number, not {Kind(e)}; keeping {Show(current)}"));
            return null;
        }
        // A number too large for a double reads as out of range, at the end it is nearest to.
        if (!e.TryGetDouble(out var v) || !double.IsFinite(v)) v = e.GetRawText().TrimStart().StartsWith('-') ? double.MinValue : double.MaxValue;
        // The value is finite by now: 1e999 has become double.MaxValue and so clamps to max,
        // -1e999 to min.
        if (v >= min && v <= max) return v;
        var clamped = Math.Clamp(v, min, max);
        log?.Warning(Line($"{path} = {Raw(e)} is outside {Show(min)}..{Show(max)}; using {Show(clamped)}"));
        return clamped;
    }

    private int? Whole(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            Warn($"{path} must be a whole number, not {Kind(e)}; it is ignored");
            return null;
        }
        if (e.TryGetInt32(out var i)) return i;
        if (!e.TryGetDouble(out var d) || !double.IsFinite(d))
            d = e.GetRawText().TrimStart().StartsWith('-') ? double.MinValue : double.MaxValue;
        if (d != Math.Floor(d))
        {
            Warn($"{path} = {Raw(e)} must be a whole number; it is ignored");
            return null;
        }
        // Both int limits are exact as doubles, so the cast cannot overflow: 3000000000 becomes
        // 2147483647.
        var clamped = (int)Math.Clamp(d, int.MinValue, int.MaxValue);
        Warn($"{path} = {Raw(e)} is outside {int.MinValue}..{int.MaxValue}; using {clamped}");
        return clamped;
    }

    /// <summary>
    /// Surrounding spaces are trimmed; the content is not checked, so an empty text is returned and
    /// assigned too.
    /// </summary>
    private string? Text(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String) return e.GetString()!.Trim();
        Warn($"{path} must be a text, not {Kind(e)}; it is ignored");
        return null;
    }

    private string? Letters(JsonElement e, string path, int length, string what, string current)
    {
        // Trimmed and upper-cased before the check, so " us " is taken as "US". The invariant
        // culture keeps the result the same on a machine whose language upper-cases i differently.
        var s = e.ValueKind == JsonValueKind.String ? e.GetString()!.Trim().ToUpperInvariant() : null;
        if (AdNetworkSettings.IsLetters(s, length)) return s;
        Warn($"{path} must be {what}, not {Raw(e)}; keeping {current}");
        return null;
    }

    private AdErrorCode? Code(JsonElement e, string path, AdErrorCode current, Log? log)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!.Trim();
            // Compares against the names instead of parsing the text directly, since Enum.Parse
            // would also take digits or a comma-separated list. "nofill" matches NoFill; "3" is
            // refused.
            foreach (var name in Enum.GetNames<AdErrorCode>())
                if (string.Equals(name, s, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<AdErrorCode>(name);
        }
        log?.Warning(Line($"{path} must be one of {string.Join(", ", Enum.GetNames<AdErrorCode>())}, not {Raw(e)}; keeping {current}"));
        return null;
    }

    // ---- lines ----

    private void Unknown(string path) => Warn($"unknown key \"{path}\" is ignored");

    /// <summary>
    /// For readers that always log; Number and Code send their lines through their own log
    /// parameter so that quiet passes stay silent.
    /// </summary>
    private void Warn(string text) => _log.Warning(Line(text));

    private string Line(string text) => $"Services file {_source}: {text}";

    /// <summary>
    /// Prints a decimal point whatever the machine's culture, with at most six decimals.
    /// </summary>
    private static string Show(double v) => v.ToString("0.######", CultureInfo.InvariantCulture);

    // Long values are cut, so one bad entry stays one readable line.
    private static string Raw(JsonElement e)
    {
        var raw = e.GetRawText();
        // 37 characters plus the three dots make 40, so a cut value is never longer than the
        // longest uncut one.
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
