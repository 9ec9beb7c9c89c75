namespace CoilRush.Engine;

/// <summary>The "ads" section of services.json: the ad stand-ins' random seed and each network's settings.</summary>
public sealed class AdSettings
{
    /// <summary>
    /// Seeds the ad stand-ins' own random source (fills, display failures); null takes the world's
    /// seed. The game's random source is never drawn from, so ads cannot shift the game's draws.
    /// </summary>
    public int? Seed { get; set; }

    public AdNetworkSettings Max { get; } = new(AdNetwork.Max);
    public AdNetworkSettings AdMob { get; } = new(AdNetwork.AdMob);

    public AdNetworkSettings Of(AdNetwork network) => network == AdNetwork.Max ? Max : AdMob;

    public AdFormatSettings For(AdNetwork network, AdFormat format) => Of(network).For(format);
}
