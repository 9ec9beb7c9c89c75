namespace CoilRush.Engine;

/// <summary>
/// Marks a screen or popup root for keyboard and gamepad navigation. While it is the topmost
/// active panel that allows interaction, the <see cref="FocusNavigator"/> moves focus among its
/// buttons only, and Esc or the pad's B / Back run its back action. Panels on top of each other
/// nest: a popup opened over a screen takes the keys until it closes, then the screen gets its
/// focus back.
/// </summary>
public sealed class UIPanel : Behaviour
{
    private UISystem? _system;

    /// <summary>Focused when the panel comes to the front; null (or not reachable) takes the first in reading order.</summary>
    public UIButton? DefaultButton { get; set; }

    /// <summary>Esc / Back clicks it (when it can be clicked): the popup's Close, No thanks, Back.</summary>
    public UIButton? BackButton { get; set; }

    /// <summary>Run on Esc / Back instead of a button; a no-op keeps Esc from the game while the panel is up.</summary>
    public Action? BackAction { get; set; }

    /// <summary>
    /// The layer the player steers under (the in-level HUD): arrows, WASD, the D-pad, Space and the
    /// pad's A stay the game's, and only Tab, Shift+Tab and Enter move and press focus there.
    /// </summary>
    public bool Steering { get; set; }

    /// <summary>
    /// Takes every key and pad press while in front, also those it does not use, so nothing under
    /// it acts on one: a full-screen ad that stands for the device in front of the game.
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>Whether Esc / Back does something here, so the navigator takes it from the game.</summary>
    public bool HasBack => BackButton != null || BackAction != null;

    /// <summary>Its focus while something covered it; dropped when it closes, so it opens on its default again.</summary>
    internal UIButton? LastFocused;

    internal override void OnAttached()
    {
        UIRect.Ensure(GameObject);
        _system = UISystem.Of(World);
        _system.Register(this);
    }

    internal override void OnDetached()
    {
        _system?.Unregister(this);
        _system = null;
        LastFocused = null;
    }

    protected internal override void OnDisable() => LastFocused = null;
}
