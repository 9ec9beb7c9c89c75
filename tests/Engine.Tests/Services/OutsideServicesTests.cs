/*
 * Drives the ad services through a test world to check their random draws, their lifetime, their
 * clock and the mediation debugger. A test builds an AdWorld, changing settings first where it
 * needs to, then asks for ads and steps time until the answers arrive. Outcomes are read after the
 * load delay has passed, so the order is load, step, look, show, close. The two tests on draws run
 * the same script twice and compare what came out.
 */
namespace CoilRush.Engine.Tests.Services;

public sealed class OutsideServicesTests
{
    [Fact]
    public void AdDraws_ComeFromTheirOwnSource_SoTheGamesDrawsStayTheSame()
    {
        // Both runs use seed 3 and step the same time, so the ad calls are the one difference
        // between them. An ad draw taken from World.Rand would shift the numbers that follow it,
        // and the two lists would differ.
        static List<int> GameDraws(bool withAds)
        {
            using var w = new AdWorld(s =>
            {
                // Rates of 0.5 leave both filling and showing to chance; the loop then covers
                // loads and shows that may go either way.
                s.Ads.Max.For(AdFormat.Interstitial).FillRate = 0.5f;
                s.Ads.Max.For(AdFormat.Interstitial).DisplayFailureRate = 0.5f;
            }, seed: 3).InitMax();
            var draws = new List<int>();
            for (int i = 0; i < 20; i++)
            {
                if (withAds)
                {
                    w.Max.LoadInterstitial(AdWorld.MaxUnit);
                    if (w.Max.IsInterstitialReady(AdWorld.MaxUnit)) w.Max.ShowInterstitial(AdWorld.MaxUnit);
                }
                // The default load delay is 1 second, so 1.1 seconds brings the answer before the
                // next turn.
                w.Seconds(1.1);
                w.Services.CloseCard();
                draws.Add(w.World.Rand.RangeInclusive(0, 1000));
            }
            return draws;
        }

        Assert.Equal(GameDraws(false), GameDraws(true));
    }

    [Fact]
    public void TheSameSeed_GivesTheSameFills()
    {
        // Builds a history of the loads, such as "F-F", with F for a fill and a dash for a
        // failure.
        static string Fills(int seed)
        {
            using var w = new AdWorld(s => { s.Ads.Seed = seed; s.Ads.Max.For(AdFormat.Rewarded).FillRate = 0.5f; }).InitMax();
            var got = "";
            w.Max.Rewarded.Loaded += (_, _) => got += "F";
            w.Max.Rewarded.LoadFailed += (_, _) => got += "-";
            for (int i = 0; i < 24; i++)
            {
                w.Max.LoadRewardedAd(AdWorld.MaxUnit);
                w.Seconds(1.1);
                // Shows and closes a filled ad here, so the next turn's load does not meet one
                // still waiting.
                if (w.Max.IsRewardedAdReady(AdWorld.MaxUnit)) { w.Max.ShowRewardedAd(AdWorld.MaxUnit); w.Services.CloseCard(); }
            }
            return got;
        }

        var a = Fills(11);
        Assert.Equal(a, Fills(11));
        // Both outcomes must occur: a run of nothing but fills would compare equal whatever the
        // seed did.
        Assert.Contains('F', a);
        Assert.Contains('-', a);
    }

    [Fact]
    public void Install_KeepsTheServicesAcrossSceneLoads_AndOnceAWorld()
    {
        using var w = new AdWorld();
        w.World.Scenes.Register("Game", 1, _ => new GameObject(w.World, "level"));
        w.World.Scenes.LoadScene("Game");
        w.World.Scenes.LoadScene("Game");
        w.Step();

        // Installing again, even with new settings, hands back the services the world already has.
        Assert.Same(w.Services, OutsideServices.Install(w.World, new ServiceSettings(), null));
        Assert.Same(w.Services, OutsideServices.Of(w.World));
        Assert.False(w.Services.Root.IsDestroyed);
        Assert.Same(w.World.Scenes.Persistent, w.Services.Root.Scene);
    }

    [Fact]
    public void SkipClock_BringsWhatFellDueMeanwhile_AtTheNextFrame()
    {
        using var w = new AdWorld(s => s.Ads.AdMob.For(AdFormat.AppOpen).LoadDelay = 60f);
        AdMobAppOpen? ad = null;
        var start = w.Services.UtcNow;
        w.AdMob.LoadAppOpen(AdWorld.AdMobUnit, new AdRequest(), (a, _) => ad = a);
        // The load needs 60 seconds and the clock jumps four hours, so the answer is overdue when
        // the single step runs.
        w.Services.SkipClock(TimeSpan.FromHours(4));
        w.Step();

        Assert.NotNull(ad);
        // The upper limit leaves 0.001 hours, or 3.6 seconds, for the time the step itself adds.
        Assert.InRange((w.Services.UtcNow - start).TotalHours, 4.0, 4.001);
    }

    [Fact]
    public void TheMediationDebugger_ListsEveryUnitAndItsState_AndHoldsTimeUntilClosed()
    {
        using var w = new AdWorld().InitMax();
        w.Services.Script(AdNetwork.Max, AdFormat.Rewarded).NoFill(AdErrorCode.Timeout);
        w.Max.LoadInterstitial(AdWorld.MaxUnit);
        w.Max.LoadRewardedAd(AdWorld.MaxUnit2);
        w.AdMob.LoadInterstitial("ca-app-pub-x", new AdRequest(), (_, _) => { });
        w.Seconds(1.1);

        w.Max.ShowMediationDebugger();
        w.Step();
        // Joins the four cells of a row: network, format, unit and state. A missing cell would
        // throw, so the blank row 3 below must exist with empty texts.
        string Row(int i) => string.Join(" | ", Enumerable.Range(0, 4).Select(c => UIPath.Text(w.World, $"AdOverlay/Debugger/Panel/Row{i}/Cell{c}")!.Text));
        Assert.Equal($"MAX | Interstitial | {AdWorld.MaxUnit} | Ready", Row(0));
        Assert.Equal($"MAX | Rewarded | {AdWorld.MaxUnit2} | Failed: Timeout", Row(1));
        Assert.Equal("AdMob | Interstitial | ca-app-pub-x | Failed: InvalidUnit", Row(2));
        Assert.Equal(" |  |  | ", Row(3));
        Assert.True(w.World.IsTimeHeld);

        Assert.True(UIPath.ClickButton(w.World, "AdOverlay/Debugger/Panel/Close"));
        Assert.False(UIPath.IsShown(w.World, "AdOverlay/Debugger"));
        Assert.False(w.World.IsTimeHeld);
    }
}
