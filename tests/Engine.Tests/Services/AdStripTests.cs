/*
 * Checks the ad strips: MAX banners and MRECs, and AdMob banner views. A strip is created, loaded
 * and shown through the service, the world is stepped, and the test then looks at both the
 * recorded events and the UI objects under AdOverlay/Strips. Positions are screen pixels with y
 * growing downwards, on AdWorld's 1280 × 720 screen. Refresh tests shorten the refresh time
 * through the settings before the services are installed, and count about one second for each
 * load.
 */
namespace CoilRush.Engine.Tests.Services;

public sealed class AdStripTests
{
    /// <summary>
    /// Finds the strip by its UI path and rounds its rectangle, so that it can be compared with
    /// whole pixels. The strip must exist, shown or not.
    /// </summary>
    private static Rect ScreenRect(AdWorld w, string path) => UI.UiKit.Rounded(UIPath.Get<UIRect>(w.World, path)!.GetScreenRect());

    [Fact]
    public void TheMaxBanner_CreatedBeforeInitialisation_LoadsOnceInitialised_AndShowsAtTheBottom()
    {
        using var w = new AdWorld();
        w.Record(w.Max.Banner);
        w.Max.CreateBanner(AdWorld.MaxUnit);
        w.Seconds(3);
        Assert.Empty(w.Events); // waits for the initialisation

        w.InitMax();
        w.Seconds(1.1);
        Assert.Equal(["Banner.Loaded"], w.Events); // loaded while hidden: no impression yet
        Assert.False(UIPath.IsShown(w.World, "AdOverlay/Strips/MAXBanner"));

        w.Max.ShowBanner(AdWorld.MaxUnit);
        w.Step();
        Assert.True(UIPath.IsShown(w.World, "AdOverlay/Strips/MAXBanner"));
        // Full width at the bottom edge: 720 − 50 = 670.
        Assert.Equal(new Rect(0, 670, 1280, 50), ScreenRect(w, "AdOverlay/Strips/MAXBanner"));
        // The impression, and the revenue with it, needs a frame in which the loaded banner is
        // visible.
        w.Step();
        Assert.Equal(["Banner.Loaded", "Banner.RevenuePaid:0.0005"], w.Events);
        Assert.Single(w.Services.VisibleStrips(AdFormat.Banner));
    }

    [Fact]
    public void AShownBanner_RefreshesAndPaysPerRefresh_AHiddenOneWaits()
    {
        using var w = new AdWorld(s => s.Ads.Max.For(AdFormat.Banner).Refresh = 10f).InitMax();
        w.Record(w.Max.Banner);
        w.Max.CreateBanner(AdWorld.MaxUnit);
        w.Max.ShowBanner(AdWorld.MaxUnit);
        w.Seconds(1.2);
        Assert.Equal(["Banner.Loaded", "Banner.RevenuePaid:0.0005"], w.Events);
        w.Seconds(11); // 10 s after the fill, the next load, a second later its fill
        Assert.Equal(["Banner.Loaded", "Banner.RevenuePaid:0.0005", "Banner.Loaded", "Banner.RevenuePaid:0.0005"], w.Events);

        w.Max.HideBanner(AdWorld.MaxUnit);
        // Thirty seconds are three refresh periods, yet a hidden banner neither loads nor pays, so
        // the count stays at 4.
        w.Seconds(30);
        Assert.Equal(4, w.Events.Count);
        Assert.Empty(w.Services.VisibleStrips(AdFormat.Banner));
        w.Max.ShowBanner(AdWorld.MaxUnit); // long past its refresh: a new load at once, then its impression
        w.Seconds(1.2);
        Assert.Equal(6, w.Events.Count);
    }

    [Fact]
    public void AFailedRefresh_KeepsTheAdBeforeOnScreen_AndPaysNothing()
    {
        using var w = new AdWorld(s => s.Ads.Max.For(AdFormat.Banner).Refresh = 5f).InitMax();
        w.Record(w.Max.Banner);
        // Outcomes are used in order: the first load fills, the refresh fails.
        w.Services.Script(AdNetwork.Max, AdFormat.Banner).Fill().NoFill(AdErrorCode.NoFill);
        w.Max.CreateBanner(AdWorld.MaxUnit);
        w.Max.ShowBanner(AdWorld.MaxUnit);
        // The fill comes at about 1 s, the refresh starts 5 s later and fails at about 7 s.
        // Stopping at 7.5 s keeps any later load out of the expected list.
        w.Seconds(7.5);

        Assert.Equal(["Banner.Loaded", "Banner.RevenuePaid:0.0005", "Banner.LoadFailed:NoFill"], w.Events);
        Assert.True(UIPath.IsShown(w.World, "AdOverlay/Strips/MAXBanner"));
    }

