/*
 * Checks how a Canvas scales to its window and how a UIRect finds its place from anchors, pivot,
 * size and parent scale. ScaleFactor turns layout units into pixels, with 1280x720 as the size at
 * which it is 1. GetReferenceRect answers in units and GetScreenRect in pixels, so most tests
 * compare both for one rect. Expected rects can be worked out by hand from the window size and the
 * factor.
 */
using System.Numerics;

namespace CoilRush.Engine.Tests.UI;

public sealed class UILayoutTests
{
    /// <summary>
    /// The factor is (w / 1280)^(1 - match) * (h / 720)^match. For 1920x720 at 0.5 that is the
    /// square root of 1.5 * 1, or 1.2247, where a plain average would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(1920, 720, 0f, 1.5f)]      // width only
    [InlineData(1920, 720, 1f, 1f)]        // height only
    [InlineData(1920, 720, 0.5f, 1.224745f)] // geometric mean of 1.5 and 1
    [InlineData(640, 720, 0.5f, 0.707107f)]
    public void ScaleFactor_BlendsWidthAndHeightRatiosInLogSpace(float w, float h, float match, float expected)
    {
        var world = UiKit.NewWorld(w, h);
        var c = Canvas.Create(world, "C");
        c.MatchWidthOrHeight = match;
        Assert.Equal(expected, c.ScaleFactor, 4);
        // The canvas measures the window divided by the factor, so together they fill the window
        // exactly.
        Assert.Equal(w / expected, c.Size.X, 2);
        Assert.Equal(h / expected, c.Size.Y, 2);
    }

    [Fact]
    public void ScaleFactor_StaysFiniteForAMinimisedWindow()
    {
        // Both ratios are zero here, and zero has no finite logarithm. The factor must still be
        // positive, because the canvas size is the window divided by it.
        var c = Canvas.Create(UiKit.NewWorld(0, 0), "C");
        Assert.True(float.IsFinite(c.ScaleFactor) && c.ScaleFactor > 0f);
    }

