namespace CoilRush.Engine;

/// <summary>What the MAX-like layer reports once initialised: the user's country (two upper-case letters, from the settings).</summary>
public sealed record MaxConfiguration(string CountryCode);
