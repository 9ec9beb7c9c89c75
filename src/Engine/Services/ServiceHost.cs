namespace CoilRush.Engine;

/// <summary>
/// The stand-ins' foothold in the frame loop, on their persistent object: each tick delivers what
/// fell due, and the window's focus becomes the AdMob-like app state.
/// </summary>
internal sealed class ServiceHost : Behaviour
{
    public OutsideServices? Services { get; set; }

    protected internal override void Update() => Services?.Pump();

    protected internal override void OnApplicationFocus(bool focused) => Services?.OnFocus(focused);

    protected internal override void OnDestroy()
    {
        if (Services != null) World.ClearService(Services);
    }
}
