// Over 400 lines: the front layer, its candidates, the moves and the scrolling into view share the focus state, so they stay one class.
using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// Keyboard and gamepad focus for every screen, made once per world by the <see cref="UISystem"/>.
/// The front layer is the topmost active <see cref="UIPanel"/> that allows interaction, or, with
/// none open, every canvas. Its candidates are the active, interactable buttons in it that the
/// pointer could reach: a raycast at the button's centre, inside the window, hits the button or a
/// child of it, so buttons under a shade or slid off screen are left out.
///
/// Keys: Tab / Shift+Tab step through the candidates in reading order (rows top to bottom, each left
/// to right), wrapping; arrows and the D-pad move to the nearest candidate in that direction;
/// Enter, Space and the pad's A press the focused button; Esc, the pad's B and Back run the front
/// panel's back action. A key it used is consumed, so the game does not act on it too; Esc with no
/// back action in front is left to the game (pausing a level, quitting from the menu). A steering
/// layer (<see cref="UIPanel.Steering"/>) and loose buttons outside any panel leave the arrows,
/// Space and the pad to the game; only Tab and Enter act there, Enter once Tab has shown the focus.
///
/// A button inside a clipping rect (a <see cref="ScrollView"/>) is a candidate while that rect is
/// reachable, even when it is scrolled out of sight; Tab or an arrow that moves the focus onto it
/// scrolls every scroll view above it until the button and its ring show.
///
/// When a panel comes to the front its default button is focused, or the one it had before a
/// popup covered it; a focused button that goes away gives its place to the candidate now under its
/// centre (a switch's other look), else to the default. The ring is shown once one of these keys or
/// the pad was used (Esc that paused a level included) and hidden again by a mouse move. A modal
/// panel (<see cref="UIPanel.Modal"/>) in front takes every press of the frame, used or not.
/// </summary>
public sealed class FocusNavigator : IFrameSystem
{
    private readonly UISystem _ui;
    private readonly List<Slot> _slots = new();

    private UIPanel? _front;
    private bool _frontKnown;
    private UIButton? _focused;
    private Vector2 _focusCentre;
    private bool _tabbed; // Tab was used in the current front layer
    private Vector2 _lastPointer;
    private bool _pointerSeen;

    private struct Slot
    {
        public UIButton Button;
        public Rect Rect;
        public int Row;
    }

    internal FocusNavigator(UISystem ui) { _ui = ui; }

    /// <summary>The last input was a key or the pad, not the mouse: the ring shows and the hover look does not.</summary>
    public bool KeysInUse { get; private set; }

    /// <summary>The colour of the focus ring.</summary>
    public Color RingColor { get; set; } = new(1f, 0.86f, 0.2f);

    /// <summary>The panel in front now, or null when none is open (every canvas is the layer).</summary>
    public UIPanel? Front
    {
        get
        {
            UpdateFront();
            return _front;
        }
    }

    /// <summary>The button the keys act on now, checked against the screen as it is; null when nothing can be focused.</summary>
    public UIButton? Focused
    {
        get
        {
            Resolve();
            return _focused;
        }
    }

    /// <summary>The focused button is drawn with the ring now.</summary>
    public bool FocusVisible => Focused != null && RingAllowed;

    private bool Steering => _front == null || _front.Steering;
    private bool RingAllowed => KeysInUse && (!Steering || _tabbed);

    /// <summary>The button to ring in the draw list, as of the last frame (drawing does not move focus).</summary>
    internal UIButton? RingTarget => _focused != null && RingAllowed ? _focused : null;

    /// <summary>
    /// Moves the focus to <paramref name="button"/> when the keys could reach it now (in the front
    /// layer, usable, not covered): a screen whose main button comes back, such as a wheel's Turn
    /// after its prize, gives it the focus again. Returns whether it did.
    /// </summary>
    public bool Focus(UIButton button)
    {
        UpdateFront();
        if (!Usable(button) || !Reachable(button, out var rect)) return false;
        _focused = button;
        _focusCentre = rect.Center;
        return true;
    }

    public void Step(World world)
    {
        StepKeys(world);
        // What a modal layer did not use goes no further either.
        if (_front is { Modal: true } && !_front.IsDestroyed && _front.IsActiveAndEnabled) world.Input.ConsumePresses();
    }