    /// <summary>
    /// The first value of each row picks a case in the test's switch. A name with no case there
    /// would leave the rect at its defaults.
    /// </summary>
    public static TheoryData<string, float, float, float, Rect, Rect> Layouts => new()
    {
        // name, window w, h, match, reference rect, screen rect
        { "topLeft", 1280, 720, 0.5f, new Rect(10, 20, 100, 50), new Rect(10, 20, 100, 50) },
        { "topLeft", 2560, 1440, 0.5f, new Rect(10, 20, 100, 50), new Rect(20, 40, 200, 100) },
        { "centred", 1280, 720, 0.5f, new Rect(540, 310, 200, 100), new Rect(540, 310, 200, 100) },
        { "centred", 2560, 1440, 0.5f, new Rect(540, 310, 200, 100), new Rect(1080, 620, 400, 200) },
        // 1920x720 matched on width: factor 1.5, the canvas is 1280x480 reference units.
        { "centred", 1920, 720, 0f, new Rect(540, 190, 200, 100), new Rect(810, 285, 300, 150) },
        { "bottomRight", 1280, 720, 0.5f, new Rect(1170, 670, 100, 40), new Rect(1170, 670, 100, 40) },
        { "bottomRight", 1920, 720, 0f, new Rect(1170, 430, 100, 40), new Rect(1755, 645, 150, 60) },
        { "stretchMargin", 1280, 720, 0.5f, new Rect(20, 20, 1240, 680), new Rect(20, 20, 1240, 680) },
        { "stretchMargin", 2560, 1440, 0.5f, new Rect(20, 20, 1240, 680), new Rect(40, 40, 2480, 1360) },
        // Matched on height the 1920x720 canvas is 1920 units wide: a top bar spans it.
        { "topBar", 1920, 720, 1f, new Rect(20, 10, 1880, 60), new Rect(20, 10, 1880, 60) },
        { "topBar", 2560, 1440, 0.5f, new Rect(20, 10, 1240, 60), new Rect(40, 20, 2480, 120) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Rect_FollowsAnchorsPivotAndCanvasScale(string kind, float w, float h, float match, Rect reference, Rect screen)
    {
        var world = UiKit.NewWorld(w, h);
        var c = Canvas.Create(world, "C");
        c.MatchWidthOrHeight = match;
        var r = UIRect.Create("R", c.Transform);
        switch (kind)
        {
            case "topLeft": r.SetRect(10, 20, 100, 50); break;
            // The rect is centred on (640, 360), so its corner is at 640 - 100 = 540 and 360 - 50
            // = 310.
            case "centred": r.SizeDelta = new Vector2(200, 100); break; // the defaults centre anchors and pivot
            // The rect's own bottom-right corner hangs on the anchor: 1280 - 10 - 100 = 1170 and
            // 720 - 10 - 40 = 670. On the 480-unit-high canvas the second becomes 430.
            case "bottomRight": r.SetAnchored(Vector2.One, new Vector2(-10, -10), new Vector2(100, 40)); break;
            case "stretchMargin": r.Stretch(20); break;
            case "topBar":
                r.AnchorMin = Vector2.Zero;
                r.AnchorMax = new Vector2(1, 0);
                r.Pivot = new Vector2(0.5f, 0);
                r.AnchoredPosition = new Vector2(0, 10);
                // SizeDelta adds to the span between the anchors, so the width is 1280 - 40 =
                // 1240. With the pivot in the middle, 20 units stay free on each side.
                r.SizeDelta = new Vector2(-40, 60);
                break;
        }
        Assert.Equal(reference, UiKit.Rounded(r.GetReferenceRect()));
        Assert.Equal(screen, UiKit.Rounded(r.GetScreenRect()));
    }

    [Fact]
    public void ParentScale_ShrinksTheSubtreeAboutThePivot_ThroughNonUiObjectsInBetween()
    {
        var world = UiKit.NewWorld(2560, 1440);
        var c = Canvas.Create(world, "C");
        var popup = UIRect.Create("Popup", c.Transform);
        popup.SizeDelta = new Vector2(400, 200); // centred on (640, 360)
        popup.Scale = new Vector2(0.5f, 0.5f);
        var plain = new GameObject(world, "Group", popup.Transform); // no rect: layout passes through it
        var child = UIRect.Create("Child", plain.Transform).SetRect(20, 10, 100, 50);
        var fill = UIRect.Create("Fill", popup.Transform).Stretch(10);

        Assert.Equal(new Rect(540, 310, 200, 100), popup.GetReferenceRect());
        Assert.Same(popup, child.ParentRect);
        // Popup's scaled corner is (540, 310), and the child's offset and size are halved with it:
        // 540 + 20 * 0.5 = 550, 310 + 10 * 0.5 = 315, size 50x25.
        Assert.Equal(new Rect(550, 315, 50, 25), child.GetReferenceRect());
        Assert.Equal(new Rect(1100, 630, 100, 50), child.GetScreenRect());
        Assert.Equal(new Rect(545, 315, 190, 90), fill.GetReferenceRect());
        // Size is in the rect's own units, before the parent's scale: 400 - 2 * 10 = 380, which
        // shows as 190 in the reference rect.
        Assert.Equal(new Vector2(380, 180), fill.Size);
        // The way back subtracts the corner and undoes the scale: (555 - 550) / 0.5 = 10 and
        // (317.5 - 315) / 0.5 = 5.
        Assert.Equal(new Vector2(10, 5), child.ReferenceToLocal(new Vector2(555, 317.5f)));
    }

    [Fact]
    public void Scale_LivesInTheTransform_SoTransformTweensDriveIt()
    {
        var world = UiKit.NewWorld();
        var c = Canvas.Create(world, "C");
        var r = UIRect.Create("R", c.Transform);
        r.Transform.TweenScale(2f, 0.5f);
        // Stepping 0.6 s passes the end of the 0.5 s tween, so the scale must rest on exactly 2.
        // The default 100x100 rect then doubles about its centre.
        world.StepSeconds(0.6);
        Assert.Equal(new Vector2(2, 2), r.Scale);
        Assert.Equal(new Rect(540, 260, 200, 200), r.GetReferenceRect());

        r.Rotation = 30f;
        Assert.Equal(30f, r.Rotation, 3);
        Assert.Equal(new Rect(540, 260, 200, 200), r.GetReferenceRect()); // rotation leaves layout alone
    }

    [Fact]
    public void UiComponents_BringTheirRect_AndTheCanvasRectCoversTheWindowWhateverItsAnchors()
    {
        var world = UiKit.NewWorld(2560, 1440);
        var c = Canvas.Create(world, "C");
        // These values must have no effect on a canvas's own rect.
        c.Rect.SetRect(50, 50, 10, 10);
        Assert.Equal(new Rect(0, 0, 1280, 720), c.Rect.GetReferenceRect());

        var go = new GameObject(world, "T", c.Transform);
        var text = go.AddComponent<UIText>();
        // Adding the text alone also put a UIRect on the object, and the text refers to that same
        // one.
        Assert.Same(text.Rect, go.GetComponent<UIRect>());
        Assert.Same(c, text.Rect.Canvas);
        Assert.Null(c.Rect.ParentRect);
    }
}
