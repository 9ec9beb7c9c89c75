using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// Switches off the outline and the sprite of an object while no camera sees its renderer. The
/// renderer's visibility test reports through <see cref="SetVisible"/>; only changes act.
/// </summary>
public sealed class VisibleOutput : Behaviour
{
    public Outline? highlighter;
    /// <summary>The sprite renderer (any drawn component: the engine has no separate sprite kind).</summary>
    public RenderComponent? spr;

    public bool isVisible { get; private set; } = true;

    public void SetVisible(bool visible)
    {
        if (visible == isVisible) return;
        if (visible) OnBecameVisible(); else OnBecameInvisible();
    }

    public void OnBecameInvisible()
    {
        isVisible = false;
        if (highlighter != null) highlighter.Enabled = false;
        if (spr != null) spr.Enabled = false;
    }

    public void OnBecameVisible()
    {
        isVisible = true;
        if (highlighter != null) highlighter.Enabled = true;
        if (spr != null) spr.Enabled = true;
    }
}
