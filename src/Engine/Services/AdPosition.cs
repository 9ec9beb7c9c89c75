namespace CoilRush.Engine;

/// <summary>Where a banner or MREC sits: strips at the bottom stack upwards, those at the top downwards.</summary>
public enum AdPosition { TopCenter, BottomCenter }
