namespace CoilRush.Engine;

/// <summary>
/// An AdMob-like native ad loader for one unit: <see cref="LoadAd"/> raises native ad loaded with
/// a fresh <see cref="AdMobNativeAd"/>, or failed. Clicked and impression come from the ads it
/// loaded, with a short text naming the ad ("native test ad #1 shown"): the impression once one of
/// its registered objects is shown, a click on each tap of a registered object.
/// </summary>
public sealed class AdMobNativeLoader
{
    private readonly OutsideServices _s;
    private readonly AdUnit _unit;
    private int _loads;

    internal AdMobNativeLoader(OutsideServices services, AdUnit unit)
    {
        _s = services;
        _unit = unit;
    }

    public string AdUnitId => _unit.Id;

    public event Action<AdMobNativeAd>? NativeAdLoaded;
    public event Action<AdMobError>? AdFailedToLoad;
    public event Action<string>? NativeAdClicked;
    public event Action<string>? NativeAdImpression;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _s.SimulateLoad(_unit, "AdMob native load", null, failure =>
        {
            if (failure is { } code)
            {
                ServiceEvents.Each(_s.Log, AdFailedToLoad, h => h(AdMobFullScreenAd.Error(code)), "AdMob native failed");
                return;
            }
            _loads++;
            var ad = new AdMobNativeAd(_s, this, $"{_unit.Id}#{_loads}", _loads - 1);
            _s.AdMob.Track(ad);
            ServiceEvents.Each(_s.Log, NativeAdLoaded, h => h(ad), "AdMob native loaded");
        });
    }

    internal void RaiseClicked(string text) =>
        _s.Post(0f, "AdMob native click", () => ServiceEvents.Each(_s.Log, NativeAdClicked, h => h(text), "AdMob native clicked"));

    internal void RaiseImpression(string text) =>
        _s.Post(0f, "AdMob native impression", () => ServiceEvents.Each(_s.Log, NativeAdImpression, h => h(text), "AdMob native impression"));
}
