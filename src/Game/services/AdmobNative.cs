using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// Fills the native ad panel of the menu from the AdMob-like native loader: image, icon, AdChoices
/// logo, headline, advertiser and call to action, each registered with the ad so taps and the
/// impression are tracked. A failed load asks again at once. Without the outside services there
/// is no ad to show and the panel stays hidden.
/// </summary>
public sealed class AdmobNative : Behaviour
{
    /// <summary>The current world's native panel; null when it has none.</summary>
    public static AdmobNative? Instance => World.Current?.GetService<AdmobNative>();

    public UIImage? adIcon;
    public UIImage? BodyImage;
    public UIImage? adChoices;
    public UIText? adHeadline;
    public UIText? adCallToAction;
    public UIText? adAdvertiser;

    public AdMobNativeAd? adNative;

    private OutsideServices? _services;
    private AdMobNativeLoader? _loader;

    protected override void Awake() => World.SetService(this);

    protected override void OnDestroy()
    {
        // The panel goes with the menu's scene: its ad is done with.
        adNative?.Destroy();
        adNative = null;
        dropLoader();
        World.ClearService(this);
    }

    protected override void Start()
    {
        _services = OutsideServices.Of(World);
        if (_services == null)
        {
            GameObject.SetActive(false);
            return;
        }
        if (MaxAdManager.Instance is { snakedisableallads4: true }) GameObject.SetActive(false);
        RequestNativeAd(); // with all ads off too: the panel is hidden, the ad still asked for
    }

    public void RequestNativeAd()
    {
        if (_services == null) return;
        dropLoader();
        _loader = _services.AdMob.CreateNativeLoader(AdsIDS.NativeAdID);
        _loader.NativeAdLoaded += HandleNativeAdLoaded;
        _loader.AdFailedToLoad += HandleAdFailedToLoad;
        _loader.NativeAdClicked += HandleNativeAdClicked;
        _loader.NativeAdImpression += HandleNativeAdImpression;
        _loader.LoadAd(new AdRequest());
        World.Log.Info("Native ad Request");
    }

    // A loader that failed is let go, so its handlers do not pile up over the retries.
    private void dropLoader()
    {
        if (_loader == null) return;
        _loader.NativeAdLoaded -= HandleNativeAdLoaded;
        _loader.AdFailedToLoad -= HandleAdFailedToLoad;
        _loader.NativeAdClicked -= HandleNativeAdClicked;
        _loader.NativeAdImpression -= HandleNativeAdImpression;
        _loader = null;
    }

    private void HandleNativeAdLoaded(AdMobNativeAd ad)
    {
        World.Log.Info("Native ad loaded");
        adNative?.Destroy();
        adNative = ad;
        ad.Paid += v => AnalyticsRevenueAds.OnRevenueAdmobPaidEvent(v, "NATIVE");
        display(ad);
    }

    private void display(AdMobNativeAd ad)
    {
        World.Log.Info("NATIVE AD IS SHOWING");
        var images = ad.GetImageTextures();
        if (images.Count > 0 && BodyImage != null)
        {
            BodyImage.Sprite = images[0];
            ad.RegisterImageGameObjects([BodyImage.GameObject]);
        }
        if (adIcon != null) adIcon.Sprite = ad.GetIconTexture();
        if (adChoices != null) adChoices.Sprite = ad.GetAdChoicesLogoTexture();
        if (adHeadline != null) adHeadline.Text = ad.GetHeadlineText();
        if (adAdvertiser != null) adAdvertiser.Text = ad.GetAdvertiserText();
        if (adCallToAction != null) adCallToAction.Text = ad.GetCallToActionText();
        if (adIcon != null) ad.RegisterIconImageGameObject(adIcon.GameObject);
        if (adChoices != null) ad.RegisterAdChoicesLogoGameObject(adChoices.GameObject);
        if (adHeadline != null) ad.RegisterHeadlineTextGameObject(adHeadline.GameObject);
        if (adCallToAction != null) ad.RegisterCallToActionGameObject(adCallToAction.GameObject);
        if (adAdvertiser != null) ad.RegisterAdvertiserTextGameObject(adAdvertiser.GameObject);
    }

    private void HandleAdFailedToLoad(AdMobError error)
    {
        var text = error?.ToString() ?? "";
        World.Log.Error("Native ad failed to load: " + text);
        if (adHeadline != null) adHeadline.Text = text;
        RequestNativeAd();
    }

    private void HandleNativeAdClicked(string text)
    {
        if (adHeadline != null) adHeadline.Text = "Native ad clicked: " + text;
        if (MaxAdManager.Instance is { } m) m.isShowingAd = true;
    }

    private void HandleNativeAdImpression(string text)
    {
        World.Log.Info("Native ad impression: " + text);
        if (adHeadline != null) adHeadline.Text = "Native ad impression: " + text;
    }
}
