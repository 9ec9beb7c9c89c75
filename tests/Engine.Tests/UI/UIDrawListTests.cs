/*
 * Checks the flat list of draw commands that UIDrawList.Collect makes from a World's canvases:
 * their order, colours, pixel sizes, clips and garbage. A test builds a small tree in _w, collects
 * it into _draws, and compares the commands either field by field or as short strings made by
 * Label and Clip. xUnit creates a new instance for each test, so both fields start fresh. The
 * window is twice the 1280x720 reference size, so one layout unit is two pixels in the expected
 * rects.
 */
using System.Numerics;

namespace CoilRush.Engine.Tests.UI;

public sealed class UIDrawListTests
{
    private readonly World _w = UiKit.NewWorld(2560, 1440);
    private readonly List<UIDrawCommand> _draws = new();

    /// <summary>
    /// The clear is needed because UIDrawList.Collect appends to the list it is given. The same
    /// list comes back from each call, so a result held from an earlier call changes with the next
    /// one.
    /// </summary>
    private List<UIDrawCommand> Collect()
    {
        _draws.Clear();
        UIDrawList.Collect(_w, _draws);
        return _draws;
    }

    /// <summary>
    /// An image is told apart by its red channel alone, so images in one test need different reds.
    /// Rounding to two decimals hides float noise such as that of 0.1f.
    /// </summary>
    private static string Label(UIDrawCommand c) => c.Kind == UIDrawKind.Text ? "text:" + c.Text : $"image:{c.Color.R:0.##}";

    [Fact]
    public void Order_CanvasesBySortOrderThenCreation_ObjectsInHierarchyOrder_ImageBeforeText()
    {
        var top = Canvas.Create(_w, "Top", sortOrder: 2);
        var first = Canvas.Create(_w, "First");
        var second = Canvas.Create(_w, "Second");
        UiKit.Image(top.Transform, "T", 0, 0, 10, 10, new Color(0.9f, 0, 0));
        UiKit.Image(second.Transform, "S", 0, 0, 10, 10, new Color(0.5f, 0, 0));
        var panel = UiKit.Image(first.Transform, "Panel", 0, 0, 100, 100, new Color(0.1f, 0, 0));
        panel.GameObject.AddComponent<UIText>().Text = "title";
        UiKit.Image(panel.Transform, "Child", 0, 0, 10, 10, new Color(0.2f, 0, 0));
        UiKit.Image(first.Transform, "Sibling", 0, 0, 10, 10, new Color(0.3f, 0, 0));

        // First and Second share the default sort order, so creation decides between them, while
        // Top waits for its 2 although it was made first. Panel's own text comes before its child,
        // and the child before Panel's sibling.
        Assert.Equal(["image:0.1", "text:title", "image:0.2", "image:0.3", "image:0.5", "image:0.9"], Collect().Select(Label));

        // Changing a live canvas must move it in the next collection, so an order kept from the
        // first call would fail here. Second's 0.5 goes with its canvas.
        top.SortOrder = -1;
        second.Visible = false;
        Assert.Equal(["image:0.9", "image:0.1", "text:title", "image:0.2", "image:0.3"], Collect().Select(Label));
    }

    [Fact]
    public void GroupAlpha_MultipliesDownTheSubtree_AndInvisibleDrawsAreLeftOut()
    {
        var c = Canvas.Create(_w, "C");
        var outer = UIRect.Create("Outer", c.Transform).Stretch();
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiKit.Image(outer.Transform, "Inner", 0, 0, 100, 100, new Color(0.2f, 0.4f, 0.6f, 0.8f));
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.OutlineWidth = 2;
        inner.OutlineColor = Color.Black;
        var label = inner.GameObject.AddComponent<UIText>();
        label.Text = "hi";
        label.Color = Color.White;
        label.OutlineWidth = 1;
        label.OutlineColor = new Color(0, 0, 0, 0.5f);

        // From here to UnderFaded each object has a different reason to yield no command: clear
        // colour, inactive, no width, empty text, or a group alpha of zero. The count of 2 below
        // fails if one of them slips through.
        UiKit.Image(c.Transform, "Clear", 0, 0, 10, 10, Color.Clear);              // a pure hit area
        UiKit.Image(c.Transform, "Off", 0, 0, 10, 10).GameObject.SetActive(false);
        UiKit.Image(c.Transform, "Zero", 0, 0, 0, 10);
        var empty = UIRect.Create("Empty", c.Transform).GameObject.AddComponent<UIText>();
        empty.Text = "";
        var faded = UiKit.Image(c.Transform, "Faded", 0, 0, 10, 10);
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        // This child is opaque itself and has no group, so only the zero handed down from Faded
        // keeps it out.
        UiKit.Image(faded.Transform, "UnderFaded", 0, 0, 10, 10);

        var d = Collect();
        Assert.Equal(2, d.Count);
        // The two groups give 0.5 * 0.5 = 0.25, which scales alpha only: image 0.8 to 0.2, its
        // outline 1 to 0.25, text 1 to 0.25, text outline 0.5 to 0.125.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.2f), d[0].Color);
        Assert.Equal(0.25f, d[0].OutlineColor.A);
        Assert.Equal(new Color(1, 1, 1, 0.25f), d[1].Color);
        Assert.Equal(0.125f, d[1].OutlineColor.A);
    }

