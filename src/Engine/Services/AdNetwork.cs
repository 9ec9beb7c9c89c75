namespace CoilRush.Engine;

/// <summary>The two simulated ad networks: the MAX-like mediation layer and the AdMob-like one.</summary>
public enum AdNetwork { Max, AdMob }