    private void StepKeys(World world)
    {
        var input = world.Input;
        var pointer = input.PointerPosition;
        if (_pointerSeen && (pointer != _lastPointer || input.PointerPressed)) KeysInUse = false;
        _pointerSeen = true;
        _lastPointer = pointer;

        bool tab = input.WasPressed(Key.Tab);
        bool enter = input.WasPressed(Key.Enter);
        bool space = input.WasPressed(Key.Space);
        bool south = input.WasPressed(GamepadButton.South);
        bool back = input.WasPressed(Key.Escape) || input.WasPressed(GamepadButton.East) || input.WasPressed(GamepadButton.Back);
        var dir = Direction(input, out var arrowKey, out var pad);
        if (tab || enter || space || south || back || dir != Vector2.Zero)
        {
            // Whoever uses these keys plays by keys, even when they steer or pause: the next screen opens ringed.
            KeysInUse = true;
        }
        else if (!KeysInUse)
        {
            // Nothing to act on: only notice a change of screen, which is cheap.
            UpdateFront();
            return;
        }

        Resolve();
        bool steering = Steering;

        if (back && _front is { HasBack: true } panel)
        {
            input.Consume(Key.Escape);
            input.Consume(GamepadButton.East);
            input.Consume(GamepadButton.Back);
            RunBack(panel);
            return; // the panel has most likely closed: other keys of this frame wait for the next
        }

        if (_focused == null) return;

        if (tab)
        {
            input.Consume(Key.Tab);
            _tabbed = true;
            bool shift = input.IsDown(Key.LeftShift) || input.IsDown(Key.RightShift);
            Cycle(shift ? -1 : 1);
        }

        if (dir != Vector2.Zero && !steering)
        {
            if (arrowKey != Key.None) input.Consume(arrowKey);
            else input.Consume(pad);
            Move(dir);
        }

        bool press = (enter && (!steering || _tabbed)) || (!steering && (space || south));
        if (press && _focused != null)
        {
            input.Consume(Key.Enter);
            if (!steering)
            {
                input.Consume(Key.Space);
                input.Consume(GamepadButton.South);
            }
            _focused.PressByKey();
        }
    }

    private static Vector2 Direction(InputState input, out Key key, out GamepadButton pad)
    {
        key = Key.None;
        pad = GamepadButton.South;
        if (input.WasPressed(Key.Up)) { key = Key.Up; return new Vector2(0, -1); }
        if (input.WasPressed(Key.Down)) { key = Key.Down; return new Vector2(0, 1); }
        if (input.WasPressed(Key.Left)) { key = Key.Left; return new Vector2(-1, 0); }
        if (input.WasPressed(Key.Right)) { key = Key.Right; return new Vector2(1, 0); }
        if (input.WasPressed(GamepadButton.DpadUp)) { pad = GamepadButton.DpadUp; return new Vector2(0, -1); }
        if (input.WasPressed(GamepadButton.DpadDown)) { pad = GamepadButton.DpadDown; return new Vector2(0, 1); }
        if (input.WasPressed(GamepadButton.DpadLeft)) { pad = GamepadButton.DpadLeft; return new Vector2(-1, 0); }
        if (input.WasPressed(GamepadButton.DpadRight)) { pad = GamepadButton.DpadRight; return new Vector2(1, 0); }
        return Vector2.Zero;
    }

    private void RunBack(UIPanel panel)
    {
        if (panel.BackAction is { } action)
        {
            try { action(); }
            catch (Exception e) { _ui.World.Log.Error($"Back action of '{panel.GameObject.Name}' failed: {e}"); }
            return;
        }
        var b = panel.BackButton;
        if (b != null && Usable(b) && Reachable(b, out _)) b.PressByKey();
    }

    // ---- the front layer and its focus ----

    private void UpdateFront()
    {
        var front = TopPanel();
        if (_frontKnown && front == _front) return;
        // Covered, not closed: it gets this focus back when it is in front again.
        if (_front != null && !_front.IsDestroyed && _front.IsActiveAndEnabled) _front.LastFocused = _focused;
        _front = front;
        _frontKnown = true;
        _focused = front?.LastFocused;
        _tabbed = false;
        // One that went away while covered is lost as any other: Resolve takes what is under it now.
        if (_focused is { IsDestroyed: false }) _focusCentre = _focused.Rect.GetScreenRect().Center;
        else _focused = null;
    }

