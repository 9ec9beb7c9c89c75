using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The wheel pointer's animator, with its one parameter "isPlay": each time the flag is set from
/// clear the pointer plays its tick, a quick flick aside and a springy return, on real time (the
/// game's time scale is 0 under the wheel). Clearing the flag lets the next setting tick again.
/// </summary>
public sealed class PointerAnimator : Behaviour
{
    public const string IsPlay = "isPlay";

    /// <summary>How far the tick flicks the pointer, in degrees (anticlockwise, as the pins push it).</summary>
    public float flick = 24f;

    /// <summary>Ticks played since the wheel opened.</summary>
    public int ticks;

    private bool _isPlay;
    private float _angle;
    private UIRect? _rect;

    public bool GetBool(string name) => name == IsPlay && _isPlay;

    public void SetBool(string name, bool value)
    {
        if (name != IsPlay)
        {
            World.Log.Error($"Parameter '{name}' does not exist.");
            return;
        }
        if (value && !_isPlay) Tick();
        _isPlay = value;
    }

    private void Tick()
    {
        ticks++;
        _rect ??= GetComponent<UIRect>();
        if (_rect == null) return;
        var rect = _rect;
        World.Tweens.Kill(Transform);
        World.Tweens.To(() => _angle, v => rect.Rotation = _angle = v, flick, 0.04f).SetEase(Ease.OutQuad).SetUpdate(true)
            .SetTarget(Transform).SetOwner(GameObject)
            .OnComplete(() => World.Tweens.To(() => _angle, v => rect.Rotation = _angle = v, 0f, 0.14f).SetEase(Ease.OutBack).SetUpdate(true)
                .SetTarget(Transform).SetOwner(GameObject));
    }
}
