namespace CoilRush.Engine;

/// <summary>
/// Makes an ad's object tappable without making it a button: a press and release over it is a
/// click of the ad. Not a <see cref="UIButton"/> on purpose, so keyboard and gamepad focus only
/// ever lands on an ad's close control.
/// </summary>
internal sealed class AdClickArea : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool _pressed;

    public Action? Clicked { get; set; }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => _pressed = true;

    void IPointerUpHandler.OnPointerUp(PointerEventData e)
    {
        if (!_pressed) return;
        _pressed = false;
        var rect = GameObject.GetComponent<UIRect>();
        if (rect != null && rect.GetScreenRect().Contains(e.ScreenPosition)) Clicked?.Invoke();
    }
}
