namespace CoilRush.Engine;

/// <summary>How exact an AdMob-like paid value is; the stand-in's test ads report estimates.</summary>
public enum AdValuePrecision { Unknown, Estimated, PublisherProvided, Precise }
