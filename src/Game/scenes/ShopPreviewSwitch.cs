using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// Shows the shop's 3D preview (its stand and its camera, which outranks the arena's) exactly
/// while the shop screen is up, however the screen goes: Back, Play, or the menu hidden with it.
/// </summary>
public sealed class ShopPreviewSwitch : Behaviour
{
    public GameObject? preview;

    protected override void OnEnable() => preview?.SetActive(true);

    protected override void OnDisable()
    {
        if (preview is { IsDestroyed: false }) preview.SetActive(false);
    }
}
