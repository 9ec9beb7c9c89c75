namespace CoilRush.Game;

/// <summary>One paid impression as it goes to the Firebase-like analytics ("ad_impression").</summary>
public sealed class ImpressionData
{
    public string CountryCode = "";
    public string NetworkName = "";
    public string AdUnitIdentifier = "";
    public string Placement = "";
    public double Revenue;
    public string AdFormat = "";
}
