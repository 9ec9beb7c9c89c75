using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// Routes the pointer to the UI at the start of each frame. The hit is the topmost raycast-target
/// image (later canvases and later, deeper objects are on top) outside groups that let the pointer
/// through. A press goes to the nearest object at or above the hit with a pointer handler; releasing
/// over that same object taps it, which clicks it when it is a button. Moving a held press drags
/// the nearest object at or above the hit with a drag handler: at once when that is the pressed
/// object itself (a joystick), else once the pointer has moved <see cref="DragThreshold"/> from
/// where it went down, which lets go of the press so it clicks nothing (a button in a scroll view).
/// </summary>
public sealed class UIInputSystem : IFrameSystem
{
    private readonly UISystem _ui;
    private readonly PointerEventData _event = new();
    private GameObject? _pressed;
    private GameObject? _dragTarget;
    private bool _dragStarted;
    private bool _pressLetGo;
    private Vector2 _pressScreen;
    private Canvas? _pressCanvas;
    private Vector2 _lastScreen;
    private bool _releaseCapture;

    internal UIInputSystem(UISystem ui) { _ui = ui; }

    /// <summary>This frame's pointer is over a raycast target, so the game should ignore it.</summary>
    public bool PointerOverUI { get; private set; }

    /// <summary>The held press began over the UI (true through the frame of its release).</summary>
    public bool PointerCaptured { get; private set; }

    /// <summary>The raycast-target object under the pointer this frame.</summary>
    public GameObject? Hovered { get; private set; }

    /// <summary>The button a press would go to now (the hover look's), or null.</summary>
    public UIButton? HoveredButton { get; private set; }

    /// <summary>The handler object the held press went to.</summary>
    public GameObject? PressedTarget => _pressed;

    /// <summary>Reference units a press must move before an object above the pressed one starts to drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public void Step(World world)
    {
        var input = world.Input;
        var screen = input.PointerPosition;
        if (_releaseCapture) { PointerCaptured = false; _releaseCapture = false; }

        var hit = Raycast(screen, out var canvas);
        Hovered = hit;
        PointerOverUI = hit != null;
        HoveredButton = hit != null ? HandlerTarget(hit)?.GetComponent<UIButton>() : null;

        if (input.PointerPressed)
        {
            if (_pressed != null) Release(null, screen); // a release we never saw
            Press(hit, canvas, screen);
        }
        else if (_pressed != null && input.PointerDown && screen != _lastScreen)
        {
            Drag(screen);
        }

        if (input.PointerReleased || (!input.PointerDown && PointerCaptured)) Release(hit, screen);
        _lastScreen = screen;
    }

    /// <summary>The topmost raycast-target object at a window position, or null.</summary>
    public GameObject? Raycast(Vector2 screenPosition) => Raycast(screenPosition, out _);

