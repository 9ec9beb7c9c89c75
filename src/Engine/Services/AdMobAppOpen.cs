namespace CoilRush.Engine;

/// <summary>An AdMob-like app-open ad: a short card with a countdown, then its close control. It never expires by itself.</summary>
public sealed class AdMobAppOpen : AdMobFullScreenAd
{
    internal AdMobAppOpen(OutsideServices services, AdUnit unit, string responseId) : base(services, unit, responseId) { }

    public void Show() => ShowCore(null);
}