    [Fact]
    public void TheMrec_SitsAtTopCentre_AndStripsOfOneEdgeStack()
    {
        using var w = new AdWorld().InitMax();
        w.Max.CreateMRec(AdWorld.MaxUnit);
        w.Max.ShowMRec(AdWorld.MaxUnit);
        // As tall as the MREC but as wide as the safe width, so it shares the top edge and has to
        // stack.
        var big = w.AdMob.CreateBannerView(AdWorld.AdMobUnit, new AdSize(w.AdMob.SafeWidth, AdSize.MediumRectangleHeight), AdPosition.TopCenter);
        big.LoadAd(new AdRequest());
        w.Seconds(1.2);

        // Centred: (1280 − 300) / 2 = 490. The object's name contains the sign ×, not the letter
        // x, and the path must match it.
        Assert.Equal(new Rect(490, 0, 300, 250), ScreenRect(w, "AdOverlay/Strips/MAXMREC300×250"));
        // Created second, it starts where the MREC ends, at y 250. Once the MREC is hidden it
        // moves up to 0.
        Assert.Equal(new Rect(0, 250, 1280, 250), ScreenRect(w, "AdOverlay/Strips/AdMobBigbanner"));
        Assert.Single(w.Services.VisibleStrips(AdFormat.Mrec), s => s.Network == AdNetwork.Max);

        w.Max.HideMRec(AdWorld.MaxUnit);
        w.Step();
        Assert.Equal(new Rect(0, 0, 1280, 250), ScreenRect(w, "AdOverlay/Strips/AdMobBigbanner"));
    }

    [Theory]
    [InlineData(false, "Banner")]
    [InlineData(true, "Collapsible banner")]
    public void AnAdMobBannerView_IsSafeWidthBy50AtTheBottom_ShownOnceLoaded_HiddenAndShownAgain(bool collapsible, string title)
    {
        using var w = new AdWorld();
        var view = w.AdMob.CreateBannerView(AdWorld.AdMobUnit, new AdSize(w.AdMob.SafeWidth, AdSize.StandardHeight), AdPosition.BottomCenter);
        var events = new List<string>();
        view.BannerAdLoaded += () => events.Add("loaded");
        view.ImpressionRecorded += () => events.Add("impression");
        view.Paid += v => events.Add($"paid {v.Value} {v.CurrencyCode}");
        view.Clicked += () => events.Add("clicked");
        view.FullScreenContentOpened += () => events.Add("opened");
        view.FullScreenContentClosed += () => events.Add("closed");
        var request = new AdRequest();
        // The extra has to be on the request before LoadAd; it is what makes the view collapsible
        // and changes its title.
        if (collapsible) request.AddExtra("collapsible", "bottom");

        view.LoadAd(request);
        w.Seconds(1.2);
        Assert.Equal(collapsible, view.IsCollapsible);
        Assert.Equal(1280f, view.Size.Width);
        // The strip's object is named after its title without spaces, such as
        // "AdMobCollapsiblebanner".
        var path = "AdOverlay/Strips/AdMob" + title.Replace(" ", "", StringComparison.Ordinal);
        Assert.Equal(new Rect(0, 670, 1280, 50), ScreenRect(w, path));
        Assert.Contains(title, UIPath.Text(w.World, path + "/Title")!.Text, StringComparison.Ordinal);

        // One click brings three events in order: clicked, opened, closed. Hiding and showing the
        // view again adds no second impression, as the final list proves.
        Assert.True(w.Services.ClickAd(AdWorld.AdMobUnit));
        w.Step();
        view.Hide();
        w.Step();
        Assert.False(UIPath.IsShown(w.World, path));
        Assert.False(w.Services.ClickAd(AdWorld.AdMobUnit)); // nothing of it on screen
        view.Show();
        w.Step();
        Assert.True(UIPath.IsShown(w.World, path));
        view.Destroy();
        w.Step();
        // Hide leaves the view ready to be shown again, while Destroy removes its object from the
        // UI.
        Assert.Null(UIPath.Find(w.World, path));

        Assert.Equal(["loaded", "impression", "paid 500 USD", "clicked", "opened", "closed"], events);
    }

    [Fact]
    public void ASmallerWindow_NarrowsTheSafeWidth()
    {
        using var w = new AdWorld();
        w.World.Input.ScreenSize = new System.Numerics.Vector2(960, 720); // 4:3 at the same height
        Assert.True(w.AdMob.SafeWidth < 1280f);
        // The width ratio is 960 / 1280 = 0.75 and the height ratio is 1. Halfway in log space the
        // scale is √0.75 ≈ 0.866, and 960 / 0.866 ≈ 1109. Scaling by width alone would give 1280,
        // by height alone 960.
        Assert.InRange(w.AdMob.SafeWidth, 1080f, 1120f); // scaled by width and height halfway (in log space)
    }
}
