namespace CoilRush.Engine;

/// <summary>What an AdMob-like rewarded ad hands to its earned callback.</summary>
public readonly record struct AdMobReward(string Type, double Amount);
