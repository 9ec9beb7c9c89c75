/*
 * Drives the ad service through its switches and checks which network's card comes up, what is
 * logged and which flags stay changed. Each test that needs the service builds its own
 * AdServiceWorld and calls Started(), which steps past MAX initialisation and the set-up of the
 * formats, before it sets switches or makes a request. Requests take effect over frames, so most
 * checks follow a short wait. The ids are checked separately by reflection, for their form and for
 * loading without errors.
 */
using System.Reflection;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Services;

/// <summary>Which network the ad service asks for each request, by its switches, and the switches it changes for the run.</summary>
public sealed class AdChoiceTests
{
    /// <summary>
    /// Reads the names by reflection, so an id added as a public static field is tested without
    /// touching this list. Such a field must hold a string, since the test casts its value.
    /// </summary>
    public static TheoryData<string> Ids => new(typeof(AdsIDS).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => f.Name));

    [Theory]
    [MemberData(nameof(Ids))]
    public void EveryIdHasItsNetworksForm(string field)
    {
        var id = (string)typeof(AdsIDS).GetField(field)!.GetValue(null)!;
        // The SDK key has to be picked out first: its name starts with "Max" too, and the next
        // branch would judge it as an ad unit. A name without that prefix is held to the AdMob
        // form.
        bool ok = field == nameof(AdsIDS.MaxSdkKey) ? AdIds.IsMaxSdkKey(id) : field.StartsWith("Max", StringComparison.Ordinal) ? AdIds.IsMaxUnit(id) : AdIds.IsAdMobUnit(id);
        Assert.True(ok, $"{field} = '{id}' is not of its network's form");
    }

    [Fact]
    public void TheIdsAsTheServiceUsesThemLoadWithoutAnError()
    {
        using var w = new AdServiceWorld().Started();
        w.Seconds(8);
        // Error lines starting with "OnRevenue" are left out of the check; an error line with any
        // other start fails it.
        Assert.DoesNotContain(w.World.Log.Lines, l => l.Level == LogLevel.Error && !l.Text.StartsWith("OnRevenue", StringComparison.Ordinal));
        Assert.All(w.Services.Units, u => Assert.NotEqual(AdErrorCode.InvalidUnit, u.LastError));
    }

    /// <summary>Request; switches; the card that comes (network, or null for none); a log line of the choice.</summary>
    public static TheoryData<string, string, AdNetwork?, string?> Interstitials => new()
    {
        { "gameplay", "", AdNetwork.Max, "Showing..." },
        { "gameplay", "max not ready", AdNetwork.AdMob, null },
        { "gameplay", "admob first", AdNetwork.AdMob, null },
        { "gameplay", "admob first, admob off", AdNetwork.Max, null },
        { "gameplay", "offline", null, "Internet not reachable" },
        { "gameplay", "all off", null, null },
        { "main menu", "", AdNetwork.AdMob, null },
        { "main menu", "admob not ready", AdNetwork.Max, "Showing Max Inter..." },
        { "main menu", "admob off", AdNetwork.Max, "Showing..." },
        { "main menu", "offline", AdNetwork.AdMob, null }, // it does not test the connection; the ad was loaded before
        { "main menu", "all off", null, null },
    };

    [Theory]
    [MemberData(nameof(Interstitials))]
    public void AnInterstitialComesFromTheNetworkItsSwitchesPick(string request, string switches, AdNetwork? shown, string? line)
    {
        using var w = new AdServiceWorld().Started();
        w.Seconds(5); // both interstitials loaded
        var ads = w.Ads;
        // Showing the MAX interstitial uses up the loaded ad, which leaves MAX without one until
        // its reload finishes. For AdMob the loaded ad is destroyed instead.
        if (switches.Contains("max not ready", StringComparison.Ordinal)) w.Services.Max.ShowInterstitial(AdsIDS.MaxInterstitialAdID);
        if (switches.Contains("admob not ready", StringComparison.Ordinal)) w.Admob.interstitial!.Destroy();
        // The card opened just to use up the MAX ad must be gone before the request, or
        // CardShowing would report it as the request's result.
        if (w.Services.IsCardShowing) w.Services.CloseCard();
        w.Seconds(0.2);
        // "max not ready": its reload after the show above is still on its way.
        ads.gamePlayMaxPriorty = !switches.Contains("admob first", StringComparison.Ordinal);
        // The switches text is matched by substring, so one row can set several: "admob first,
        // admob off" clears the MAX priority and disables AdMob, and MAX is expected as the
        // fallback.
        ads.disableAdmobAds = switches.Contains("admob off", StringComparison.Ordinal);
        ads.snakedisableallads4 = switches == "all off";
        w.Services.Offline = switches == "offline";
        // Only lines logged after this count are searched below, so the expected text must come
        // from the request itself and not from start-up or the preparation.
        int lines = w.World.Log.Lines.Count;

        if (request == "gameplay") ads.ShowGamePlayInterstitial(); else ads.ShowMainMenuInterstitial();
        w.Seconds(0.1);

        Assert.Equal(shown, w.Services.CardShowing?.Network);
        Assert.Equal(shown == null ? null : AdFormat.Interstitial, w.Services.CardShowing?.Format);
        if (line != null) Assert.Contains(w.World.Log.Lines.Skip(lines), l => l.Text == line);
        // The flag stays down only where the request is turned away: with all ads off, or for
        // gameplay while offline. The main menu request raises it even offline, where the AdMob
        // card still shows.
        Assert.Equal(switches != "all off" && !(request == "gameplay" && switches == "offline"), ads.isShowingAd);
        if (request == "main menu" && switches == "admob off") Assert.False(ads.mainMenuAdmobPriorty); // and so for the run
    }

    [Fact]
    public void WithAdMobAdsOff_OneAppOpenRequestLeavesMaxFirstForTheRun()
    {
        using var w = new AdServiceWorld().Started();
        w.Ads.disableAdmobAds = true;
        w.Ads.ShowAppOpen();
        Assert.True(w.Ads.maxAppOpenPriorty);
        // Allowing AdMob again does not undo the change: the priority was set by the first request
        // and the second one must leave it as it is.
        w.Ads.disableAdmobAds = false;
        w.Ads.ShowAppOpen();
        Assert.True(w.Ads.maxAppOpenPriorty);
    }

    [Theory]
    [InlineData(false, "Scene 'LuckyWheel' couldn't be loaded because it has not been added to the build settings")]
    [InlineData(true, "Not Connected to Internet")]
    public void TheLuckyWheelOpensOnlineOnly_AndAMissingWheelSceneIsTheSceneManagersOneErrorLine(bool offline, string line)
    {
        using var w = new AdServiceWorld().Started();
        w.Services.Offline = offline;
        w.Ads.ShowAdWithGame();
        w.Seconds(0.1);
        // The flag is raised in both cases, even though offline the wheel is refused and online
        // its scene cannot be loaded.
        Assert.True(w.Ads.isShowingAd);
        Assert.Single(w.World.Log.Lines, l => l.Text == line);
        Assert.DoesNotContain(w.World.Log.Lines, l => l.Text.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void ASecondCopyTakesOver_AndTheFirstHandlesNothingMore()
    {
        // The analytics lines checked at the end are read from a file, so this world needs a
        // folder of its own.
        using var w = new AdServiceWorld(files: true).Started();
        var go = new GameObject(w.World, "AdService2");
        go.AddComponent<AdmobManager>();
        var second = go.AddComponent<MaxAdManager>();
        // The new component is the instance as soon as it is added, before a single frame has been
        // stepped.
        Assert.Same(second, MaxAdManager.Instance);
        w.Seconds(12); // its own start-up: MAX tells it it has initialised, and it sets up every format
        Assert.True(second.IsRewardReady());

        int paid = 0;
        second.ShowRewardedAd(() => paid++);
        w.Until(() => w.Services.CardCloseButton != null, 11, "the close control");
        w.Services.CardCloseButton!.Click();
        w.Seconds(0.2);

        Assert.Equal(1, paid);
        // The pair reads first copy, then second: the one reward is counted by the copy that
        // showed the card, and the first copy's count stays at zero.
        Assert.Equal((0, 1), (w.Ads.rewardsGranted, second.rewardsGranted));
        Assert.Single(w.World.Log.Lines, l => l.Text == "max Done Reward");
        // One impression, reported once.
        Assert.Single(w.AnalyticsLines, l => l.Contains("\"ad_impression\"", StringComparison.Ordinal) && l.Contains(AdsIDS.MaxRewardedAdID, StringComparison.Ordinal));
    }
}
