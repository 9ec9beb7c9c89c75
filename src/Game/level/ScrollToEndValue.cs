using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Which axis of the scroll view <see cref="ScrollToEndValue"/> sets.</summary>
public enum EnvPos
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>Half a second after each enable, moves the scroll view on this object to <see cref="value"/>.</summary>
public sealed class ScrollToEndValue : Behaviour
{
    public float value;
    public EnvPos EnvPos = EnvPos.Vertical;
    /// <summary>The scroll view; the one on this object (the engine's, or another <see cref="IScrollView"/>) when unset.</summary>
    public IScrollView? scrollRect;

    protected override void OnEnable() => Invoke(nameof(vgh), 0.5f);

    public void vgh()
    {
        var view = scrollRect ??= GetComponent<IScrollView>() ?? (GetComponent<ScrollView>() is { } engine ? IScrollView.Of(engine) : null);
        if (view == null) return;
        if (EnvPos == EnvPos.Vertical) view.verticalNormalizedPosition = value;
        else view.horizontalNormalizedPosition = value;
    }
}
