using System.Numerics;

namespace CoilRush.Engine.Tests.UI;

/// <summary>
/// A sideways scroll view on a 1280 x 720 window (one pixel a unit): a viewport of 400 x 120 at
/// (100, 100) over a row of ten 80-wide buttons, 100 apart, in content 1000 wide, so it scrolls
/// 600 units. B0..B3 show at rest; B3 is cut at the viewport's right edge.
///
///   |B0  B1  B2  B3|  B4  ...  B9
/// </summary>
public sealed class ScrollViewTests
{
    private readonly World _w = UiKit.NewWorld();
    private readonly List<string> _clicks = new();
    private readonly Canvas _canvas;
    private readonly UIPanel _panel;
    private readonly ScrollView _view;
    private readonly UIRect _content;
    private readonly List<UIButton> _buttons = new();

    public ScrollViewTests()
    {
        _canvas = Canvas.Create(_w, "UI");
        _panel = UIRect.Create("Screen", _canvas.Transform).Stretch().GameObject.AddComponent<UIPanel>();
        var viewport = UiKit.Image(_panel.Transform, "Viewport", 100, 100, 400, 120, Color.Clear);
        _view = viewport.GameObject.AddComponent<ScrollView>();
        _view.Vertical = false;
        _content = UIRect.Create("Content", viewport.Transform).SetRect(0, 0, 1000, 120);
        _view.Content = _content;
        for (int i = 0; i < 10; i++) _buttons.Add(UiKit.Button(_content.Transform, "B" + i, 10 + 100 * i, 20, 80, 80, _clicks));
        _w.Step();
    }

    private float X => _view.Offset.X;

    /// <summary>A point on button i's centre where it is drawn now.</summary>
    private Vector2 On(int i) => _buttons[i].Rect.GetScreenRect().Center;

