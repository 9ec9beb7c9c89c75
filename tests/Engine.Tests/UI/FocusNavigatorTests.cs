/*
 * Drives keyboard and gamepad focus through whole frames: a test sets keys on the world's input,
 * steps the world, then reads the navigator, the list of clicked names and a probe for presses
 * that still reached game code. The constructor builds the menu and the hidden popup and steps
 * once, so a test begins with the menu in front and A focused. Press turns a string of key names
 * into Tap and Pad calls, each of which runs one frame. xUnit makes a new instance for each test
 * case, so the world, buttons and clicks are not shared between cases.
 */
using System.Numerics;

namespace CoilRush.Engine.Tests.UI;

/// <summary>
/// The focus navigator on a small menu: a grid of four buttons over a wide one, built out of
/// reading order, and a popup with its own shade, default and back button.
///
///   A  B        Popup:  Cancel  Ok   (default Ok, back Cancel)
///   C  D
///   Wide
/// </summary>
public sealed class FocusNavigatorTests
{
    private readonly World _w = UiKit.NewWorld();
    /// <summary>
    /// Shared by the buttons of both panels, so its order is the click order and a click on the
    /// wrong panel's button shows up here too.
    /// </summary>
    private readonly List<string> _clicks = new();
    private readonly Canvas _canvas;
    private readonly UIPanel _menu;
    private readonly UIPanel _popup;
    private readonly Dictionary<string, UIButton> _b = new();
    private readonly KeyProbe _probe;

    public FocusNavigatorTests()
    {
        _canvas = Canvas.Create(_w, "UI");
        _menu = Panel("Menu");
        // Made in scrambled order: Tab follows the layout, not the hierarchy.
        Add(_menu, "D", 400, 300, 200, 80);
        Add(_menu, "Wide", 100, 500, 400, 80);
        Add(_menu, "A", 100, 100, 200, 80);
        Add(_menu, "C", 100, 300, 200, 80);
        Add(_menu, "B", 400, 100, 200, 80);

        // Made after the menu under the same canvas, so it is drawn over it. The shade is added
        // before the popup's buttons, which puts it under them but over the menu's.
        _popup = Panel("Popup");
        UiKit.Image(_popup.Transform, "Shade", 0, 0, 1280, 720, new Color(0, 0, 0, 0.5f));
        Add(_popup, "Cancel", 400, 400, 200, 80);
        Add(_popup, "Ok", 700, 400, 200, 80);
        _popup.DefaultButton = _b["Ok"];
        _popup.BackButton = _b["Cancel"];
        // The popup closes only through Cancel's click. Esc presses the back button, so a close by
        // Esc also adds "Cancel" to the clicks.
        _b["Cancel"].OnClick.AddListener(() => _popup.GameObject.SetActive(false));
        _popup.GameObject.SetActive(false);

        _probe = new GameObject(_w, "Probe").AddComponent<KeyProbe>();
        // The first frame gives the menu its focus. The case with no keys reads the result of this
        // step alone.
        _w.Step();
    }

    private FocusNavigator Nav => UISystem.Of(_w).Navigator;
    private string? Focus => Nav.Focused?.GameObject.Name;

    private UIPanel Panel(string name)
    {
        var r = UIRect.Create(name, _canvas.Transform).Stretch();
        return r.GameObject.AddComponent<UIPanel>();
    }

    private void Add(UIPanel panel, string name, float x, float y, float width, float height) =>
        _b[name] = UiKit.Button(panel.Transform, name, x, y, width, height, _clicks);

    private void Tap(Key key)
    {
        // One frame runs with the key down and none after it goes up. Without the release, the
        // second Tab of "Tab,Tab" would be a key still held, not a new press.
        _w.Input.SetKey(key, true);
        _w.Step();
        _w.Input.SetKey(key, false);
    }

    private void Pad(GamepadButton button)
    {
        _w.Input.SetGamepadButton(button, true);
        _w.Step();
        _w.Input.SetGamepadButton(button, false);
    }

