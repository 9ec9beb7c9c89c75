namespace CoilRush.Engine;

/// <summary>The reward a MAX-like rewarded ad reports when its countdown has run out.</summary>
public readonly record struct MaxReward(string Label, int Amount);