    [Fact]
    public void ABackdropThatHidesBehind_DropsTheUiDrawnBeforeIt_WhileItIsDrawn()
    {
        var under = Canvas.Create(_w, "Under", sortOrder: -1);
        UiKit.Image(under.Transform, "Far", 0, 0, 10, 10, new Color(0.1f, 0, 0));
        var c = Canvas.Create(_w, "C");
        var screen = UiKit.Image(c.Transform, "Screen", 0, 0, 100, 100, new Color(0.2f, 0, 0));
        screen.GameObject.AddComponent<UIText>().Text = "title";
        var popup = UIRect.Create("Popup", c.Transform).Stretch();
        var group = popup.GameObject.AddComponent<CanvasGroup>();
        var shade = UiKit.Image(popup.Transform, "Shade", 0, 0, 100, 100, new Color(0.3f, 0, 0, 0.7f));
        // The shade is only 0.7 opaque, yet it still drops what came earlier, on its own canvas
        // and on lower ones. Draws that come after it stay, including Toast and the higher canvas.
        shade.HidesBehind = true;
        UiKit.Image(popup.Transform, "Body", 0, 0, 50, 50, new Color(0.4f, 0, 0));
        UiKit.Image(c.Transform, "Toast", 0, 0, 10, 10, new Color(0.5f, 0, 0));
        UiKit.Image(Canvas.Create(_w, "Over", sortOrder: 1).Transform, "Card", 0, 0, 10, 10, new Color(0.6f, 0, 0));

        Assert.Equal(["image:0.3", "image:0.4", "image:0.5", "image:0.6"], Collect().Select(Label));

        // Seen through, it hides nothing: a faded-out popup, a closed one.
        group.Alpha = 0f;
        // The popup's own 0.3 and 0.4 vanish along with the hiding, so everything else returns in
        // its usual order.
        Assert.Equal(["image:0.1", "image:0.2", "text:title", "image:0.5", "image:0.6"], Collect().Select(Label));
        group.Alpha = 1f;
        popup.GameObject.SetActive(false);
        Assert.Equal(["image:0.1", "image:0.2", "text:title", "image:0.5", "image:0.6"], Collect().Select(Label));

        // The commands a caller had already gathered are its own.
        popup.GameObject.SetActive(true);
        _draws.Clear();
        // This entry precedes the backdrop in the list, so dropping must stop at the point where
        // the current Collect call began adding.
        _draws.Add(new UIDrawCommand { Kind = UIDrawKind.Text, Text = "mine" });
        UIDrawList.Collect(_w, _draws);
        Assert.Equal(["text:mine", "image:0.3", "image:0.4", "image:0.5", "image:0.6"], _draws.Select(Label));
    }

    [Fact]
    public void Commands_AreInWindowPixels_WithSizesScaledByCanvasAndParents()
    {
        var c = Canvas.Create(_w, "C");
        var panel = UIRect.Create("Panel", c.Transform).SetRect(100, 50, 400, 200);
        panel.Scale = new Vector2(0.5f, 0.5f); // pivot top-left
        var img = UiKit.Image(panel.Transform, "Badge", 20, 20, 100, 60);
        img.Shape = ImageShape.RoundedRect;
        img.CornerRadius = 10;
        img.OutlineWidth = 4;
        img.Fill = FillMethod.Radial360;
        // An amount above a full fill, to show that the command carries 1 and not the raw value.
        img.FillAmount = 3f;
        var tex = new Texture2D(2, 2);
        img.Sprite = tex;
        img.Rect.Rotation = 15;
        var text = img.GameObject.AddComponent<UIText>();
        text.Text = "42";
        text.FontSize = 30;
        text.Align = TextAlign.Right;
        text.Bold = true;

        var d = Collect();
        var image = d[0];
        Assert.Equal(new Vector4(220, 120, 100, 60), image.Rect); // (110, 60, 50, 30) units at 2 px each
        // Panel's scale of 0.5 and the canvas factor of 2 cancel out, so lengths keep their
        // numbers: corner 10 * 0.5 * 2 = 10, outline 4, font size 30. Dropping either factor would
        // give 5 or 20 for the corner.
        Assert.Equal(10f, image.ShapeParam);
        Assert.Equal(4f, image.OutlineWidth);
        Assert.Equal(1f, image.FillAmount); // clamped
        Assert.Equal(FillMethod.Radial360, image.Fill);
        Assert.Same(tex, image.Texture);
        Assert.Equal(15f, image.RotationDegrees, 3);

        var label = d[1];
        Assert.Equal(UIDrawKind.Text, label.Kind);
        Assert.Equal(image.Rect, label.Rect);
        Assert.Equal(30f, label.FontSize);
        Assert.Equal(TextAlign.Right, label.Align);
        Assert.True(label.Bold);
    }

