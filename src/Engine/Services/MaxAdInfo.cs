namespace CoilRush.Engine;

/// <summary>
/// What every MAX-like event hands over with the unit id: the network that served, the unit, the
/// placement given to the show (empty when none), the format as MAX names it ("INTER",
/// "REWARDED", "APPOPEN", "BANNER", "MREC") and the revenue of the impression in currency units.
/// </summary>
public sealed record MaxAdInfo(string NetworkName, string AdUnitIdentifier, string Placement, string AdFormat, double Revenue);
