namespace CoilRush.Engine;

/// <summary>Fades and locks a whole UI subtree at once (popups fading in, menus during transitions).</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0..1, multiplied into every colour below, nested groups included.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes every button below unclickable (and drawn disabled).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False makes the subtree transparent to the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public UIRect Rect { get; private set; } = null!;

    /// <summary>No group from the object up to its canvas root turns interaction off.</summary>
    internal static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var r = t.GameObject.GetComponent<UIRect>();
            if (r == null) continue;
            if (r.Group is { Interactable: false }) return false;
            if (r.CanvasOwner != null) break;
        }
        return true;
    }

    internal override void OnAttached()
    {
        Rect = UIRect.Ensure(GameObject);
        Rect.Group ??= this;
    }

    internal override void OnDetached()
    {
        if (Rect.Group == this) Rect.Group = null;
    }
}
