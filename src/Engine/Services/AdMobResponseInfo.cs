namespace CoilRush.Engine;

/// <summary>The loggable response of an AdMob-like load: which stand-in served which unit, and a response id.</summary>
public sealed record AdMobResponseInfo(string AdUnitId, AdFormat Format, string ResponseId)
{
    public override string ToString() => $"{{ adapter: AdMob stand-in, format: {Format}, unit: {AdUnitId}, response: {ResponseId} }}";
}
