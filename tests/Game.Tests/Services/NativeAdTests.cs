/*
 * Runs the game with the outside services up to the menu and checks the native ad panel there: its
 * contents, its texts after impressions, clicks and failures, and how it treats the pointer.
 * InTheMenu does the shared start, taking optional service settings as JSON and a callback that
 * sets ad switches. An ad arrives only some time after the menu opens, so tests that need one wait
 * until AdmobNative holds it.
 */
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Services;

/// <summary>The menu's native ad panel, filled from the AdMob-like native loader.</summary>
public sealed class NativeAdTests
{
    private const string Headline = NativeAdPanel.Path + "/Headline";

    private static GameHarness InTheMenu(string? services = null, Action<MaxAdManager>? switches = null)
    {
        var g = new GameHarness(ads: true, services: services);
        // The switches are set before the wait for the menu scene, so the panel meets them already
        // in place when it opens.
        switches?.Invoke(MaxAdManager.Instance!);
        g.Until(() => g.World.Scenes.ActiveScene.Name == GameScene.Name, 2, "the menu");
        return g;
    }

    [Fact]
    public void ThePanelShowsTheLoadedAd_WhatItsImpressionAndClicksSay_AndAClickGuardsAgainstAnAppOpenAd()
    {
        using var g = InTheMenu();
        g.Until(() => AdmobNative.Instance?.adNative != null, 3, "a native ad");
        var native = AdmobNative.Instance!;
        var ad = native.adNative!;
        Assert.True(UIPath.IsShown(g.World, NativeAdPanel.Path));
        Assert.Same(ad.GetIconTexture(), native.adIcon!.Sprite);
        Assert.Same(ad.GetImageTextures()[0], native.BodyImage!.Sprite);
        Assert.Equal(ad.GetCallToActionText(), native.adCallToAction!.Text);
        Assert.Equal(ad.GetAdvertiserText(), native.adAdvertiser!.Text);
        g.Step(2);
        Assert.Equal("Native ad impression: native test ad #1 shown", g.Label(Headline).Text);

        var ads = MaxAdManager.Instance!;
        // Reset first, so that the flag found raised at the end is the click's doing.
        ads.ResetAdShowVar();
        Assert.True(g.Services!.ClickAd(AdsIDS.NativeAdID));
        g.Step(2);
        Assert.Equal("Native ad clicked: native test ad #1 clicked", g.Label(Headline).Text);
        Assert.True(ads.isShowingAd);
    }

    [Fact]
    public void WithAllAdsOffThePanelIsHidden_ButItsAdIsStillAskedFor()
    {
        using var g = InTheMenu(switches: a => a.snakedisableallads4 = true);
        g.Step(2);
        Assert.False(UIPath.IsShown(g.World, NativeAdPanel.Path));
        Assert.True(g.World.Log.Contains("Native ad Request"));
        // Hiding the panel does not stop the loader: the request is logged and its ad still
        // arrives.
        g.Until(() => AdmobNative.Instance?.adNative != null, 3, "the native ad");
    }

    [Fact]
    public void AFailedLoadIsAskedForAgainAtOnce_AndThePanelSaysWhy()
    {
        // A fill rate of zero makes each load fail with the given code, so the retries go on for
        // as long as the test steps.
        using var g = InTheMenu("""{ "ads": { "admob": { "native": { "fillRate": 0, "failureCode": "Timeout" } } } }""");
        g.Seconds(3.5);
        var failures = g.World.Log.Lines.Where(l => l.Text.StartsWith("Native ad failed to load: Timeout", StringComparison.Ordinal)).ToList();
        Assert.InRange(failures.Count, 3, 4); // one a second: each load takes the stand-in's second
        // The first request plus one after each failure: three failures mean four requests, the
        // last still waiting for its answer.
        Assert.Equal(failures.Count + 1, g.World.Log.Lines.Count(l => l.Text == "Native ad Request"));
        Assert.StartsWith("Timeout", g.Label(Headline).Text, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutTheOutsideServicesThereIsNoPanel()
    {
        // The harness is built without ads here, so neither the panel nor a request for an ad may
        // appear.
        using var g = new GameHarness();
        g.Step(2);
        Assert.False(UIPath.IsShown(g.World, NativeAdPanel.Path));
        Assert.False(g.World.Log.Contains("Native ad Request"));
    }

    [Fact]
    public void APressOnThePanelsBackgroundLetsThePointerThroughUntilItIsLetGo()
    {
        using var g = InTheMenu();
        g.Step(2);
        var back = UIPath.Get<UIImage>(g.World, NativeAdPanel.Path)!;
        var handler = UIPath.Get<NativeAdClickHandler>(g.World, NativeAdPanel.Path)!;
        var corner = back.Rect.GetScreenRect();
        // Y grows downwards, so this is 12 in from the left edge and 12 up from the bottom one.
        var at = new System.Numerics.Vector2(corner.X + 12, corner.YMax - 12); // background only
        g.World.Input.SetPointer(at, true);
        g.Step();
        // While the press lasts the image takes no raycasts, so the pointer reaches what lies
        // behind it. The handler's own flag stays true meanwhile, and letting go makes the image a
        // target again.
        Assert.False(back.RaycastTarget);
        Assert.True(handler.isImageRaycastTarget);
        g.World.Input.SetPointer(at, false);
        g.Step();
        Assert.True(back.RaycastTarget);
    }
}