    /// <summary>
    /// A ClipBegin carries the clip that takes effect. A ClipEnd carries the one that comes back
    /// into force, and a negative width there means that no clip is left.
    /// </summary>
    private static string Clip(UIDrawCommand c) => c.Kind switch
    {
        UIDrawKind.ClipBegin => $"clip:{c.Rect.X},{c.Rect.Y},{c.Rect.Z},{c.Rect.W}",
        UIDrawKind.ClipEnd => c.Rect.Z < 0 ? "end" : $"end:{c.Rect.X},{c.Rect.Y},{c.Rect.Z},{c.Rect.W}",
        _ => Label(c),
    };

    [Fact]
    public void ClippingRects_NestAsIntersections_LeaveOutWhatLiesOutside_AndOutliveAHidingBackdrop()
    {
        var c = Canvas.Create(_w, "C");
        var outer = UiKit.Image(c.Transform, "Outer", 100, 100, 300, 200, new Color(0.1f, 0, 0));
        outer.Rect.ClipChildren = true;
        var inner = UiKit.Image(outer.Transform, "Inner", 200, 0, 200, 100, new Color(0.2f, 0, 0)); // sticks out on the right
        inner.Rect.ClipChildren = true;
        UiKit.Image(inner.Transform, "In", 0, 0, 50, 50, new Color(0.3f, 0, 0));
        // It starts at 100 + 200 + 150 = 450 units, inside Inner but past Outer's right edge at
        // 400, so only the intersection of both clips leaves it out.
        UiKit.Image(inner.Transform, "PastOuter", 150, 0, 50, 50, new Color(0.5f, 0, 0));
        UiKit.Image(outer.Transform, "Far", 400, 0, 10, 10, new Color(0.6f, 0, 0));
        var shade = UiKit.Image(inner.Transform, "Shade", 0, 0, 10, 10, new Color(0.4f, 0, 0));
        shade.HidesBehind = true;
        shade.GameObject.SetActive(false);

        // Window pixels, two a unit.
        Assert.Equal(["image:0.1", "clip:200,200,600,400", "image:0.2", "clip:600,200,200,200", "image:0.3", "end:200,200,600,400", "end"],
            Collect().Select(Clip));

        shade.GameObject.SetActive(true);
        // The backdrop drops the earlier images and the outer ClipBegin too, so the combined clip
        // is issued again ahead of it. Both ends remain, and the first one brings Outer's clip
        // back.
        Assert.Equal(["clip:600,200,200,200", "image:0.4", "end:200,200,600,400", "end"], Collect().Select(Clip));

        // A clip of no area draws none of its children.
        inner.Rect.SizeDelta = new System.Numerics.Vector2(0, 100);
        // With no width Inner loses its own image and its clip pair. Shade, now undrawn, hides
        // nothing, so Outer's image is back.
        Assert.Equal(["image:0.1", "clip:200,200,600,400", "end"], Collect().Select(Clip));
    }

    [Fact]
    public void SteadyStateCollection_DoesNotAllocate()
    {
        var c = Canvas.Create(_w, "C");
        for (int i = 0; i < 20; i++)
        {
            var b = UiKit.Button(c.Transform, "B" + i, i * 10, 0, 50, 50, new List<string>());
            b.GameObject.AddComponent<UIText>().Text = "label";
            b.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
        }
        _w.Step();
        // The step and two collections let lists grow to their working size and first-call costs
        // pass, so the measured call sees only the steady state.
        Collect();
        Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Collect();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Twenty buttons with one image and one text each, which proves that the measured call
        // really did its work.
        Assert.Equal(40, _draws.Count);
    }
}
