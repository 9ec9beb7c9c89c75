namespace CoilRush.Game;

/// <summary>
/// The identifiers the ad code hands to the networks. The values belong to the build: these are
/// placeholders of the networks' forms (MAX units 16 lower-case hex digits, the SDK key 86 letters,
/// digits and underscores; AdMob units "ca-app-pub-", 16 digits, "/" and 10 digits), which the
/// stand-ins serve. A release build puts its own here; an id of the wrong form costs one error line
/// and is never filled.
/// </summary>
public static class AdsIDS
{
    public const string MaxSdkKey = "CoilRushStandInMaxSdkKey_PlaceholderOfTheBuild_NoNetworkAcceptsIt_0123456789_abcdefXYZ";

    public const string MaxInterstitialAdID = "c011a5000000a001";
    public const string MaxRewardedAdID = "c011a5000000a002";
    public const string MaxBannerAdId = "c011a5000000a003";
    public const string MaxMRecAdId = "c011a5000000a004";
    public const string MaxAppOpenAdId = "c011a5000000a005";

    public const string adMobAppOpenID = "ca-app-pub-0000000000000000/1000000001";
    public const string admobBannerID = "ca-app-pub-0000000000000000/1000000002";
    public const string admboBigBannerID = "ca-app-pub-0000000000000000/1000000003";
    public const string admobInterAdID = "ca-app-pub-0000000000000000/1000000004";
    public const string admobRewardedAdID = "ca-app-pub-0000000000000000/1000000005";
    public const string collapsibleBannerID = "ca-app-pub-0000000000000000/1000000006";
    public const string NativeAdID = "ca-app-pub-0000000000000000/1000000007";
}
