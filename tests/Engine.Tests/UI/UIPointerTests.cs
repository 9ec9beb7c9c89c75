/*
 * Checks how pointer input reaches the UI: hit testing, clicks, capture, button states and the
 * pointer handler interfaces. Pointer state is set on the world's Input in pixels and takes effect
 * when the world steps; the UiKit helpers Tap, Drag, Press, Move and Release drive that sequence.
 * The UI's input system then picks the topmost object under the pointer. Tests share one canvas
 * with a Play button, whose clicks add its name to _clicks.
 */
using System.Numerics;

namespace CoilRush.Engine.Tests.UI;

public sealed class UIPointerTests
{
    private readonly World _w = UiKit.NewWorld(2560, 1440); // factor 2: the pointer is in pixels, layout in units
    private readonly Canvas _canvas;
    private readonly List<string> _clicks = new();
    private readonly UIButton _play;
    private static readonly Vector2 OnPlay = new(400, 280);  // (200, 140) in units, inside Play
    private static readonly Vector2 Away = new(2000, 1200);

    public UIPointerTests()
    {
        _canvas = Canvas.Create(_w, "Menu");
        _play = UiKit.Button(_canvas.Transform, "Play", 100, 100, 200, 80, _clicks);
    }

    private UIInputSystem Pointer => UISystem.Of(_w).Input;

    [Fact]
    public void Tap_ClicksOnPressAndReleaseOverTheButton_NotWhenEitherEndIsElsewhere()
    {
        UiKit.Tap(_w, OnPlay);
        Assert.Equal(["Play"], _clicks);

        UiKit.Drag(_w, OnPlay, Away);   // slid off before letting go
        UiKit.Drag(_w, Away, OnPlay);   // started elsewhere
        // It ends at (430, 290) px, or (215, 145) units, still inside Play, so movement alone does
        // not spoil a tap.
        UiKit.Drag(_w, OnPlay, OnPlay + new Vector2(30, 10)); // moved but still over it
        Assert.Equal(["Play", "Play"], _clicks);

        // Press and release inside one frame is a tap too.
        _w.Input.SetPointer(OnPlay, true);
        // By the time of the step the pointer is already up again, so the press has to be
        // remembered apart from the current state or this tap would be lost.
        _w.Input.SetPointer(OnPlay, false);
        _w.Step();
        Assert.Equal(3, _clicks.Count);
    }

    [Theory]
    [InlineData("none", 1, true)]
    [InlineData("blocking popup", 0, true)]
    [InlineData("popup group lets the pointer through", 1, true)]
    [InlineData("popup image not a raycast target", 1, true)]
    [InlineData("hidden popup", 1, true)]
    [InlineData("button group not interactable", 0, false)]
    [InlineData("button not interactable", 0, false)]
    [InlineData("button disabled", 0, false)]
    [InlineData("higher canvas over it", 0, true)]
    [InlineData("lower canvas over it", 1, true)]
    public void Tap_ReachesTheButtonOnlyWhenNothingAboveTakesIt(string setup, int expectedClicks, bool scriptedClickWorks)
    {
        // The name picks the case, and the popup cases also search it for "group", "raycast" and
        // "hidden". A new popup name holding one of those words would switch that option on too;
        // "none" matches no case and leaves the button bare.
        switch (setup)
        {
            case "blocking popup":
            case "popup group lets the pointer through":
            case "popup image not a raycast target":
            case "hidden popup":
                var popup = UiKit.Image(_canvas.Transform, "Popup", 0, 0, 1280, 720, new Color(0, 0, 0, 0.5f));
                if (setup.Contains("group")) popup.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                if (setup.Contains("raycast")) popup.RaycastTarget = false;
                if (setup.Contains("hidden")) popup.GameObject.SetActive(false);
                break;
            case "button group not interactable":
                var holder = UIRect.Create("Holder", _canvas.Transform).Stretch();
                // The holder fills the canvas and Play keeps its local values, so Play stays under
                // the tap and only the group's lock can stop it.
                _play.Transform.SetParent(holder.Transform, false);
                holder.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "button not interactable": _play.Interactable = false; break;
            case "button disabled": _play.Enabled = false; break;
            case "higher canvas over it":
            case "lower canvas over it":
                var other = Canvas.Create(_w, "Overlay", setup.StartsWith("higher") ? 5 : -5);
                // A fully clear image draws nothing but still takes the pointer, so the canvas
                // order alone decides who gets the tap.
                UiKit.Image(other.Transform, "Cover", 0, 0, 1280, 720, Color.Clear);
                break;
        }
        UiKit.Tap(_w, OnPlay);
        // The count is read before the scripted click, which would add another entry when it
        // works.
        Assert.Equal(expectedClicks, _clicks.Count);
        Assert.Equal(scriptedClickWorks, _play.Click()); // a scripted click obeys the locks, not what covers it
    }

