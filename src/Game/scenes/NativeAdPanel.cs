using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The menu's native ad panel, in the right column under SHOP (the left one holds the upgrades and
/// FREE COINS): the ad's image, icon, AdChoices logo, headline, advertiser and call to action,
/// filled by <see cref="AdmobNative"/>. None of it is a button, so keyboard focus never lands on the ad.
/// </summary>
public static class NativeAdPanel
{
    public const string Path = "UI/MainMenu/NativeAd";

    private static readonly Color Paper = new(0.97f, 0.97f, 0.98f);
    private static readonly Color Ink = new(0.11f, 0.12f, 0.16f);
    private static readonly Color Muted = new(0.40f, 0.43f, 0.50f);

    public static AdmobNative Build(World w, Transform menu)
    {
        var back = Ui.Image(w, "NativeAd", menu, Ui.TopRight, -175, 430, 300, 250, Paper, radius: 14f);
        back.OutlineColor = new Color(0.75f, 0.77f, 0.82f);
        back.OutlineWidth = 1f;
        var p = back.Transform;
        var native = back.GameObject.AddComponent<AdmobNative>();
        native.BodyImage = Ui.Image(w, "Image", p, Ui.Top, 0, 60, 280, 96, new Color(0.85f, 0.87f, 0.92f), radius: 10f);
        var badge = Ui.Image(w, "Badge", p, Ui.TopLeft, 30, 24, 40, 22, Color.FromHex("#FFCC33"), radius: 6f);
        badge.RaycastTarget = false;
        Label(w, "Text", badge.Transform, Ui.Center, 0, 0, 40, 22, "Ad", 15f, Ink);
        native.adChoices = Ui.Image(w, "AdChoices", p, Ui.TopRight, -22, 24, 22, 22, Color.White, radius: 4f);
        native.adIcon = Ui.Image(w, "Icon", p, Ui.TopLeft, 36, 144, 44, 44, Color.White, radius: 8f);
        // Two lines: the headline, or what the ad's impression and click events say.
        native.adHeadline = Label(w, "Headline", p, Ui.TopLeft, 176, 144, 224, 44, "", 15f, Ink, bold: true);
        native.adAdvertiser = Label(w, "Advertiser", p, Ui.TopLeft, 176, 180, 224, 20, "", 14f, Muted);
        var cta = Ui.Image(w, "CallToAction", p, Ui.BottomRight, -66, -24, 112, 32, Color.FromHex("#1A73E8"), radius: 16f);
        native.adCallToAction = Label(w, "Text", cta.Transform, Ui.Center, 0, 0, 112, 32, "", 16f, Color.White, bold: true);
        // A tap on the panel's own background passes on to what the ad registered under it.
        back.GameObject.AddComponent<NativeAdClickHandler>().image = back;
        return native;
    }

    private static UIText Label(World w, string name, Transform parent, Vector2 anchor, float x, float y, float width, float height, string text, float size, Color color, bool bold = false)
    {
        var t = Ui.Label(w, name, parent, anchor, x, y, width, height, text, size, color, TextAlign.Left, bold);
        t.OutlineWidth = 0f;
        if (anchor == Ui.Center) t.Align = TextAlign.Center;
        return t;
    }
}