    /// <summary>Keys by name, comma-separated: arrows, Tab, ShiftTab, Enter, Esc, and Pad* for the gamepad.</summary>
    private void Press(string keys)
    {
        // An empty string gives no names, so no frame runs.
        foreach (var k in keys.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            switch (k)
            {
                case "ShiftTab":
                    // Shift stays down around the whole tap, so the frame that sees Tab sees Shift
                    // as well.
                    _w.Input.SetKey(Key.LeftShift, true);
                    Tap(Key.Tab);
                    _w.Input.SetKey(Key.LeftShift, false);
                    break;
                case "Esc": Tap(Key.Escape); break;
                // Cuts off "Pad" and parses the rest: "PadDpadRight" becomes DpadRight. It has to
                // come before the default case, which would look for the whole name among the
                // keys.
                case var p when p.StartsWith("Pad", StringComparison.Ordinal): Pad(Enum.Parse<GamepadButton>(p[3..])); break;
                // Enum.Parse throws on an unknown name, so a misspelt key fails the test instead
                // of being passed over.
                default: Tap(Enum.Parse<Key>(k)); break;
            }
        }
    }

    /// <summary>
    /// The last arrow case in numbers: Wide runs from 100 to 500, so its middle is at 300. C spans
    /// 100 to 300 and D 400 to 600, so Up picks C although the focus came down from D.
    /// </summary>
    [Theory]
    [InlineData("", "A")]                          // nothing named a default: the first in reading order
    [InlineData("Right", "B")]
    [InlineData("Right,Right", "B")]               // nothing further: it stays
    [InlineData("Up", "A")]
    [InlineData("Left", "A")]
    [InlineData("Down", "C")]
    [InlineData("Right,Down", "D")]                // the same column beats the nearer diagonal
    [InlineData("Right,Down,Left", "C")]
    [InlineData("Right,Down,Down", "Wide")]
    [InlineData("Right,Down,Down,Up", "C")]        // up from the wide one: the button above its middle
    [InlineData("Tab", "B")]
    [InlineData("Tab,Tab", "C")]
    [InlineData("Tab,Tab,Tab,Tab", "Wide")]
    [InlineData("Tab,Tab,Tab,Tab,Tab", "A")]       // wraps
    [InlineData("ShiftTab", "Wide")]
    [InlineData("ShiftTab,ShiftTab", "D")]
    [InlineData("PadDpadRight,PadDpadDown", "D")]
    public void Keys_MoveTheFocusByLayout(string keys, string focused)
    {
        Press(keys);
        Assert.Equal(focused, Focus);
        Assert.Empty(_clicks);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("PadSouth")]
    public void PressKeys_ClickTheFocusedButton_AndAreConsumed(string key)
    {
        // Right comes first so that the focus is on B: a press that went to the default instead
        // would click A.
        Press("Right," + key);
        Assert.Equal(["B"], _clicks);
        Assert.False(_probe.Saw(Key.Enter) || _probe.Saw(Key.Space) || _probe.SawPad(GamepadButton.South), "the game saw the press too");
        Assert.False(_probe.Saw(Key.Right), "the arrow that moved the focus reached the game");
        Assert.Equal(1, UISystem.Of(_w).KeyClicks);
        Assert.Equal(0, UISystem.Of(_w).PointerClicks); // keys are not the pointer
    }

    /// <summary>
    /// The second value is where one Tab from A lands: B if it can still be used, or C, the next in
    /// reading order, if it is skipped.
    /// </summary>
    [Theory]
    [InlineData("none", "B")]
    [InlineData("hidden", "C")]
    [InlineData("not interactable", "C")]
    [InlineData("group not interactable", "C")]
    [InlineData("disabled", "C")]
    [InlineData("covered by an image", "C")]
    [InlineData("under an image the pointer passes through", "B")]
    [InlineData("slid off screen", "C")]
    [InlineData("in a panel behind", "C")]
    public void Tab_SkipsButtonsThePointerCouldNotUse(string setup, string afterA)
    {
        var b = _b["B"];
        switch (setup)
        {
            case "hidden": b.GameObject.SetActive(false); break;
            case "not interactable": b.Interactable = false; break;
            case "group not interactable": b.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "disabled": b.Enabled = false; break;
            // Runs from 380 to 620 and from 80 to 200, which is 20 past B on each side, and is
            // added last, so it is drawn over B.
            case "covered by an image": UiKit.Image(_menu.Transform, "Cover", 380, 80, 240, 120); break;
            case "under an image the pointer passes through": UiKit.Image(_menu.Transform, "Cover", 380, 80, 240, 120).RaycastTarget = false; break;
            case "slid off screen": b.Rect.AnchoredPosition = new Vector2(400, 4000); break;
            case "in a panel behind":
                // Open and visible, but the menu is drawn after it, so the menu has the keys.
                b.Transform.SetParent(Panel("Behind").Transform, false);
                // The new panel was added last and so lies in front. Taking the menu and then the
                // popup off the canvas and putting them back gives the order Behind, Menu, Popup.
                foreach (var t in new[] { _menu.Transform, _popup.Transform })
                {
                    t.SetParent(null, false);
                    t.SetParent(_canvas.Transform, false);
                }
                break;
        }
        _w.Step();
        Press("Tab");
        Assert.Equal(afterA, Focus);
    }

