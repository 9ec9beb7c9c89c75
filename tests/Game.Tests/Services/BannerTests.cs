/*
 * Requests banners and MRECs from the ad service and compares the unit ids of the visible strips
 * with the expected ones. OnScreen supplies those ids, and whole arrays are compared, so a strip
 * left over from another network fails a test just as a missing one does. Most tests call
 * Started() first; those about start-up behaviour act before MAX has initialised. A request is
 * followed by about a second of stepping, since strips may appear with a delay.
 */
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Services;

/// <summary>The bottom banner and the top MREC: which network's strip is on screen after each request.</summary>
public sealed class BannerTests
{
    private static string[] OnScreen(AdServiceWorld w, AdFormat format) => w.Services.VisibleStrips(format).Select(u => u.UnitId).ToArray();

    public static TheoryData<string, string[]> InGameBanners => new()
    {
        { "", [AdsIDS.collapsibleBannerID] },
        { "standard", [AdsIDS.admobBannerID] },
        { "max", [AdsIDS.MaxBannerAdId] },
        { "max not loaded", [AdsIDS.admobBannerID] },
        { "collapsible, then standard", [AdsIDS.admobBannerID] },
        { "all off", [] },
    };

    [Theory]
    [MemberData(nameof(InGameBanners))]
    public void TheInGameBannerIsTheAdmobCollapsibleOneByDefault_OrTheOneItsSwitchesPick(string switches, string[] shown)
    {
        // The long refresh keeps MAX from loading its banner again during the test's few seconds,
        // so the single scripted NoFill of "max not loaded" is not followed by a fill. The script
        // is set before Started(), during which the banner's first load runs.
        using var w = new AdServiceWorld(s => s.Ads.Max.For(AdFormat.Banner).Refresh = 3600f);
        if (switches == "max not loaded") w.Services.Script(AdNetwork.Max, AdFormat.Banner).NoFill();
        w.Started();
        var ads = w.Ads;
        // Puts the collapsible banner up first, so the second request has to replace it and not
        // merely add the standard one.
        if (switches == "collapsible, then standard")
        {
            ads.GPInvokeBanner();
            w.Seconds(1.2);
            Assert.Equal([AdsIDS.collapsibleBannerID], OnScreen(w, AdFormat.Banner));
        }
        // "max not loaded" also starts with "max", so MAX is still preferred there and the AdMob
        // standard banner comes as the fallback. That row needs no "standard" switch.
        ads.GPmaxTopBannerPriorty1 = switches.StartsWith("max", StringComparison.Ordinal);
        ads.hidecollasbanner = switches.Contains("standard", StringComparison.Ordinal);
        ads.snakedisableallads4 = switches == "all off";
        ads.GPInvokeBanner();
        w.Seconds(1.2);
        Assert.Equal(shown, OnScreen(w, AdFormat.Banner));
        // The MAX banner loads whether or not it is picked, even with all ads off; only the
        // scripted NoFill leaves it unloaded.
        Assert.Equal(switches != "max not loaded", ads.IsMaxBannerLoaded);
    }

    [Fact]
    public void TheMaxBannerAskedForBeforeMaxHasInitialised_IsMadeAndShownASecondLater_AfterwardsAtOnce()
    {
        // Started() is left out on purpose: the request has to come before MAX has initialised.
        using var w = new AdServiceWorld();
        w.Seconds(0.1);
        w.Ads.ShowBanner();
        Assert.True(w.World.Log.Contains("Banner not initialize"));
        Assert.True(w.Ads.isBannerInitialize);
        w.Seconds(0.9);
        // The request came at 0.1 s. At 1.0 s, 0.9 s later, the banner is still hidden; at 1.2 s,
        // 1.1 s later, it is visible. Visible here is the view's own state, and OnScreen lists the
        // strip only after the fill awaited below.
        Assert.False(w.Services.StatusOf(AdNetwork.Max, AdFormat.Banner, AdsIDS.MaxBannerAdId)!.Visible);
        w.Seconds(0.2);
        Assert.True(w.Services.StatusOf(AdNetwork.Max, AdFormat.Banner, AdsIDS.MaxBannerAdId)!.Visible);
        w.Until(() => OnScreen(w, AdFormat.Banner).Length == 1, 3, "the banner's fill once MAX has initialised");

        w.Ads.HideBanner();
        w.Seconds(0.1);
        w.Ads.ShowBanner();
        Assert.True(w.World.Log.Contains("Banner show called"));
        Assert.True(w.Services.StatusOf(AdNetwork.Max, AdFormat.Banner, AdsIDS.MaxBannerAdId)!.Visible);
        Assert.Single(w.Services.Units, u => u.Format == AdFormat.Banner && u.Network == AdNetwork.Max); // made once
    }

