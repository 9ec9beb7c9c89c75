namespace CoilRush.Engine;

/// <summary>An AdMob-like interstitial: a card with a countdown, then its close control.</summary>
public sealed class AdMobInterstitial : AdMobFullScreenAd
{
    internal AdMobInterstitial(OutsideServices services, AdUnit unit, string responseId) : base(services, unit, responseId) { }

    public void Show() => ShowCore(null);
}