    [Fact]
    public void Focus_MovesTheFocusToAButtonTheKeysCouldReach_AndRefusesOneCoveredOrOff()
    {
        Assert.True(Nav.Focus(_b["D"]));
        Assert.Equal("D", Focus);
        // No frame runs between this change and the refusal, so Focus has to judge the button as
        // it is at the call, not as it was last frame. The same goes for the popup opened below.
        _b["B"].Interactable = false;
        Assert.False(Nav.Focus(_b["B"]));
        _popup.GameObject.SetActive(true);
        Assert.False(Nav.Focus(_b["A"])); // under the popup
        Assert.True(Nav.Focus(_b["Cancel"]));
        // This is the popup's first frame, yet Enter clicks Cancel: a focus set by code is not
        // replaced by the popup's default, Ok.
        Press("Enter");
        Assert.Equal(["Cancel"], _clicks);
    }

    [Fact]
    public void APopup_TakesTheKeysOnItsDefault_EscClosesIt_AndTheScreenBehindGetsItsFocusBack()
    {
        // Leaves the focus on D, which is not where the menu starts, so a focus that is restored
        // can be told from one that is reset to A.
        Press("Right,Down");
        _popup.GameObject.SetActive(true);
        _w.Step();
        Assert.Equal(_popup, Nav.Front);
        Assert.Equal("Ok", Focus);           // its default, though Cancel comes first in reading order
        // Left goes from Ok to Cancel, and Enter clicks it, which closes the popup. The checks
        // below run without another frame.
        Press("Left,Enter");
        Assert.Equal(["Cancel"], _clicks);   // the popup's button, never the screen's behind it
        Assert.Equal(_menu, Nav.Front);
        Assert.Equal("D", Focus);            // covered, not closed: its focus comes back

        _popup.GameObject.SetActive(true);
        _w.Step();
        Assert.Equal("Ok", Focus);           // opened again: on its default, not where it was left
        Press("Esc");
        Assert.Equal(["Cancel", "Cancel"], _clicks);
        Assert.False(_popup.GameObject.ActiveSelf);
        Assert.False(_probe.Saw(Key.Escape), "Esc closed the popup and reached the game as well");

        // Off and on with no frame between: the navigator must still treat it as closed, or the
        // focus would stay on D.
        _menu.GameObject.SetActive(false);
        _menu.GameObject.SetActive(true);
        _w.Step();
        Assert.Equal("A", Focus);            // a screen that closed opens on its default
    }

    /// <summary>
    /// The menu has no back button set and the popup is hidden, so these presses have nothing to
    /// click.
    /// </summary>
    [Theory]
    [InlineData("Esc")]
    [InlineData("PadEast")]
    [InlineData("PadBack")]
    public void Back_WithNothingToCloseInFront_IsLeftToTheGame(string key)
    {
        Press(key);
        Assert.Empty(_clicks);
        if (key == "Esc") Assert.True(_probe.Saw(Key.Escape));
        else Assert.True(_probe.SawPad(Enum.Parse<GamepadButton>(key[3..])));
    }

    [Fact]
    public void AFocusedButtonThatGoesAway_GivesItsPlaceToTheButtonNowThere_ElseToTheDefault()
    {
        // A switch: two looks in one place, each hiding itself and showing the other.
        var on = _b["D"];
        // Has exactly D's rectangle, so it is the button found in D's place once D is hidden.
        var off = UiKit.Button(_menu.Transform, "DOff", 400, 300, 200, 80, _clicks);
        off.GameObject.SetActive(false);
        on.OnClick.AddListener(() => { on.GameObject.SetActive(false); off.GameObject.SetActive(true); });
        // Set while A already has the focus, which does not move: the keys below still start from
        // A, going to C and then D. Wide differs from each of those, so landing on it can only
        // mean the default.
        _menu.DefaultButton = _b["Wide"];
        Press("Down,Right,Enter");
        Assert.Equal("DOff", Focus);

        // Both looks are hidden now, so no button is left in that place and the default is used.
        off.GameObject.SetActive(false);
        _w.Step();
        Assert.Equal("Wide", Focus);
    }