    private GameObject? Raycast(Vector2 screen, out Canvas? canvas)
    {
        var list = _ui.Canvases;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            float sf = c.ScaleFactor;
            var root = c.RootLayout();
            var hit = Hit(c.GameObject, in root, true, screen / sf);
            if (hit != null) { canvas = c; return hit; }
        }
        canvas = null;
        return null;
    }

    private static GameObject? Hit(GameObject go, in UILayout parent, bool isRoot, Vector2 p)
    {
        if (!go.ActiveInHierarchy) return null;
        var r = go.Rect;
        var layout = parent;
        if (r != null)
        {
            if (!isRoot && r.CanvasOwner != null) return null; // a nested canvas answers on its own
            if (r.Group is { BlocksRaycasts: false }) return null;
            if (!isRoot) layout = r.Child(in parent);
        }
        var t = go.Transform;
        // Children cut off by a clipping rect are not there for the pointer either.
        bool inside = r is not { ClipChildren: true } || layout.ToRect().Contains(p);
        for (int i = t.ChildCount - 1; inside && i >= 0; i--)
        {
            var h = Hit(t.GetChild(i).GameObject, in layout, false, p);
            if (h != null) return h;
        }
        if (r?.Image is { RaycastTarget: true } img && img.Hits(layout.ToRect(), p)) return go;
        return null;
    }

    private void Press(GameObject? hit, Canvas? canvas, Vector2 screen)
    {
        PointerCaptured = hit != null;
        _releaseCapture = false;
        _pressed = hit != null ? HandlerTarget(hit) : null;
        _dragTarget = hit != null ? DragTarget(hit) : null;
        _dragStarted = _dragTarget != null && _dragTarget == _pressed;
        _pressLetGo = false;
        _pressScreen = screen;
        _pressCanvas = canvas;
        if (_pressed == null) return;
        Fill(screen, Vector2.Zero);
        Dispatch(_pressed, static (c, e) => (c as IPointerDownHandler)?.OnPointerDown(e));
    }

    private void Drag(Vector2 screen)
    {
        var target = _dragTarget;
        if (target == null || target.IsDestroyed) return;
        var from = _lastScreen;
        if (!_dragStarted)
        {
            float sf = _pressCanvas?.ScaleFactor ?? 1f;
            if (Vector2.Distance(screen, _pressScreen) / sf < DragThreshold) return;
            // The drag takes over: the pressed button lets go and will not click.
            _dragStarted = true;
            from = _pressScreen;
            if (_pressed != null && !_pressed.IsDestroyed)
            {
                Fill(screen, Vector2.Zero);
                Dispatch(_pressed, static (c, e) => (c as IPointerUpHandler)?.OnPointerUp(e));
            }
            _pressLetGo = true;
        }
        Fill(screen, screen - from);
        Dispatch(target, static (c, e) => (c as IDragHandler)?.OnDrag(e));
    }

    private void Release(GameObject? hit, Vector2 screen)
    {
        _releaseCapture = true;
        var target = _pressed;
        bool letGo = _pressLetGo;
        _pressed = null;
        _dragTarget = null;
        _pressLetGo = false;
        if (target == null || target.IsDestroyed || letGo) return;
        Fill(screen, screen - _lastScreen);
        Dispatch(target, static (c, e) => (c as IPointerUpHandler)?.OnPointerUp(e));
        if (hit == null || HandlerTarget(hit) != target) return;
        var button = target.GetComponent<UIButton>();
        button?.ClickByPointer();
    }

    private void Fill(Vector2 screen, Vector2 screenDelta)
    {
        float sf = _pressCanvas?.ScaleFactor ?? 1f;
        _event.Canvas = _pressCanvas;
        _event.ScreenPosition = screen;
        _event.Position = screen / sf;
        _event.Delta = screenDelta / sf;
    }

    private void Dispatch(GameObject target, Action<Component, PointerEventData> call)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!IsHandler(c) || !IsLive(c)) continue;
            try { call(c, _event); }
            catch (Exception e) { _ui.World.Log.Caught($"Pointer handler {c.GetType().Name} on '{target.Name}' failed: {e}"); }
        }
    }

    /// <summary>The nearest object from the hit up to its canvas root with a live pointer handler.</summary>
    private static GameObject? HandlerTarget(GameObject hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
                if (IsHandler(comps[i]) && IsLive(comps[i])) return go;
            if (go.Rect?.CanvasOwner != null) break;
        }
        return null;
    }

    /// <summary>The nearest object from the hit up to its canvas root with a live drag handler.</summary>
    private static GameObject? DragTarget(GameObject hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IDragHandler && IsLive(comps[i])) return go;
            if (go.Rect?.CanvasOwner != null) break;
        }
        return null;
    }

    private static bool IsHandler(Component c) => c is IPointerDownHandler or IPointerUpHandler or IDragHandler;

    private static bool IsLive(Component c) =>
        !c.IsDestroyed && (c is Behaviour b ? b.IsActiveAndEnabled : c.GameObject.ActiveInHierarchy);
}
