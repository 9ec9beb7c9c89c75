using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// The on-screen floating stick. A press anywhere in its rect (make it the whole play field, a
/// transparent raycast-target image beneath the buttons) puts the base there; dragging moves the knob
/// up to <see cref="HandleRange"/> away. Values are -1..1 with +Vertical up the screen. While the
/// pointer isn't holding it, the gamepad's left stick, then the keyboard, then the scripted stick
/// drive it. An inactive or disabled joystick reads zero.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private UIRect? _background;
    private bool _showWhenReleased;
    private Vector2 _value; // knob offset / range, screen orientation (y down)
    private Vector2 _origin;
    private (Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Position) _rest;

    /// <summary>How far the knob travels, in the joystick's own units (reference units unless scaled).</summary>
    public float HandleRange { get; set; } = 90f;

    /// <summary>Gamepad stick magnitude ignored as noise; past it values are rescaled to start from 0.</summary>
    public float DeadZone { get; set; } = 0.2f;

    /// <summary>False hides the base and knob unless the stick is held.</summary>
    public bool ShowWhenReleased
    {
        get => _showWhenReleased;
        set { _showWhenReleased = value; RefreshVisuals(); }
    }

    /// <summary>The base ring; a child of the joystick, moved to each press point.</summary>
    public UIRect? Background
    {
        get => _background;
        set
        {
            _background = value;
            if (value != null) _rest = (value.AnchorMin, value.AnchorMax, value.Pivot, value.AnchoredPosition);
            RefreshVisuals();
        }
    }

    /// <summary>The knob, a child of the base anchored at its centre.</summary>
    public UIRect? Handle { get; set; }

    /// <summary>A press that started on the joystick is held.</summary>
    public bool IsHeld { get; private set; }

    public Vector2 Direction
    {
        get
        {
            if (!IsActiveAndEnabled) return Vector2.Zero;
            if (IsHeld) return new Vector2(_value.X, -_value.Y);
            var input = World.Input;
            var pad = ApplyDeadZone(input.GamepadLeftStick, DeadZone);
            if (pad != Vector2.Zero) return pad;
            var keys = input.KeyboardStick();
            if (keys != Vector2.Zero) return keys;
            return input.ScriptedStick is { } s ? ClampUnit(s) : Vector2.Zero;
        }
    }

    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    /// <summary>Zero inside the dead zone, then scaled so the live range still spans 0..1.</summary>
    public static Vector2 ApplyDeadZone(Vector2 stick, float deadZone)
    {
        float m = stick.Length();
        if (!(m > deadZone) || deadZone >= 1f) return Vector2.Zero;
        float k = MathF.Min(1f, (m - deadZone) / (1f - deadZone));
        return stick / m * k;
    }

    /// <summary>
    /// A full-window joystick with its base ring and knob under a canvas (or any UI parent). Create it
    /// before the buttons of that parent: earlier siblings lie beneath later ones.
    /// </summary>
    public static Joystick Create(Transform parentCanvasRect, float handleRange = 90f)
    {
        var go = new GameObject(parentCanvasRect.GameObject.World, "Joystick", parentCanvasRect, active: false);
        go.AddComponent<UIRect>().Stretch();
        var area = go.AddComponent<UIImage>();
        area.Color = Color.Clear;

        var bg = UIRect.Create("Background", go.Transform);
        bg.SetAnchored(new Vector2(0.2f, 0.75f), Vector2.Zero, new Vector2(handleRange * 2f));
        var ring = bg.GameObject.AddComponent<UIImage>();
        ring.Shape = ImageShape.Ring;
        ring.CornerRadius = 8f;
        ring.Color = new Color(1f, 1f, 1f, 0.35f);
        ring.RaycastTarget = false;

        var knob = UIRect.Create("Handle", bg.Transform);
        knob.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(handleRange));
        var dot = knob.GameObject.AddComponent<UIImage>();
        dot.Shape = ImageShape.Circle;
        dot.Color = new Color(1f, 1f, 1f, 0.8f);
        dot.RaycastTarget = false;

        var js = go.AddComponent<Joystick>();
        js.HandleRange = handleRange;
        js.Background = bg;
        js.Handle = knob;
        go.SetActive(true);
        return js;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        IsHeld = true;
        _origin = LocalPoint(e);
        _value = Vector2.Zero;
        if (_background != null)
        {
            // Centred on the press point, placed from the joystick's top-left corner.
            _background.AnchorMin = _background.AnchorMax = Vector2.Zero;
            _background.Pivot = new Vector2(0.5f, 0.5f);
            _background.AnchoredPosition = _origin;
        }
        MoveKnob();
        RefreshVisuals();
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (!IsHeld) return;
        var v = HandleRange > 0f ? (LocalPoint(e) - _origin) / HandleRange : Vector2.Zero;
        _value = ClampUnit(v);
        MoveKnob();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => Release();

    protected internal override void OnEnable() => RefreshVisuals();

    protected internal override void OnDisable() => Release();

    private void Release()
    {
        IsHeld = false;
        _value = Vector2.Zero;
        if (_background != null)
        {
            _background.AnchorMin = _rest.Min;
            _background.AnchorMax = _rest.Max;
            _background.Pivot = _rest.Pivot;
            _background.AnchoredPosition = _rest.Position;
        }
        MoveKnob();
        RefreshVisuals();
    }

    private Vector2 LocalPoint(PointerEventData e) => GameObject.GetComponent<UIRect>()?.ReferenceToLocal(e.Position) ?? e.Position;

    private void MoveKnob()
    {
        if (Handle != null) Handle.AnchoredPosition = _value * HandleRange;
    }

    private void RefreshVisuals()
    {
        if (_background == null || _background.IsDestroyed) return;
        _background.GameObject.SetActive(IsHeld || _showWhenReleased);
    }

    private static Vector2 ClampUnit(Vector2 v) => v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;

    internal override void OnAttached() => UIRect.Ensure(GameObject);
}
