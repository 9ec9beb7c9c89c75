using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// Holds the AdMob-like app-open ad: at most one, shown only while younger than <see cref="TIMEOUT"/>.
/// An expired ad stays held (<see cref="IsAdAvailable"/> still says so) until the next load, which
/// comes with the next move to the background or after an app-open ad closes. Ages are on the
/// stand-ins' clock, so a test can let four hours pass.
/// </summary>
public sealed class AppOpenAdManager
{
    public static readonly TimeSpan TIMEOUT = TimeSpan.FromHours(4);

    private readonly World _world;
    private AdMobAppOpen? _appOpenAd;
    private DateTime _expireTime;

    private AppOpenAdManager(World world) { _world = world; }

    /// <summary>The current world's one instance, made on first use.</summary>
    public static AppOpenAdManager Instance
    {
        get
        {
            var w = World.Current ?? throw new InvalidOperationException("No world is current.");
            var m = w.GetService<AppOpenAdManager>();
            if (m == null) w.SetService(m = new AppOpenAdManager(w));
            return m;
        }
    }

    private Log log => _world.Log;
    private OutsideServices? services => OutsideServices.Of(_world);

    /// <summary>An app-open ad is held, however old.</summary>
    public bool IsAdAvailable() => _appOpenAd != null;

    public void LoadAd()
    {
        if (services is not { } s) return;
        if (_appOpenAd != null) DestroyAd();
        log.Info("Loading app open ad.");
        s.AdMob.LoadAppOpen(AdsIDS.adMobAppOpenID, new AdRequest(), (ad, error) =>
        {
            if (error != null)
            {
                if (MaxAdManager.Instance is { } m) m.loadFailures++;
                log.Error("App open ad failed to load an ad with error : " + error);
                return;
            }
            if (ad == null)
            {
                log.Error("Unexpected error: App open ad load event fired with  null ad and null error.");
                return;
            }
            log.Info("App open ad loaded with response : " + ad.GetResponseInfo());
            if (_appOpenAd != null && _appOpenAd != ad) _appOpenAd.Destroy(); // a load that overtook an earlier one
            _appOpenAd = ad;
            _expireTime = s.UtcNow + TIMEOUT;
            listen(ad);
        });
    }

    public void ShowAd()
    {
        if (_appOpenAd != null && _appOpenAd.CanShowAd() && services is { } s && s.UtcNow < _expireTime)
        {
            log.Info("Showing app open ad.");
            _appOpenAd.Show();
            if (MaxAdManager.Instance is { } m) m.isShowingAd = true;
            return;
        }
        log.Info("App open ad is not ready yet.");
    }

    public void DestroyAd()
    {
        if (_appOpenAd == null) return;
        log.Info("Destroying app open ad.");
        _appOpenAd.Destroy();
        _appOpenAd = null;
    }

    private void listen(AdMobAppOpen ad)
    {
        ad.Paid += v => AnalyticsRevenueAds.OnRevenueAdmobPaidEvent(v, "APP_OPEN");
        ad.ImpressionRecorded += () => log.Info("App open ad recorded an impression.");
        ad.Clicked += () => log.Info("App open ad was clicked.");
        ad.FullScreenContentOpened += () => log.Info("App open ad full screen content opened.");
        ad.FullScreenContentClosed += () =>
        {
            log.Info("App open ad full screen content closed.");
            LoadAd();
        };
        ad.FullScreenContentFailed += e => log.Error("App open ad failed to open full screen content with error : " + e);
    }
}
