namespace CoilRush.Engine;

/// <summary>
/// A tappable control. Its hit area is the UIImage on the same object (or raycast-target images
/// under it). Under the mouse it brightens and grows a little; while pressed, or for a moment
/// after a key pressed it, it darkens and shrinks slightly; when not interactable, itself or
/// through a canvas group, it is drawn dimmed. The tint and scale apply to its whole subtree.
/// </summary>
public sealed class UIButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private float _press;
    private float _hover;
    private float _disabled;

    public bool Interactable { get; set; } = true;
    public ButtonClickedEvent OnClick { get; } = new();

    public Color NormalTint { get; set; } = Color.White;
    public Color HoverTint { get; set; } = new(1.12f, 1.12f, 1.12f);
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.55f);

    /// <summary>Scale multiplier under the mouse.</summary>
    public float HoverScale { get; set; } = 1.04f;

    /// <summary>Scale multiplier while pressed.</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>Real seconds the hover, press and disabled looks take to blend in; 0 switches at once.</summary>
    public float FadeDuration { get; set; } = 0.08f;

    /// <summary>A press that started on the button is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The mouse is over it and the player is using the mouse (keys hide the hover look).</summary>
    public bool IsHovered { get; private set; }

    public UIRect Rect { get; private set; } = null!;
    public UIImage? Image => Rect.Image;

    /// <summary>The colour multiplier its subtree is drawn with now.</summary>
    public Color CurrentTint { get; private set; } = Color.White;

    internal float VisualScale { get; private set; } = 1f;

    /// <summary>Its own flag and every canvas group above it allow interaction.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>
    /// A scripted tap (a test, the autopilot): fires the listeners when active, enabled and
    /// interactable, and a recording keeps it as input. Returns whether it fired.
    /// </summary>
    public bool Click()
    {
        World.GetService<InputRecorder>()?.Tapped(this);
        return ClickByPointer();
    }

    /// <summary>The pointer's own tap: the pointer is recorded already, so the tap is not.</summary>
    internal bool ClickByPointer()
    {
        if (!Fire()) return false;
        if (World.GetService<UISystem>() is { } ui) ui.PointerClicks++;
        return true;
    }

    /// <summary>A press by a key or the pad: the click, with a short press look.</summary>
    internal bool PressByKey()
    {
        if (!Fire()) return false;
        _press = 1f;
        if (World.GetService<UISystem>() is { } ui) ui.KeyClicks++;
        return true;
    }

    private bool Fire()
    {
        if (IsDestroyed || !IsActiveAndEnabled || !IsInteractable()) return false;
        OnClick.InvokeLogged(World.Log, GameObject.Name);
        return true;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) IsPressed = true;
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => IsPressed = false;

    internal override void OnAttached()
    {
        Rect = UIRect.Ensure(GameObject);
        Rect.Button ??= this;
    }

    internal override void OnDetached()
    {
        if (Rect.Button == this) Rect.Button = null;
    }

    protected internal override void OnEnable() => Animate(0f);

    protected internal override void OnDisable()
    {
        IsPressed = false;
        Animate(0f);
    }

    protected internal override void Update() => Animate(World.UnscaledDeltaTime);

    private void Animate(float dt)
    {
        bool interactable = IsInteractable();
        if (!interactable) IsPressed = false;
        var ui = World.GetService<UISystem>();
        IsHovered = interactable && ui != null && ui.Input.HoveredButton == this && !ui.Navigator.KeysInUse;
        float step = FadeDuration > 0f && dt > 0f ? dt / FadeDuration : 1f;
        _press = Toward(_press, IsPressed ? 1f : 0f, step);
        _hover = Toward(_hover, IsHovered ? 1f : 0f, step);
        _disabled = Toward(_disabled, interactable ? 0f : 1f, step);
        var rest = Color.LerpUnclamped(NormalTint, HoverTint, _hover);
        CurrentTint = Color.LerpUnclamped(Color.LerpUnclamped(rest, PressedTint, _press), DisabledTint, _disabled);
        VisualScale = (1f + (HoverScale - 1f) * _hover) * (1f + (PressedScale - 1f) * _press);
    }

    private static float Toward(float v, float target, float step) =>
        v < target ? MathF.Min(target, v + step) : MathF.Max(target, v - step);
}
