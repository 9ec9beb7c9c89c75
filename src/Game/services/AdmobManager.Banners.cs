/*
 * Shows, hides and destroys the three banner views, each kept in its own field. The first show
 * creates the view through admob, attaches handlers with listen and requests an ad; later shows
 * reuse that view. Hiding leaves it in its field, while destroying clears the field, so the next
 * show builds and loads a new one. Creating a view needs the services set in Awake. The handlers
 * pass clicks, failures and revenue on to the ad service and the analytics.
 */
using CoilRush.Engine;

namespace CoilRush.Game;

// The three AdMob-like banners: made and loaded at their first show, then only shown and hidden.
public sealed partial class AdmobManager
{
    /// <summary>Standard banner: safe width × 50 at the bottom.</summary>
    public AdMobBannerView? admobBanner;

    /// <summary>Big banner: safe width × 250 at the top.</summary>
    public AdMobBannerView? bigBannerViewBig;

    /// <summary>Collapsible banner: safe width × 50 at the bottom.</summary>
    public AdMobBannerView? admobCollapsibleBanner;

    // ---- standard ----

    public void ShowMMTopBanner()
    {
        // A non-null field means the view was made, not that its ad has loaded.
        if (admobBanner != null)
        {
            admobBanner.Show();
            return;
        }
        CreateBannerView();
        // CreateBannerView has just filled the field, hence the "!". Handlers go on before LoadAd,
        // so even a result reported during that call reaches them.
        listen(admobBanner!, clickSetsGuard: true, "BANNER");
        World.Log.Info("Loading banner ad.");
        admobBanner!.LoadAd(new AdRequest());
    }

    private void CreateBannerView()
    {
        World.Log.Info("Creating banner view");
        // Overwriting the field would lose the last reference held here to the old view, so that
        // view is destroyed first.
        if (admobBanner != null)
        {
            World.Log.Info("Destroying banner view.");
            DestroyBanner();
        }
        admobBanner = admob.CreateBannerView(AdsIDS.admobBannerID, new AdSize(admob.SafeWidth, AdSize.StandardHeight), AdPosition.BottomCenter);
    }

    public void HideBanner()
    {
        // Hiding before the first show does nothing and creates no view.
        if (admobBanner == null) return;
        World.Log.Info("Hide Center Top Banner");
        admobBanner.Hide();
    }

    public void DestroyBanner()
    {
        admobBanner?.Destroy();
        // Without this, the next show would call Show on a destroyed view instead of making a new
        // one.
        admobBanner = null;
    }

    // ---- big ----

    public void ShowBigBanner()
    {
        World.Log.Info("Big View  " + bigBannerViewBig);
        if (bigBannerViewBig != null)
        {
            bigBannerViewBig.Show();
            return;
        }
        World.Log.Info("Creating banner view");
        bigBannerViewBig = admob.CreateBannerView(AdsIDS.admboBigBannerID, new AdSize(admob.SafeWidth, AdSize.MediumRectangleHeight), AdPosition.TopCenter);
        // The format is only the label for revenue: "MREC" here, while the standard and
        // collapsible banners both report as "BANNER".
        listen(bigBannerViewBig, clickSetsGuard: false, "MREC");
        World.Log.Info("Loading banner ad.");
        bigBannerViewBig.LoadAd(new AdRequest());
    }

    public void HideBigBanner()
    {
        World.Log.Info("Hiding Big Banner");
        if (bigBannerViewBig == null) return;
        bigBannerViewBig.Hide();
        World.Log.Info("Hided Big Banner");
    }

    public void DestroyBigBanner()
    {
        World.Log.Info("Destroying Big Banner");
        bigBannerViewBig?.Destroy();
        bigBannerViewBig = null;
        World.Log.Info("Destroyed Big Banner");
    }

    // ---- collapsible ----

    public void ShowCollapsibleBanner()
    {
        if (admobCollapsibleBanner != null)
        {
            admobCollapsibleBanner.Show();
            return;
        }
        World.Log.Info("Collapsable Banner");
        CreateCollapsibleBannerView();
    }

    private void CreateCollapsibleBannerView()
    {
        World.Log.Info("Creating Collapsible banner view");
        if (admobCollapsibleBanner != null)
        {
            World.Log.Info("Destroying banner view.");
            DestroyCollapsibleBanner();
        }
        var view = admob.CreateBannerView(AdsIDS.collapsibleBannerID, new AdSize(admob.SafeWidth, AdSize.StandardHeight), AdPosition.BottomCenter);
        // AdReport compares this view's unit id with the visible strip's to tell the collapsible
        // banner from the standard one.
        admobCollapsibleBanner = view;
        // This extra asks AdMob for a collapsible ad whose expanded form lines up with the
        // banner's bottom edge.
        var request = new AdRequest().AddExtra("collapsible", "bottom");
        World.Log.Info("Loading Collaps banner ad.");
        view.LoadAd(request);
        listen(view, clickSetsGuard: true, "BANNER");
    }

    public void HideCollapsibleBanner()
    {
        if (admobCollapsibleBanner == null) return;
        admobCollapsibleBanner.Hide();
        World.Log.Info("Hided Collap Banner");
    }

    public void DestroyCollapsibleBanner()
    {
        admobCollapsibleBanner?.Destroy();
        admobCollapsibleBanner = null;
    }

    // ---- the views' events ----

    /// <summary>A click on the big banner only logs, so coming back from it may bring an app-open ad.</summary>
    private void listen(AdMobBannerView view, bool clickSetsGuard, string format)
    {
        view.BannerAdLoaded += () => World.Log.Info("Banner view loaded an ad with response : " + view.GetResponseInfo());
        view.BannerAdLoadFailed += e =>
        {
            // Adds to the ad service's loadFailures, shared with the interstitial and rewarded
            // loads; without a service instance nothing is counted.
            countFailure();
            World.Log.Error("Banner view failed to load an ad with error : " + e);
        };
        view.Paid += v =>
        {
            World.Log.Info($"Banner view paid {v.Value} {v.CurrencyCode}.");
            AnalyticsRevenueAds.OnRevenueAdmobPaidEvent(v, format);
        };
        view.ImpressionRecorded += () => World.Log.Info("Banner view recorded an impression.");
        view.Clicked += () =>
        {
            if (clickSetsGuard) setShowingAd();
            World.Log.Info("Banner view was clicked.");
        };
        view.FullScreenContentOpened += () => World.Log.Info("Banner view full screen content opened.");
        view.FullScreenContentClosed += () => World.Log.Info("Banner view full screen content closed.");
    }
}
