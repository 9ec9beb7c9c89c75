using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// A viewport onto a larger <see cref="Content"/> rect: dragging anywhere in it (a drag that
/// starts on a button in it too, once it passes the UI's drag threshold), the mouse wheel over it
/// and code move the content. It sits on the viewport object, which clips the content; give the
/// viewport an image (a clear one will do) so the pointer finds it between the content's items.
/// The content is laid out from the viewport's top left, and its size is its <see cref="UIRect.SizeDelta"/>.
/// A drag let go while moving glides on and slows down (<see cref="Inertia"/>); the content never
/// goes past its ends.
/// </summary>
public sealed class ScrollView : Behaviour, IDragHandler
{
    private UIRect? _content;
    private Vector2 _offset;
    private Vector2 _velocity;
    private bool _dragging;
    private bool _movedThisFrame;

    public UIRect Rect { get; private set; } = null!;

    /// <summary>The rect that moves; its anchors and pivot are put at the top left.</summary>
    public UIRect? Content
    {
        get => _content;
        set
        {
            _content = value;
            if (value != null) value.AnchorMin = value.AnchorMax = value.Pivot = Vector2.Zero;
            Apply();
        }
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    /// <summary>How far one notch of the wheel moves the content, in the viewport's units.</summary>
    public float WheelStep { get; set; } = 80f;

    /// <summary>A drag let go while moving carries on and slows down.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The share of the glide's speed left after a second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>How far the content is moved: x to the right, y down, zero at its top-left corner.</summary>
    public Vector2 Offset => _offset;

    /// <summary>The largest <see cref="Offset"/>: where the content's far ends meet the viewport's.</summary>
    public Vector2 MaxOffset
    {
        get
        {
            if (_content == null) return Vector2.Zero;
            return Vector2.Max(Vector2.Zero, _content.SizeDelta * _content.Scale - Rect.Size);
        }
    }

    /// <summary>0 shows the content's left end, 1 its right end; 0 when it fits.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            float max = MaxOffset.X;
            return max > 0f ? _offset.X / max : 0f;
        }
        set => SetOffset(new Vector2(Clamp01(value) * MaxOffset.X, _offset.Y));
    }

    /// <summary>1 shows the content's top, 0 its bottom (as scroll bars count); 1 when it fits.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            float max = MaxOffset.Y;
            return max > 0f ? 1f - _offset.Y / max : 1f;
        }
        set => SetOffset(new Vector2(_offset.X, (1f - Clamp01(value)) * MaxOffset.Y));
    }

    /// <summary>Moves the content to an offset (kept within its ends) and stops any glide.</summary>
    public void SetOffset(Vector2 offset)
    {
        _velocity = Vector2.Zero;
        _offset = offset;
        Apply();
    }

    /// <summary>
    /// Moves the content the least that shows all of <paramref name="target"/> (a rect inside it)
    /// with <paramref name="margin"/> viewport units to spare; a target wider than the view shows
    /// its start.
    /// </summary>
    public void ScrollIntoView(UIRect target, float margin = 0f)
    {
        if (_content == null) return;
        var view = Rect.ComputeLayout();
        var scale = new Vector2(view.Scale.X != 0f ? view.Scale.X : 1f, view.Scale.Y != 0f ? view.Scale.Y : 1f);
        var t = target.GetReferenceRect();
        var v = view.ToRect();
        var min = (new Vector2(t.X, t.Y) - new Vector2(v.X, v.Y)) / scale - new Vector2(margin);
        var max = (new Vector2(t.XMax, t.YMax) - new Vector2(v.X, v.Y)) / scale + new Vector2(margin);
        var size = Rect.Size;
        var offset = _offset;
        if (Horizontal) offset.X += Shift(min.X, max.X, size.X);
        if (Vertical) offset.Y += Shift(min.Y, max.Y, size.Y);
        SetOffset(offset);
    }

    // How far to move so that [min, max] (relative to the view's start) lies within [0, size].
    private static float Shift(float min, float max, float size)
    {
        if (min < 0f || max - min > size) return min;
        if (max > size) return max - size;
        return 0f;
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        var scale = Rect.ComputeLayout().Scale;
        var delta = new Vector2(scale.X != 0f ? e.Delta.X / scale.X : 0f, scale.Y != 0f ? e.Delta.Y / scale.Y : 0f);
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        _offset -= delta;
        float dt = World.UnscaledDeltaTime;
        if (dt > 0f) _velocity = Vector2.Lerp(_velocity, -delta / dt, MathF.Min(1f, dt * 10f));
        _dragging = true;
        _movedThisFrame = true;
        Apply();
    }

    internal override void OnAttached()
    {
        Rect = UIRect.Ensure(GameObject);
        Rect.ClipChildren = true;
    }

    protected internal override void OnDisable()
    {
        _velocity = Vector2.Zero;
        _dragging = false;
    }

    protected internal override void Update()
    {
        var input = World.Input;
        float dt = World.UnscaledDeltaTime;
        bool over = IsUnderPointer();
        if (input.PointerPressed && over) _velocity = Vector2.Zero;

        var wheel = input.Wheel;
        if (wheel != Vector2.Zero && over)
        {
            // A view that only scrolls sideways takes the ordinary wheel sideways.
            var by = Horizontal && !Vertical ? new Vector2(wheel.X - wheel.Y, 0f)
                : new Vector2(Horizontal ? wheel.X : 0f, Vertical ? -wheel.Y : 0f);
            _velocity = Vector2.Zero;
            _offset += by * WheelStep;
        }

        if (_dragging)
        {
            if (!_movedThisFrame) _velocity = Vector2.Lerp(_velocity, Vector2.Zero, MathF.Min(1f, dt * 10f));
            if (!input.PointerDown) _dragging = false;
        }
        else if (Inertia && _velocity != Vector2.Zero)
        {
            _offset += _velocity * dt;
            _velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
        }
        else
        {
            _velocity = Vector2.Zero;
        }
        _movedThisFrame = false;
        Apply();
    }

    private bool IsUnderPointer()
    {
        var hovered = World.GetService<UIInputSystem>()?.Hovered;
        for (var t = hovered?.Transform; t != null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    // Keeps the offset within the content's ends and places the content.
    private void Apply()
    {
        if (_content == null || Rect == null) return;
        var max = MaxOffset;
        var clamped = Vector2.Clamp(_offset, Vector2.Zero, max);
        if (clamped.X != _offset.X) _velocity.X = 0f;
        if (clamped.Y != _offset.Y) _velocity.Y = 0f;
        _offset = clamped;
        _content.AnchoredPosition = -_offset;
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