    [Fact]
    public void HideBannerHidesTheMaxBannerAndBothAdmobBottomBanners()
    {
        using var w = new AdServiceWorld().Started();
        w.Ads.ShowBanner();
        w.Admob.ShowMMTopBanner();
        w.Admob.ShowCollapsibleBanner();
        w.Seconds(1.2);
        // All three are up together, the MAX banner and two from AdMob, so the empty list below
        // proves that one HideBanner call reaches both networks.
        Assert.Equal(3, OnScreen(w, AdFormat.Banner).Length);
        w.Ads.HideBanner();
        w.Step();
        Assert.Empty(OnScreen(w, AdFormat.Banner));
        // A hidden view keeps its ad and shows again at once.
        w.Admob.ShowCollapsibleBanner();
        w.Step();
        Assert.Equal([AdsIDS.collapsibleBannerID], OnScreen(w, AdFormat.Banner));
    }

    [Fact]
    public void TheStartUpBannerComesOnlyWhenTheSceneAsksForIt_FromAdmobWhileMaxsBannerIsStillLoading()
    {
        using var off = new AdServiceWorld().Started();
        Assert.Empty(OnScreen(off, AdFormat.Banner));

        using var on = new AdServiceWorld();
        // Set before any frame is stepped, so the service finds it when it starts.
        on.Ads.enableStarterBanner = true;
        on.Started();
        Assert.Equal([AdsIDS.admobBannerID], OnScreen(on, AdFormat.Banner)); // half a second after MAX initialised, its banner a second
    }

    /// <summary>Switches; the MREC on screen; the banner on screen with it.</summary>
    public static TheoryData<string, string[], string[]> Mrecs => new()
    {
        { "", [AdsIDS.admboBigBannerID], [] },
        { "max", [AdsIDS.MaxMRecAdId], [] },
        { "with banner", [AdsIDS.admboBigBannerID], [AdsIDS.collapsibleBannerID] },
        { "with max banner", [AdsIDS.admboBigBannerID], [AdsIDS.MaxBannerAdId] },
        { "all off", [], [] },
    };

    [Theory]
    [MemberData(nameof(Mrecs))]
    public void TheMrecHidesTheBanners_ComesFromItsNetwork_AndMayBringABanner(string switches, string[] mrec, string[] banner)
    {
        using var w = new AdServiceWorld().Started();
        w.Ads.ShowBanner();
        w.Seconds(0.1);
        // A MAX banner is on screen before each case. Where no banner is expected afterwards, the
        // MREC request must have hidden it, and that includes "all off", where no MREC comes.
        Assert.Single(OnScreen(w, AdFormat.Banner));
        var ads = w.Ads;
        ads.maxBigBannerPriorty = switches == "max";
        // Both "with" rows ask for a banner beside the MREC; the next switch decides whether it is
        // MAX's or the AdMob collapsible one.
        ads.enabletopbanner = switches.StartsWith("with", StringComparison.Ordinal);
        ads.enableMaxpanelTopBanner = switches == "with max banner";
        ads.snakedisableallads4 = switches == "all off";

        ads.ShowMRec();
        w.Seconds(1.2);
        Assert.Equal(mrec, OnScreen(w, AdFormat.Mrec));
        Assert.Equal(banner, OnScreen(w, AdFormat.Banner));
        // The line is expected exactly in the rows where the MREC comes from AdMob, so neither for
        // "max" nor for "all off".
        Assert.Equal(switches is "" or "with banner" or "with max banner", w.World.Log.Contains("Max proro"));

        ads.HideMRec();
        w.Step();
        Assert.Empty(OnScreen(w, AdFormat.Mrec));
    }
}
