/*
 * Checks native ads, whose assets the game draws in its own UI. A test creates a loader,
 * subscribes to its events, loads, and steps the world until the ad arrives. It then registers the
 * panel's objects with the ad, and from those the service works out impressions, clicks and when
 * the ad can be let go. Panel builds the UI under one root object, so switching or destroying that
 * root affects all the assets together.
 */
using System.Numerics;

namespace CoilRush.Engine.Tests.Services;

public sealed class AdMobNativeTests
{
    /// <summary>A native panel as a menu would carry it: icon, image, AdChoices, three labels.</summary>
    private sealed class Panel
    {
        public readonly UIImage Icon, Image, AdChoices;
        public readonly UIText Headline, Cta, Advertiser;

        /// <summary>
        /// The root lies at (100, 100) and is 600 by 200, and the children are placed relative to
        /// it. On the 1280 × 720 screen the call to action therefore covers x 530 to 690 and y 180
        /// to 220, and the icon covers 110 to 190 both ways. The tap positions in the click test
        /// depend on these numbers.
        /// </summary>
        public Panel(World w, bool active)
        {
            var canvas = Canvas.Create(w, "Menu");
            var root = UIRect.Create("Native", canvas.Transform).SetRect(100, 100, 600, 200);
            root.GameObject.SetActive(active);
            var t = root.Transform;
            Icon = UI.UiKit.Image(t, "Icon", 10, 10, 80, 80);
            Image = UI.UiKit.Image(t, "Image", 100, 10, 320, 180);
            AdChoices = UI.UiKit.Image(t, "AdChoices", 570, 0, 30, 30);
            Headline = Label(t, "Headline", 430, 20);
            Cta = Label(t, "Cta", 430, 80);
            Advertiser = Label(t, "Advertiser", 430, 140);
        }

        private static UIText Label(Transform parent, string name, float x, float y)
        {
            var r = UIRect.Create(name, parent).SetRect(x, y, 160, 40);
            return r.GameObject.AddComponent<UIText>();
        }
    }

    [Fact]
    public void ALoadedNativeAd_HandsOverItsAssets_CountsItsImpressionWhenShown_AndItsClicks()
    {
        using var w = new AdWorld();
        // Starts hidden so that registering the objects and becoming visible are separate steps,
        // and the impression can be tied to the second.
        var panel = new Panel(w.World, active: false);
        var loader = w.AdMob.CreateNativeLoader(AdWorld.AdMobUnit);
        var events = new List<string>();
        AdMobNativeAd? ad = null;
        loader.NativeAdLoaded += a => ad = a;
        loader.NativeAdImpression += text => events.Add("impression: " + text);
        loader.NativeAdClicked += text => events.Add("clicked: " + text);
        loader.LoadAd(new AdRequest());
        w.Seconds(1.1);

        Assert.NotNull(ad);
        // Paid belongs to the ad, not the loader, so it can be subscribed to only after the load.
        // Nothing is lost by that, as the payment comes with the impression, once the panel is
        // visible.
        ad!.Paid += v => events.Add($"paid {v.Value}");
        panel.Icon.Sprite = ad.GetIconTexture();
        panel.Image.Sprite = ad.GetImageTextures()[0];
        panel.AdChoices.Sprite = ad.GetAdChoicesLogoTexture();
        panel.Headline.Text = ad.GetHeadlineText();
        panel.Cta.Text = ad.GetCallToActionText();
        panel.Advertiser.Text = ad.GetAdvertiserText();
        Assert.Equal((128, 32, 320, 180), (panel.Icon.Sprite.Width, panel.AdChoices.Sprite!.Width, panel.Image.Sprite.Width, panel.Image.Sprite.Height));
        Assert.StartsWith("Test Ad", ad.GetHeadlineText(), StringComparison.Ordinal);
        Assert.True(ad.RegisterImageGameObjects([panel.Image.GameObject]) == 1);
        Assert.True(ad.RegisterIconImageGameObject(panel.Icon.GameObject));
        Assert.True(ad.RegisterAdChoicesLogoGameObject(panel.AdChoices.GameObject));
        Assert.True(ad.RegisterHeadlineTextGameObject(panel.Headline.GameObject));
        Assert.True(ad.RegisterCallToActionGameObject(panel.Cta.GameObject));
        Assert.True(ad.RegisterAdvertiserTextGameObject(panel.Advertiser.GameObject));
        w.Step(3);
        Assert.Empty(events); // the panel is hidden: no impression yet

        // The icon's parent is the panel's root, so this shows all the registered objects at once.
        panel.Icon.Transform.Parent!.GameObject.SetActive(true);
        w.Step(2);
        UI.UiKit.Tap(w.World, new Vector2(600, 200)); // on the call to action, a text
        UI.UiKit.Tap(w.World, new Vector2(150, 150)); // on the icon
        // The panel ends at x 700 and y 300, so this tap misses it. Two clicks are expected from
        // three taps.
        UI.UiKit.Tap(w.World, new Vector2(700, 500)); // beside the panel
        w.Step();

        Assert.Equal(["impression: native test ad #1 shown", "paid 1000",
            "clicked: native test ad #1 clicked", "clicked: native test ad #1 clicked"], events);
    }

    [Fact]
    public void AFailedNativeLoad_HandsOverTheError_AndALoadAgainCanFill()
    {
        using var w = new AdWorld();
        // One scripted outcome covers one load. The second load finds the script used up and fills
        // by the settings.
        w.Services.Script(AdNetwork.AdMob, AdFormat.Native).NoFill(AdErrorCode.NoFill);
        var loader = w.AdMob.CreateNativeLoader(AdWorld.AdMobUnit);
        var got = new List<string>();
        // Loading again from inside the failure handler must work. Each load takes about a second,
        // so the 2.2 s below cover the failure and the fill after it.
        loader.AdFailedToLoad += e => { got.Add(e.ToString()); loader.LoadAd(new AdRequest()); };
        loader.NativeAdLoaded += a => got.Add("loaded " + a.GetHeadlineText());
        loader.LoadAd(new AdRequest());
        w.Seconds(2.2);

        Assert.Equal(["NoFill: No ad to show.", "loaded Test Ad: Garden Puzzle Quest"], got);
    }

    [Fact]
    public void AnAdWhosePanelWentWithItsScene_IsLetGo_SoTheServiceKeepsNoDestroyedObjectsAlive()
    {
        using var w = new AdWorld();
        var panels = new List<Panel>();
        for (int n = 0; n < 3; n++)
        {
            var panel = new Panel(w.World, active: true);
            panels.Add(panel);
            var loader = w.AdMob.CreateNativeLoader(AdWorld.AdMobUnit);
            AdMobNativeAd? ad = null;
            loader.NativeAdLoaded += a => ad = a;
            loader.LoadAd(new AdRequest());
            w.Seconds(1.1);
            Assert.True(ad!.RegisterIconImageGameObject(panel.Icon.GameObject));
            Assert.True(ad.RegisterHeadlineTextGameObject(panel.Headline.GameObject));
            // A menu's scene unloads: the panel goes, its ad is never destroyed by hand.
            GameObject.Destroy(panel.Icon.Transform.Parent!.GameObject);
            // Steps a few frames so the service can notice that the registered icon and headline
            // are gone. Without such frames NativeCount could still include the ad.
            w.Seconds(0.2);
        }
        Assert.Equal(0, w.AdMob.NativeCount);
    }
}
