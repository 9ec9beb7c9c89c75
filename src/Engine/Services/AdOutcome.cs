namespace CoilRush.Engine;

/// <summary>What a scripted load or show does (see <see cref="AdScript"/>).</summary>
public enum AdOutcomeKind
{
    /// <summary>A load fills.</summary>
    Fill,
    /// <summary>A load fails with the outcome's code.</summary>
    NoFill,
    /// <summary>A show fails with the outcome's code; no card appears.</summary>
    DisplayFailure,
    /// <summary>The card appears and the user closes it after the outcome's seconds, before its countdown ends: no reward.</summary>
    CloseEarly,
    /// <summary>The card appears, runs its countdown (a rewarded one grants its reward) and the user closes it as soon as the close control shows.</summary>
    WatchToEnd,
}

/// <summary>One scripted outcome: its kind, the failure code of a failing one, the seconds before an early close.</summary>
public readonly record struct AdOutcome(AdOutcomeKind Kind, AdErrorCode Code = AdErrorCode.NoFill, float Seconds = 0f)
{
    public bool IsLoad => Kind is AdOutcomeKind.Fill or AdOutcomeKind.NoFill;
}
