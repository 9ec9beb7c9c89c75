namespace CoilRush.Engine;

/// <summary>
/// The AppsFlyer-like attribution stand-in: <see cref="Start"/> with the developer key and the app
/// id (both logged), its ad revenue module 1 s later; in-app events with a name and text values,
/// and ad revenue records. Each is one line of analytics.jsonl, values in the order given.
/// Records before the start, or before the revenue module's, are written all the same.
/// </summary>
public sealed class AppsFlyer
{
    public const string Sink = "appsflyer";

    /// <summary>Real seconds from the start to the ad revenue module's start.</summary>
    public const float AdRevenueDelay = 1f;

    private readonly OutsideServices _s;

    internal AppsFlyer(OutsideServices services) { _s = services; }

    public bool IsStarted { get; private set; }
    public bool IsAdRevenueStarted { get; private set; }

    /// <summary>Starts with the key and app id of the settings file (analytics.appsFlyerDevKey, analytics.appsFlyerAppId).</summary>
    public void StartFromSettings() => Start(_s.Settings.Analytics.AppsFlyerDevKey, _s.Settings.Analytics.AppsFlyerAppId);

    public void Start(string devKey, string appId)
    {
        if (IsStarted) return;
        IsStarted = true;
        devKey ??= "";
        appId ??= "";
        if (devKey.Length == 0) _s.Log.Error("AppsFlyer has no developer key: set analytics.appsFlyerDevKey in services.json");
        _s.Log.Info($"AppsFlyer started with developer key \"{devKey}\" and app id \"{appId}\"");
        _s.Analytics.Write(Sink, "start", "appsflyer", [("devKey", devKey), ("appId", appId)]);
        _s.Post(AdRevenueDelay, "AppsFlyer ad revenue start", () =>
        {
            IsAdRevenueStarted = true;
            _s.Log.Info("AppsFlyer ad revenue module started");
            _s.Analytics.Write(Sink, "start", "adRevenue", []);
        });
    }

    /// <summary>An in-app event; the values keep the order they are enumerated in (a Dictionary's insertion order, or a list's).</summary>
    public void SendEvent(string name, IEnumerable<KeyValuePair<string, string>>? values)
    {
        _s.Analytics.Write(Sink, "event", name ?? "", Pairs(values));
    }

    /// <summary>
    /// An ad revenue record: the name is the monetization network, the values the mediation network
    /// value, the revenue, the currency code, then the additional parameters in order.
    /// </summary>
    public void LogAdRevenue(string monetizationNetwork, int mediationNetwork, double revenue, string currencyCode,
        IEnumerable<KeyValuePair<string, string>>? additionalParameters)
    {
        var values = new List<(string, object?)> { ("mediationNetwork", mediationNetwork), ("revenue", revenue), ("currency", currencyCode ?? "") };
        values.AddRange(Pairs(additionalParameters));
        _s.Analytics.Write(Sink, "adRevenue", monetizationNetwork ?? "", values);
    }

    private static List<(string, object?)> Pairs(IEnumerable<KeyValuePair<string, string>>? values)
    {
        var list = new List<(string, object?)>();
        if (values != null) foreach (var kv in values) list.Add((kv.Key, kv.Value));
        return list;
    }
}