    [Theory]
    [InlineData(0.5f, 300f, 0.5f)]
    [InlineData(1f, 600f, 1f)]
    [InlineData(2f, 600f, 1f)]    // past the end: held at the end
    [InlineData(-1f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void ANormalizedPositionPlacesTheContentBetweenItsEnds(float set, float offset, float reads)
    {
        _view.HorizontalNormalizedPosition = set;
        Assert.Equal(offset, X, 3);
        Assert.Equal(reads, _view.HorizontalNormalizedPosition, 3);
        Assert.Equal(new Vector2(-offset, 0f), _content.AnchoredPosition);
        // The other axis does not scroll: the content fits, and it reads as at its top.
        Assert.Equal(1f, _view.VerticalNormalizedPosition);
        _view.VerticalNormalizedPosition = 0f;
        Assert.Equal(0f, _view.Offset.Y);
    }

    [Fact]
    public void OnlyWhatLiesInsideTheViewportIsDrawnAndTakesThePointer()
    {
        var draws = new List<UIDrawCommand>();
        UIDrawList.Collect(_w, draws);
        int begin = draws.FindIndex(d => d.Kind == UIDrawKind.ClipBegin);
        int end = draws.FindIndex(d => d.Kind == UIDrawKind.ClipEnd);
        Assert.True(begin >= 0 && end > begin, "the content is not wrapped in a clip");
        Assert.Equal(new Vector4(100, 100, 400, 120), draws[begin].Rect);
        Assert.True(draws[end].Rect.Z < 0f, "the clip ends on another clip");
        // B0..B3 meet the viewport; B4..B9 lie wholly outside and are left out.
        Assert.Equal(4, end - begin - 1);

        // B3 runs from 410 to 490 within the viewport's 500, and on to nothing past it.
        var pointer = UISystem.Of(_w).Input;
        Assert.Same(_buttons[3].GameObject, pointer.Raycast(new Vector2(480, 160)));
        _view.HorizontalNormalizedPosition = 0.1f; // 60 units: B3 now crosses the edge at 500
        Assert.Same(_buttons[4].GameObject, pointer.Raycast(new Vector2(460, 160)));
        Assert.Null(pointer.Raycast(new Vector2(520, 160)));
        UiKit.Tap(_w, new Vector2(520, 160)); // where B4's right half is, cut off
        Assert.Empty(_clicks);
    }

    [Theory]
    [InlineData(4f, 0f, true)]     // a short move is still a tap
    [InlineData(-60f, 60f, false)] // a drag takes over and the button clicks nothing
    [InlineData(80f, 0f, false)]   // dragged towards the start, which it cannot pass
    public void ADragThatStartsOnAButtonScrollsOnlyOnceItPassesTheThreshold(float dx, float offset, bool clicked)
    {
        _view.Inertia = false;
        var from = On(1);
        UiKit.Press(_w, from);
        UiKit.Move(_w, from + new Vector2(dx / 2f, 0f));
        UiKit.Move(_w, from + new Vector2(dx, 0f));
        Assert.Equal(offset, X, 3);
        Assert.Equal(clicked, _buttons[1].IsPressed); // a drag lets go of the press
        UiKit.Release(_w, from + new Vector2(dx, 0f));
        Assert.Equal(clicked ? ["B1"] : [], _clicks);
    }

    [Fact]
    public void ADragLetGoWhileMovingGlidesOnAndSlowsDownWithoutPassingTheEnd()
    {
        var at = new Vector2(300, 110); // between the buttons: the viewport itself
        UiKit.Press(_w, at);
        for (int i = 1; i <= 5; i++) UiKit.Move(_w, at - new Vector2(20 * i, 0));
        UiKit.Release(_w, at - new Vector2(100, 0));
        float letGo = X;
        _w.Step(10);
        Assert.True(X > letGo + 50f, $"no glide: {letGo} -> {X}");
        float mid = X;
        _w.Step(10);
        Assert.True(X - mid < mid - letGo, "the glide does not slow down");
        _w.Step(600);
        Assert.InRange(X, letGo, 600f);

        // A press stops a glide at once.
        _view.SetOffset(Vector2.Zero);
        UiKit.Press(_w, at);
        for (int i = 1; i <= 5; i++) UiKit.Move(_w, at - new Vector2(20 * i, 0));
        UiKit.Release(_w, at - new Vector2(100, 0));
        UiKit.Press(_w, at);
        float held = X;
        _w.Step(10);
        Assert.Equal(held, X);
    }

    [Theory]
    [InlineData(300f, 110f, 0f, -1f, 80f)]   // rolled towards the user: onwards
    [InlineData(300f, 110f, 0f, -2.5f, 200f)]
    [InlineData(300f, 110f, 1f, 0f, 80f)]    // tilted right
    [InlineData(300f, 110f, 0f, 1f, 0f)]     // back, at the start already
    [InlineData(300f, 300f, 0f, -1f, 0f)]    // not over the view
    public void TheWheelScrollsTheViewUnderThePointerOnly(float px, float py, float wx, float wy, float offset)
    {
        _w.Input.SetPointer(new Vector2(px, py), false);
        _w.Input.AddWheel(new Vector2(wx, wy));
        _w.Step();
        Assert.Equal(offset, X, 3);
    }

    [Theory]
    [InlineData(0, 0f)]    // shows already
    [InlineData(3, 0f)]    // up to 500 with the margin: just fits
    [InlineData(4, 100f)]  // 510..590 plus 10 must reach 500
    [InlineData(9, 600f)]
    public void ScrollIntoViewMovesTheLeastThatShowsTheTargetWithItsMargin(int button, float offset)
    {
        _view.ScrollIntoView(_buttons[button].Rect, 10f);
        Assert.Equal(offset, X, 3);
        _view.ScrollIntoView(_buttons[0].Rect, 10f);
        Assert.Equal(0f, X, 3); // and back to the first, whose margin the start leaves
    }

    [Fact]
    public void TheKeysReachButtonsScrolledOutOfSightAndScrollThemIntoView()
    {
        var nav = UISystem.Of(_w).Navigator;
        for (int i = 1; i < 10; i++)
        {
            _w.Input.SetKey(i % 2 == 0 ? Key.Tab : Key.Right, true);
            _w.Step();
            _w.Input.SetKey(i % 2 == 0 ? Key.Tab : Key.Right, false);
            Assert.Same(_buttons[i], nav.Focused);
            var shown = _buttons[i].Rect.GetScreenRect();
            Assert.True(shown.X >= 100f && shown.XMax <= 500f, $"B{i} at {shown} is not in view");
        }
        Assert.Equal(600f, X, 3);
        _w.Input.SetKey(Key.Tab, true);
        _w.Step();
        _w.Input.SetKey(Key.Tab, false);
        Assert.Same(_buttons[0], nav.Focused); // wrapped, and back at the start
        Assert.Equal(0f, X, 3);

        // A shade over the viewport puts the row out of reach, the scrolled-away buttons too.
        var other = UiKit.Button(_panel.Transform, "Other", 700, 400, 100, 60, _clicks);
        UiKit.Image(_panel.Transform, "Shade", 50, 50, 500, 200, new Color(0, 0, 0, 0.5f));
        _w.Step();
        for (int i = 0; i < 3; i++)
        {
            _w.Input.SetKey(Key.Tab, true);
            _w.Step();
            _w.Input.SetKey(Key.Tab, false);
            Assert.Same(other, nav.Focused);
        }
    }
}
