using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>A popup body that springs up from a little smaller each time it is shown, on real time.</summary>
public sealed class PopIn : Behaviour
{
    protected override void OnEnable()
    {
        var go = GameObject;
        UiTween.Kill(go);
        UiTween.SetScale(go, 0.6f);
        UiTween.Scale(go, 1f, 0.25f).SetEase(Ease.OutBack).SetUpdate(true);
    }
}
