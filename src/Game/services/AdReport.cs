using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The run report's "ads" and "analytics" sections: what the ad service showed, paid and failed, and what went to analytics.jsonl.</summary>
public static class AdReport
{
    public static void Add(World world, Dictionary<string, object?> report)
    {
        var s = OutsideServices.Of(world);
        var ads = world.GetService<MaxAdManager>();
        report["ads"] = new Dictionary<string, object?>
        {
            ["service"] = ads != null,
            ["shown"] = s == null ? null : new Dictionary<string, object?>
            {
                ["interstitial"] = PerNetwork(s, AdFormat.Interstitial),
                ["rewarded"] = PerNetwork(s, AdFormat.Rewarded),
                ["appOpen"] = PerNetwork(s, AdFormat.AppOpen),
            },
            ["banner"] = s == null ? null : Visible(s, AdFormat.Banner, ads),
            ["mrec"] = s == null ? null : Visible(s, AdFormat.Mrec, ads),
            ["rewardedRequests"] = ads?.rewardedRequests ?? 0,
            ["rewardsGranted"] = ads?.rewardsGranted ?? 0,
            ["adNotAvailable"] = ads?.adNotAvailable ?? 0,
            ["loadFailures"] = ads?.loadFailures ?? 0,
            ["nextRetrySeconds"] = NextRetry(ads),
            ["isShowingAd"] = ads?.isShowingAd ?? false,
        };
        report["analytics"] = s == null ? null : new Dictionary<string, object?>
        {
            ["events"] = s.Analytics.Events,
            ["adImpressions"] = s.Analytics.AdImpressions,
            ["revenueRecords"] = s.Analytics.RevenueRecords,
        };
    }

    private static Dictionary<string, object?> PerNetwork(OutsideServices s, AdFormat format) => new()
    {
        ["max"] = s.ShownCount(AdNetwork.Max, format),
        ["admob"] = s.ShownCount(AdNetwork.AdMob, format),
    };

    /// <summary>The strip of that format on screen, named by network and kind, or null.</summary>
    private static string? Visible(OutsideServices s, AdFormat format, MaxAdManager? ads)
    {
        var shown = s.VisibleStrips(format);
        if (shown.Count == 0) return null;
        var u = shown[0];
        if (u.Network == AdNetwork.Max) return format == AdFormat.Banner ? "max banner" : "max mrec";
        if (format == AdFormat.Mrec) return "admob big banner";
        return ads?.admobManager?.admobCollapsibleBanner?.AdUnitId == u.UnitId ? "admob collapsible banner" : "admob banner";
    }

    /// <summary>Seconds until the next retry of a failed MAX-like load, or null when none waits.</summary>
    private static double? NextRetry(MaxAdManager? ads)
    {
        if (ads == null) return null;
        // A load is a retry while its format counts failures (the first loads of the start-up are not).
        var inter = ads.interstitialRetryAttempt > 0 ? ads.secondsUntil(nameof(MaxAdManager.LoadInterstitial)) : null;
        var rewarded = ads.rewardedRetryAttempt > 0 ? ads.secondsUntil(nameof(MaxAdManager.LoadRewardedAd)) : null;
        double? next = inter == null ? rewarded : rewarded == null ? inter : Math.Min(inter.Value, rewarded.Value);
        return next is { } n ? Math.Round(n, 3) : null;
    }
}