    private void Resolve()
    {
        UpdateFront();
        if (_focused != null && Usable(_focused) && Reachable(_focused, out var rect))
        {
            _focusCentre = rect.Center;
            return;
        }
        bool lost = _focused != null;
        _focused = null;
        Collect();
        if (_slots.Count == 0) return;
        if (lost)
        {
            foreach (var s in _slots)
                if (s.Rect.Contains(_focusCentre)) { Focus(s); return; }
        }
        var preferred = _front?.DefaultButton;
        foreach (var s in _slots)
            if (s.Button == preferred) { Focus(s); return; }
        Focus(_slots[0]);
    }

    private void Focus(in Slot s)
    {
        _focused = s.Button;
        _focusCentre = s.Rect.Center;
    }

    private UIPanel? TopPanel()
    {
        UIPanel? best = null;
        foreach (var p in _ui.Panels)
        {
            if (p.IsDestroyed || !p.IsActiveAndEnabled || !CanvasGroup.AllowsInteraction(p.GameObject)) continue;
            var canvas = p.GetComponent<UIRect>()?.Canvas;
            if (canvas == null || !canvas.IsActiveAndEnabled) continue;
            if (best == null || DrawsAbove(p, canvas, best)) best = p;
        }
        return best;
    }

    private bool DrawsAbove(UIPanel a, Canvas canvasA, UIPanel b)
    {
        var canvasB = b.GetComponent<UIRect>()!.Canvas!;
        if (canvasA != canvasB)
        {
            var list = _ui.Canvases;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (list[i] == canvasA) return true;
                if (list[i] == canvasB) return false;
            }
            return false;
        }
        return HierarchyAfter(a.Transform, b.Transform);
    }

    /// <summary>x is drawn after y in one tree: it lies under y, or under a later sibling branch.</summary>
    private static bool HierarchyAfter(Transform x, Transform y)
    {
        if (IsUnder(x, y)) return true;
        if (IsUnder(y, x)) return false;
        int dx = Depth(x), dy = Depth(y);
        for (; dx > dy; dx--) x = x.Parent!;
        for (; dy > dx; dy--) y = y.Parent!;
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        var parent = x.Parent;
        if (parent == null) return false;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c == y) return true; // y comes first, so x is later
            if (c == x) return false;
        }
        return false;
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private static bool IsUnder(Transform? t, Transform root)
    {
        for (; t != null; t = t.Parent)
            if (t == root) return true;
        return false;
    }

    // ---- candidates ----

    private static bool Usable(UIButton b) => !b.IsDestroyed && b.IsActiveAndEnabled && b.IsInteractable();

    private bool InLayer(UIButton b) => _front == null || IsUnder(b.Transform, _front.Transform);

    private bool Reachable(UIButton b, out Rect rect)
    {
        rect = b.Rect.GetScreenRect();
        if (!InLayer(b) || rect.Width <= 0f || rect.Height <= 0f) return false;
        var c = rect.Center;
        var owner = b.Transform;
        // Scrolled out of its clip, it counts when the clip itself could be reached.
        if (Clipper(b) is { } clip)
        {
            var view = clip.GetScreenRect();
            if (!view.Contains(c))
            {
                c = view.Center;
                owner = clip.Transform;
            }
        }
        var screen = _ui.World.Input.ScreenSize;
        if (c.X < 0f || c.Y < 0f || c.X > screen.X || c.Y > screen.Y) return false;
        var hit = _ui.Input.Raycast(c);
        return hit != null && IsUnder(hit.Transform, owner);
    }

    /// <summary>The nearest rect above the button that clips it, within the front layer.</summary>
    private UIRect? Clipper(UIButton b)
    {
        for (var t = b.Transform.Parent; t != null; t = t.Parent)
        {
            if (_front != null && !IsUnder(t, _front.Transform)) return null;
            var r = t.GameObject.GetComponent<UIRect>();
            if (r == null) continue;
            if (r.ClipChildren) return r;
            if (r.CanvasOwner != null) return null;
        }
        return null;
    }

    /// <summary>Reference units kept clear round a button scrolled into view, so its ring shows.</summary>
    private const float RevealMargin = 10f;

    /// <summary>Scrolls the focused button into every scroll view above it.</summary>
    private void Reveal()
    {
        var b = _focused;
        if (b == null) return;
        bool moved = false;
        for (var t = b.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollView>() is { } view && view.IsActiveAndEnabled)
            {
                view.ScrollIntoView(b.Rect, RevealMargin);
                moved = true;
            }
        }
        if (moved) _focusCentre = b.Rect.GetScreenRect().Center;
    }

    private void Collect()
    {
        _slots.Clear();
        if (_front != null) Walk(_front.Transform, _front.Transform);
        else
        {
            var list = _ui.Canvases;
            for (int i = 0; i < list.Count; i++)
                if (list[i].IsActiveAndEnabled) Walk(list[i].Transform, list[i].Transform);
        }
        SortReadingOrder();
    }

    private void Walk(Transform t, Transform root)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var r = go.GetComponent<UIRect>();
        // Outside a panel each canvas is walked in its own turn.
        if (_front == null && t != root && r?.CanvasOwner != null) return;
        if (r?.Button is { } b && Usable(b) && Reachable(b, out var rect))
            _slots.Add(new Slot { Button = b, Rect = rect });
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), root);
    }

    private void SortReadingOrder()
    {
        if (_slots.Count < 2) return;
        Sort(_slots, byRow: false);
        // A row is what starts above the middle of the row's first button.
        int row = 0;
        float rowEnd = _slots[0].Rect.Center.Y;
        for (int i = 0; i < _slots.Count; i++)
        {
            var s = _slots[i];
            if (s.Rect.Y > rowEnd)
            {
                row++;
                rowEnd = s.Rect.Center.Y;
            }
            s.Row = row;
            _slots[i] = s;
        }
        Sort(_slots, byRow: true);
    }

    // An insertion sort: a screen has a handful of buttons, and List.Sort with a comparer makes a
    // delegate each time.
    private static void Sort(List<Slot> list, bool byRow)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var s = list[i];
            int j = i - 1;
            for (; j >= 0 && Before(s, list[j], byRow); j--) list[j + 1] = list[j];
            list[j + 1] = s;
        }
    }

    private static bool Before(in Slot a, in Slot b, bool byRow)
    {
        if (byRow && a.Row != b.Row) return a.Row < b.Row;
        if (byRow) return a.Rect.X != b.Rect.X ? a.Rect.X < b.Rect.X : a.Rect.Y < b.Rect.Y;
        return a.Rect.Y != b.Rect.Y ? a.Rect.Y < b.Rect.Y : a.Rect.X < b.Rect.X;
    }

    // ---- moves ----

    private int IndexOfFocused()
    {
        for (int i = 0; i < _slots.Count; i++)
            if (_slots[i].Button == _focused) return i;
        return -1;
    }

    private void Cycle(int by)
    {
        Collect();
        if (_slots.Count == 0) return;
        int i = IndexOfFocused();
        int n = _slots.Count;
        Focus(_slots[i < 0 ? 0 : ((i + by) % n + n) % n]);
        Reveal();
    }

    /// <summary>
    /// The nearest candidate ahead: the gap between the facing edges, plus twice the sideways gap
    /// (none when the two overlap across the move), so a button in the same row or column wins over
    /// a closer one off to the side.
    /// </summary>
    private void Move(Vector2 dir)
    {
        Collect();
        int i = IndexOfFocused();
        if (i < 0) return;
        var from = _slots[i].Rect;
        var fromCentre = from.Center;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int k = 0; k < _slots.Count; k++)
        {
            if (k == i) continue;
            var to = _slots[k].Rect;
            var toCentre = to.Center;
            if (Vector2.Dot(toCentre - fromCentre, dir) <= 0.5f) continue;
            float ahead, side, drift;
            if (dir.X != 0f)
            {
                ahead = dir.X > 0f ? to.X - from.XMax : from.X - to.XMax;
                side = MathF.Max(to.Y - from.YMax, from.Y - to.YMax);
                drift = MathF.Abs(toCentre.Y - fromCentre.Y);
            }
            else
            {
                ahead = dir.Y > 0f ? to.Y - from.YMax : from.Y - to.YMax;
                side = MathF.Max(to.X - from.XMax, from.X - to.XMax);
                drift = MathF.Abs(toCentre.X - fromCentre.X);
            }
            float score = MathF.Max(0f, ahead) + 2f * MathF.Max(0f, side) + 0.01f * drift;
            if (score < bestScore)
            {
                bestScore = score;
                best = k;
            }
        }
        if (best >= 0)
        {
            Focus(_slots[best]);
            Reveal();
        }
    }
}
