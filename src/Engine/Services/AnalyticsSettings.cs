namespace CoilRush.Engine;

/// <summary>
/// The "analytics" section of services.json. The AppsFlyer-like developer key belongs to the
/// deployment, so it is only ever read from the file; with none the start logs an error and the
/// records are still written.
/// </summary>
public sealed class AnalyticsSettings
{
    public string AppsFlyerDevKey { get; set; } = "";
    public string AppsFlyerAppId { get; set; } = "";
}
