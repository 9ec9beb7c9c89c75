namespace CoilRush.Engine;

/// <summary>The Firebase-Analytics-like stand-in: an event by name with named text or number parameters, in order, as one line of analytics.jsonl.</summary>
public sealed class FirebaseAnalytics
{
    public const string Sink = "firebase";

    private readonly OutsideServices _s;

    internal FirebaseAnalytics(OutsideServices services) { _s = services; }

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => LogEvent(name, (IEnumerable<AnalyticsParameter>)parameters);

    public void LogEvent(string name, IEnumerable<AnalyticsParameter>? parameters)
    {
        var values = new List<(string, object?)>();
        if (parameters != null)
            foreach (var p in parameters) values.Add((p.Name, p.Number is { } d ? d : p.Text));
        _s.Analytics.Write(Sink, "event", name ?? "", values);
    }
}