    [Fact]
    public void AFocusedButtonSwitchedWhileAPopupCoversIt_GivesItsPlaceToTheButtonNowThere_WhenThePopupCloses()
    {
        // Buy turns into Select and a popup opens in the same press.
        var on = _b["D"];
        var off = UiKit.Button(_menu.Transform, "DOff", 400, 300, 200, 80, _clicks);
        off.GameObject.SetActive(false);
        // D is gone before the popup opens, so the menu is covered while its remembered button is
        // inactive. D's place must be kept until the popup closes, or the focus would go to Wide.
        on.OnClick.AddListener(() =>
        {
            on.GameObject.SetActive(false);
            off.GameObject.SetActive(true);
            _popup.GameObject.SetActive(true);
        });
        _menu.DefaultButton = _b["Wide"];
        Press("Down,Right,Enter");
        Assert.Equal("Ok", Focus);
        Press("Esc");
        Assert.Equal("DOff", Focus);
    }

    [Fact]
    public void ASteeringLayer_LeavesArrowsSpaceAndThePadToTheGame_TabShowsTheFocusAndThenEnterPresses()
    {
        _menu.Steering = true;
        _menu.DefaultButton = _b["A"];
        // On a menu that does not steer, this would move the focus to B and be consumed.
        Press("Right");
        Assert.True(_probe.Saw(Key.Right));
        Assert.Equal("A", Focus);
        Press("Enter,Space,PadSouth");
        Assert.Empty(_clicks);
        Assert.True(_probe.Saw(Key.Enter) && _probe.Saw(Key.Space) && _probe.SawPad(GamepadButton.South));
        Assert.False(Nav.FocusVisible);

        // Tab both shows the focus and moves it, from A to B, in one press.
        Press("Tab");
        Assert.False(_probe.Saw(Key.Tab));
        Assert.True(Nav.FocusVisible);
        Press("Down");                       // still steering
        Assert.Equal("B", Focus);
        // The probe remembers the Enter from before the focus was shown; without clearing it, the
        // last check would fail.
        _probe.Clear();
        Press("Enter");
        Assert.Equal(["B"], _clicks);
        Assert.False(_probe.Saw(Key.Enter));
    }

    [Fact]
    public void WithNoPanelOpen_LooseButtonsGetTabAndEnter_AndWithNothingToFocusNoKeyIsTaken()
    {
        // Only the panel component goes off. Its object stays active, so the buttons are still
        // drawn and usable, but no panel is in front.
        _menu.Enabled = false; // its buttons are loose on the canvas now
        Press("Tab");
        Assert.Null(Nav.Front);
        Assert.Equal("B", Focus);
        Press("Down");
        Assert.True(_probe.Saw(Key.Down));
        Assert.Equal("B", Focus);

        _menu.GameObject.SetActive(false);
        Press("Tab,Enter");
        Assert.Null(Focus);
        Assert.True(_probe.Saw(Key.Tab) && _probe.Saw(Key.Enter));
        Assert.Empty(_clicks);
    }

