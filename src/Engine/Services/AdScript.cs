namespace CoilRush.Engine;

/// <summary>
/// The next outcomes of one network and format, as a test scripts them. Loads take the next load
/// outcome and shows the next show outcome, each queue in order; when a queue is empty the settings
/// decide (fill rate, display-failure rate) and a card waits for its close control to be used.
/// An offline device or a malformed unit fails before the script is asked, and leaves it as it is.
/// </summary>
public sealed class AdScript
{
    private readonly Queue<AdOutcome> _loads = new();
    private readonly Queue<AdOutcome> _shows = new();

    public int PendingLoads => _loads.Count;
    public int PendingShows => _shows.Count;

    public AdScript Fill() => Load(new AdOutcome(AdOutcomeKind.Fill));
    public AdScript NoFill(AdErrorCode code = AdErrorCode.NoFill) => Load(new AdOutcome(AdOutcomeKind.NoFill, code));
    public AdScript DisplayFailure(AdErrorCode code = AdErrorCode.DisplayFailed) => Show(new AdOutcome(AdOutcomeKind.DisplayFailure, code));
    public AdScript CloseEarly(float afterSeconds = 1f) => Show(new AdOutcome(AdOutcomeKind.CloseEarly, Seconds: Math.Max(0f, afterSeconds)));
    public AdScript WatchToEnd() => Show(new AdOutcome(AdOutcomeKind.WatchToEnd));

    public AdScript Clear()
    {
        _loads.Clear();
        _shows.Clear();
        return this;
    }

    private AdScript Load(AdOutcome o) { _loads.Enqueue(o); return this; }
    private AdScript Show(AdOutcome o) { _shows.Enqueue(o); return this; }

    internal AdOutcome? NextLoad() => _loads.TryDequeue(out var o) ? o : null;
    internal AdOutcome? NextShow() => _shows.TryDequeue(out var o) ? o : null;
}
