using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// Starts the AppsFlyer-like attribution stand-in at launch with the developer key and app id of
/// services.json (they belong to the deployment, so none is written here); its ad revenue module
/// starts a second later by itself.
/// </summary>
public sealed class AppsFlyerStarter : Behaviour
{
    protected override void Start() => OutsideServices.Of(World)?.AppsFlyer.StartFromSettings();
}
