namespace CoilRush.Engine;

/// <summary>
/// An AdMob-like banner view's size in the overlay's reference units (the UI's units, 1280 × 720
/// scaled to the window): the device safe width (<see cref="AdMobAds.SafeWidth"/>) by 50 for a
/// standard or collapsible banner, by 250 for the medium rectangle's height.
/// </summary>
public readonly record struct AdSize(float Width, float Height)
{
    public const float StandardHeight = 50f;
    public const float MediumRectangleHeight = 250f;

    /// <summary>Views this tall are simulated with the MREC settings, lower ones with the banner's.</summary>
    internal AdFormat Format => Height >= MediumRectangleHeight ? AdFormat.Mrec : AdFormat.Banner;
}