    [Fact]
    public void PressOnAChildIcon_GoesToTheButtonAbove()
    {
        var icon = UiKit.Image(_play.Transform, "Icon", 10, 10, 40, 40);
        UiKit.Tap(_w, new Vector2(230, 230)); // (115, 115): on the icon
        // The icon is the object hit and stays the hovered one; the click itself climbs to the
        // nearest button above it.
        Assert.Same(icon.GameObject, Pointer.Hovered);
        Assert.Equal(["Play"], _clicks);
    }

    /// <summary>
    /// An empty component that takes a place on the object ahead of its rect.
    /// </summary>
    private sealed class Marker : Behaviour { }

    [Fact]
    public void AnObjectGivenItsRectAfterOtherComponents_IsHitAndItsClipCounts()
    {
        // The hit test reads each object's rect from the object, not from a search of its components.
        var go = new GameObject(_w, "Late");
        go.Transform.SetParent(_canvas.Transform, false);
        go.AddComponent<Marker>();
        var rect = go.AddComponent<UIRect>().SetRect(100, 100, 200, 80); // over Play
        go.AddComponent<UIImage>();
        Assert.Same(go, Pointer.Raycast(OnPlay));

        // A clipping rect found that way hides a child lying outside it.
        go.GetComponent<UIImage>()!.RaycastTarget = false;
        rect.ClipChildren = true;
        var outside = UiKit.Image(go.Transform, "Outside", 300, 0, 50, 50);
        // The late object's image now ignores the pointer, so the hit falls through to Play
        // beneath it.
        Assert.Same(_play.GameObject, Pointer.Raycast(OnPlay));
        // The point is (410, 110) units, on Outside but beyond the clip's right edge at 300, so
        // nothing is hit. The same point finds Outside once clipping is off.
        Assert.Null(Pointer.Raycast(new Vector2(2 * (100 + 310), 2 * (100 + 10))));
        rect.ClipChildren = false;
        Assert.Same(outside.GameObject, Pointer.Raycast(new Vector2(2 * (100 + 310), 2 * (100 + 10))));
    }

    [Fact]
    public void LaterSiblingsAndDeeperChildrenAreOnTop()
    {
        var under = UiKit.Button(_canvas.Transform, "Under", 100, 100, 200, 80, _clicks); // later sibling: above Play
        UiKit.Tap(_w, OnPlay);
        var child = UiKit.Button(under.Transform, "Child", 0, 0, 200, 80, _clicks);     // child: above its parent
        UiKit.Tap(_w, OnPlay);
        Assert.Equal(["Under", "Child"], _clicks);
        Assert.Same(child.GameObject, Pointer.Raycast(OnPlay));
        Assert.Null(Pointer.Raycast(Away));
    }

    [Fact]
    public void PointerOverUiAndCapture_FollowThePointerAndThePress()
    {
        _w.Input.SetPointer(Away, false);
        _w.Step();
        Assert.False(Pointer.PointerOverUI);

        UiKit.Move(_w, OnPlay); // a press that starts on the button
        Assert.True(Pointer.PointerOverUI);
        Assert.True(Pointer.PointerCaptured);
        UiKit.Move(_w, Away);
        Assert.False(Pointer.PointerOverUI);
        // Capture is settled where the press begins and does not follow the pointer, unlike
        // PointerOverUI. That keeps a drag that leaves the button from turning into input for the
        // game.
        Assert.True(Pointer.PointerCaptured); // still the UI's press
        UiKit.Release(_w, Away);
        Assert.True(Pointer.PointerCaptured); // through the release frame
        _w.Step();
        Assert.False(Pointer.PointerCaptured);

        UiKit.Press(_w, Away); // a press on the play field is the game's
        Assert.False(Pointer.PointerCaptured);
        UiKit.Release(_w, Away);
    }

