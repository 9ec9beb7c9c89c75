/*
 * Boots the game with different service settings and checks which of them take effect. The
 * settings come in as text for the data folder's file, as another path or as the offline option,
 * the last two through the boot callback. Results are read from the log, the ad configuration and
 * the popup, after waiting long enough for the ad service to start.
 */
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Services;

/// <summary>How the game takes the outside services' settings: services.json in the data folder, another file, --offline.</summary>
public sealed class ServicesFileTests
{
    [Fact]
    public void AnUnusableServicesFile_IsOneErrorLineNamingIt_TheDefaultsServe_AndItIsNeverRewritten()
    {
        // Cut off in the middle of an object, so it cannot be parsed at all.
        const string broken = """{ "ads": { "max": """;
        using var g = new GameHarness(ads: true, services: broken);
        var path = ServiceSettings.PathIn(g.DataDir);
        g.Until(() => MaxAdManager.Instance?.IsRewardReady() == true, 15, "a rewarded ad on the defaults");

        var error = Assert.Single(g.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("services file", StringComparison.Ordinal));
        Assert.StartsWith($"The services file {path} is malformed", error.Text, StringComparison.Ordinal);
        // Shut down first, so that anything saved on exit would already have changed the file when
        // it is compared.
        GameBootstrap.Shutdown(g.World);
        Assert.Equal(broken, File.ReadAllText(path));
    }

    [Fact]
    public void AnotherSettingsFile_IsReadInsteadOfTheDataFolders()
    {
        // The unique name keeps test runs that share the temp folder apart.
        var other = Path.Combine(Path.GetTempPath(), "coilrush-services-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(other, """{ "ads": { "max": { "country": "DE" } }, "analytics": { "appsFlyerDevKey": "dev-key-of-the-deployment", "appsFlyerAppId": "app-id" } }""");
        try
        {
            // The two files disagree on the country, so reading DE proves that the other path won
            // over the FR in the data folder.
            using var g = new GameHarness(ads: true, services: """{ "ads": { "max": { "country": "FR" } } }""", boot: o => o.ServicesPath = other);
            g.Until(() => g.Services!.Max.IsInitialized, 3, "MAX initialisation");
            Assert.Equal("DE", g.Services!.Max.Configuration!.CountryCode);
            Assert.True(g.World.Log.Contains("AppsFlyer started with developer key \"dev-key-of-the-deployment\" and app id \"app-id\""));
        }
        finally { File.Delete(other); }
    }

    [Fact]
    public void Offline_NoInterstitialComes_AndARewardedOfferShowsTheNotAvailablePopup()
    {
        using var g = new GameHarness(ads: true, boot: o => o.Offline = true);
        // Gives the ad loads time to be tried and to fail, which the loadFailures check below
        // relies on.
        g.Seconds(12);
        Assert.False(g.World.GetService<Device>()!.InternetReachable);
        var ads = MaxAdManager.Instance!;
        Assert.False(ads.isBothRewardReady());
        Assert.True(ads.loadFailures > 0);
        g.Play();
        int paid = 0;
        GameManager.instance!.ShowRewardedAd(() => paid++);
        g.Seconds(1.1);
        Assert.True(UIPath.IsShown(g.World, Hud.AdNotAvailablePath));
        GameManager.instance.ShowGamePlayInterstitial();
        g.Seconds(1);
        // No card on screen and no payment: the offline request ends at the popup and its action
        // is dropped.
        Assert.False(g.Services!.IsCardShowing);
        Assert.Equal(0, paid);
        Assert.True(g.World.Log.Contains("Internet not reachable"));
    }
}