    [Fact]
    public void TheRing_ShowsOnceAKeyIsUsed_AfterTheFocusedButtonsOwnDraws_AndAMouseMoveHidesIt()
    {
        Assert.False(Nav.FocusVisible);
        Assert.DoesNotContain(Collect(), c => c.Kind == UIDrawKind.FocusRing);

        Press("Tab");
        var draws = Collect();
        int ring = draws.FindIndex(c => c.Kind == UIDrawKind.FocusRing);
        // FindIndex gives -1 when there is no ring. Above 0 also means there is a draw before it,
        // which the next lines read.
        Assert.True(ring > 0);
        Assert.Single(draws, c => c.Kind == UIDrawKind.FocusRing);
        var button = draws[ring - 1].Rect; // B's image, drawn just before its ring
        var r = draws[ring].Rect;
        Assert.Equal(new Vector4(400, 100, 200, 80), button);
        // Rects are x, y, width, height, so X + Z is the right edge and Y + W the bottom. The ring
        // has to lie strictly outside on all four sides.
        Assert.True(r.X < button.X && r.Y < button.Y && r.X + r.Z > button.X + button.Z && r.Y + r.W > button.Y + button.W, "the ring does not go round the button");
        Assert.InRange(draws[ring].OutlineWidth, 3f, 5f);

        _w.Input.SetPointer(new Vector2(5, 5), false);
        _w.Step();
        Assert.False(Nav.FocusVisible);
        Assert.DoesNotContain(Collect(), c => c.Kind == UIDrawKind.FocusRing);
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(3840, 2160)]
    public void TheRing_StaysAtLeastThreePixelsWideAndGrowsWithTheWindow(int width, int height)
    {
        _w.Input.ScreenSize = new Vector2(width, height);
        Press("Tab");
        var ring = Assert.Single(Collect(), c => c.Kind == UIDrawKind.FocusRing);
        float k = width / 1280f;
        // At 640 wide k is 0.5 and both bounds come to 3, so the width must be exactly 3. At 3840
        // k is 3 and the range is 9 to 12.
        Assert.InRange(ring.OutlineWidth, MathF.Max(3f, 3f * k), MathF.Max(3f, 4f * k));
    }

    [Fact]
    public void TheHoverLook_ShowsUnderTheMouse_NotWhileTheKeysAreInUse()
    {
        var a = _b["A"];
        _w.Input.SetPointer(new Vector2(150, 120), false);
        _w.Step();
        Assert.True(a.IsHovered);
        Assert.Equal(a.HoverTint, a.CurrentTint);
        Assert.Equal(a, UISystem.Of(_w).Input.HoveredButton);

        // The pointer still lies over A, so only the use of a key can have ended the hover.
        Press("Tab");
        Assert.False(a.IsHovered);
        Assert.Equal(Color.White, a.CurrentTint);

        a.Interactable = false;
        // The move puts the mouse back in use. Without it the hover would be off because of the
        // keys, and the check would say nothing about Interactable.
        _w.Input.SetPointer(new Vector2(160, 120), false);
        _w.Step();
        Assert.False(a.IsHovered);
    }

    [Fact]
    public void SteadyFrames_WithTheKeysInUse_DoNotAllocate()
    {
        _probe.Enabled = false; // it lists the keys, which allocates
        // Runs the same kinds of key press once before measuring, so that one-time costs such as
        // JIT work and first list growth are not counted.
        Press("Tab,Down,Tab,Enter");
        _clicks.Clear();
        // Room for the clicks of the four Enters below, so the test's own list does not grow while
        // measuring.
        _clicks.Capacity = 64;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++)
        {
            Tap(Key.Tab);
            Tap(Key.Right);
            _w.Input.SetKey(Key.LeftShift, true);
            Tap(Key.Tab);
            _w.Input.SetKey(Key.LeftShift, false);
            Tap(Key.Down);
            Tap(Key.Enter);
        }
        // Frames with no key pressed are measured too.
        _w.Step(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private List<UIDrawCommand> Collect()
    {
        var list = new List<UIDrawCommand>();
        UIDrawList.Collect(_w, list);
        return list;
    }

    /// <summary>What the game's own code sees in its Update, after the UI had the keys.</summary>
    private sealed class KeyProbe : Behaviour
    {
        /// <summary>
        /// Presses pile up over the frames until Clear, so a false from Saw means the key has not
        /// got through since the start or the last Clear.
        /// </summary>
        private readonly HashSet<Key> _keys = new();
        private readonly HashSet<GamepadButton> _pads = new();

        public bool Saw(Key k) => _keys.Contains(k);
        public bool SawPad(GamepadButton b) => _pads.Contains(b);

        public void Clear()
        {
            _keys.Clear();
            _pads.Clear();
        }

        protected internal override void Update()
        {
            // Asks about every key in every frame. A press the UI consumed no longer reads as
            // pressed here, which is how the tests tell taken keys from those left to the game.
            foreach (var k in Enum.GetValues<Key>())
                if (World.Input.WasPressed(k)) _keys.Add(k);
            foreach (var b in Enum.GetValues<GamepadButton>())
                if (World.Input.WasPressed(b)) _pads.Add(b);
        }
    }
}
