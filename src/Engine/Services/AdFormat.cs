namespace CoilRush.Engine;

/// <summary>
/// What an ad unit serves; each network and format has its own settings and script. AdMob banner
/// views of the medium rectangle's height (250) count as <see cref="Mrec"/>, the others as
/// <see cref="Banner"/>. MAX has no native format.
/// </summary>
public enum AdFormat { Interstitial, Rewarded, AppOpen, Banner, Mrec, Native }
