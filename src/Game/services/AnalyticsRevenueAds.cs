using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// Every paid impression is reported twice: an ad revenue record to the AppsFlyer-like stand-in and
/// an "ad_impression" event to the Firebase-like one. Nothing is kept; a world without the outside
/// services reports nothing.
/// </summary>
public static class AnalyticsRevenueAds
{
    /// <summary>AppsFlyer's mediation network value of AppLovin MAX.</summary>
    public static readonly int mediationNetwork = 3;

    /// <summary>AppsFlyer's mediation network value of Google AdMob.</summary>
    public static readonly int mediationNetwork_admob = 1;

    public const string Currency = "USD";

    private static OutsideServices? services => World.Current is { } w ? OutsideServices.Of(w) : null;

    /// <summary>The user's country as the MAX-like layer reports it; empty before it has initialised.</summary>
    private static string country(OutsideServices s) => s.Max.Configuration?.CountryCode ?? "";

    public static void OnRevenueMaxPaidEvent(MaxAdInfo adInfo)
    {
        var s = services;
        if (s == null || adInfo == null) return;
        s.World.Log.Error("OnRevenue Max Paid Event ");
        var data = new ImpressionData
        {
            Revenue = adInfo.Revenue,
            NetworkName = adInfo.NetworkName ?? "",
            AdUnitIdentifier = adInfo.AdUnitIdentifier ?? "",
            Placement = adInfo.Placement ?? "",
            AdFormat = adInfo.AdFormat ?? "",
            CountryCode = country(s),
        };
        SendEvent(data);
        s.AppsFlyer.LogAdRevenue(adInfo.NetworkName ?? "", mediationNetwork, adInfo.Revenue, Currency,
        [
            new("country", data.CountryCode),
            new("ad_unit", data.AdUnitIdentifier),
            new("ad_type", data.AdFormat),
            new("placement", data.Placement),
        ]);
    }

    /// <summary>
    /// An AdMob-like paid value (millionths of the currency unit). It names no country and no format:
    /// the record takes the country the MAX-like layer reports and the format of the ad that paid,
    /// which its handler passes.
    /// </summary>
    public static void OnRevenueAdmobPaidEvent(AdValue adValue, string adFormat = "")
    {
        var s = services;
        if (s == null) return;
        s.World.Log.Error("OnRevenue Admob Paid Event ");
        double revenue = adValue.Value / AdValue.MicrosPerUnit;
        s.AppsFlyer.LogAdRevenue("admob", mediationNetwork_admob, revenue, Currency, [new("country", country(s))]);
        SendEvent(new ImpressionData { Revenue = revenue, AdFormat = adFormat ?? "" });
    }

    /// <summary>The Firebase-like "ad_impression" with its eight parameters in order; an empty field goes as empty text.</summary>
    public static void SendEvent(ImpressionData data)
    {
        var s = services;
        if (s == null || data == null) return;
        s.Firebase.LogEvent("ad_impression",
            new AnalyticsParameter("ad_platform", "applovin"),
            new AnalyticsParameter("ad_source", data.NetworkName),
            new AnalyticsParameter("ad_unit_name", data.AdUnitIdentifier),
            new AnalyticsParameter("currency", Currency),
            new AnalyticsParameter("value", data.Revenue),
            new AnalyticsParameter("placement", data.Placement),
            new AnalyticsParameter("country_code", data.CountryCode),
            new AnalyticsParameter("ad_format", data.AdFormat));
    }
}