    [Fact]
    public void Listeners_AddRemoveAndSurviveAFailingOne()
    {
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action once = null!;
        // The variable is set to null first so that the lambda can name itself. It removes itself
        // while the listeners are being called, which must not disturb that round.
        once = () => { calls.Add("once"); _play.OnClick.RemoveListener(once); };
        // It is added ahead of the others, so their calls prove that an exception is caught and
        // logged without ending the round.
        _play.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        _play.OnClick.AddListener(a);
        _play.OnClick.AddListener(a);
        _play.OnClick.AddListener(once);

        Assert.True(_play.Click());
        Assert.Equal(["a", "a", "once"], calls);
        Assert.True(_w.Log.Contains("boom"));

        _play.OnClick.RemoveListener(a); // every registration of it
        _play.Click();
        Assert.Equal(["a", "a", "once"], calls);
        // Of the five listeners, both copies of a and the self-removing one are gone.
        Assert.Equal(2, _play.OnClick.ListenerCount); // the counting one and the thrower

        _play.OnClick.RemoveAllListeners();
        _clicks.Clear();
        UiKit.Tap(_w, OnPlay);
        Assert.Empty(_clicks);
        Assert.Throws<ArgumentNullException>(() => _play.OnClick.AddListener(null!));
    }

    [Fact]
    public void PressedButton_TintsAndShrinksAboutItsCentreInTheDrawList_DisabledDims()
    {
        var draws = new List<UIDrawCommand>();
        // Takes the first command, which is Play's image, and leaves draws filled for the caller
        // to look at.
        Rect Drawn() { draws.Clear(); UIDrawList.Collect(_w, draws); var v = draws[0].Rect; return new Rect(v.X, v.Y, v.Z, v.W); }
        _w.Step();
        var normal = Drawn();

        UiKit.Press(_w, OnPlay);
        Assert.True(_play.IsPressed);
        Assert.Equal(_play.PressedTint, _play.CurrentTint);
        var pressed = Drawn();
        Assert.True(pressed.Width < normal.Width && pressed.Height < normal.Height);
        // Equal centres with a smaller size show that the button shrinks evenly and does not slide
        // towards its corner.
        Assert.Equal(normal.Center.X, pressed.Center.X, 3);
        Assert.Equal(normal.Center.Y, pressed.Center.Y, 3);
        Assert.Equal(new Rect(100, 100, 200, 80), _play.Rect.GetReferenceRect()); // layout and hits keep the full size

        UiKit.Release(_w, OnPlay);
        Assert.Equal(_play.HoverTint, _play.CurrentTint); // still under the mouse
        _w.Input.SetPointer(Away, false);
        // The tint follows the pointer only when the world steps, so moving it away is not enough
        // by itself.
        _w.Step();
        Assert.Equal(Color.White, _play.CurrentTint);
        Assert.Equal(normal, Drawn());

        _play.Interactable = false;
        _w.Step();
        Assert.Equal(_play.DisabledTint, _play.CurrentTint);
        // Called only to refill draws; the returned rect is not needed.
        Drawn();
        Assert.Equal(_play.DisabledTint.A, draws[0].Color.A, 3);
        UiKit.Press(_w, OnPlay);
        Assert.False(_play.IsPressed);
    }

    /// <summary>
    /// Logs each pointer event as text, in order, so one comparison covers which events came, how
    /// often, and with what values.
    /// </summary>
    private sealed class Probe : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add($"down {e.Position} {e.ScreenPosition}");
        public void OnDrag(PointerEventData e) => Log.Add($"drag {e.Position} {e.Delta}");
        public void OnPointerUp(PointerEventData e) => Log.Add($"up {e.Position}");
    }

    [Fact]
    public void Handlers_GetDownDragAndUp_InReferenceUnits_EvenWhenReleasedOffTheirRect()
    {
        var img = UiKit.Image(_canvas.Transform, "Pad", 600, 300, 200, 200, Color.Clear);
        var probe = img.GameObject.AddComponent<Probe>();
        UiKit.Press(_w, new Vector2(1300, 700));
        // The pointer is held at the same place for one more step, and the expected log has no
        // entry for it.
        UiKit.Move(_w, new Vector2(1300, 700)); // no movement, no drag
        // The move of (40, -20) px reaches the handler as a Delta of (20, -10) units.
        UiKit.Move(_w, new Vector2(1340, 680));
        // This is (1200, 700) units, far outside the pad, so the release goes to the object that
        // took the press and not to the one under the pointer. The jump itself logs no drag.
        UiKit.Release(_w, new Vector2(2400, 1400));
        Assert.Equal([
            $"down {new Vector2(650, 350)} {new Vector2(1300, 700)}",
            $"drag {new Vector2(670, 340)} {new Vector2(20, -10)}",
            $"up {new Vector2(1200, 700)}",
        ], probe.Log);
    }
}
