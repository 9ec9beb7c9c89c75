namespace CoilRush.Engine;

/// <summary>
/// One ad unit as the stand-ins know it, for the mediation debugger, the run report and tests:
/// its last load, the code of its last failure, whether a strip of it is on screen, whether a card
/// of it is showing, and how many times it was shown.
/// </summary>
public sealed record AdUnitStatus(
    AdNetwork Network, AdFormat Format, string UnitId, AdLoadState State, AdErrorCode? LastError,
    bool Visible, bool Showing, int Shows);
