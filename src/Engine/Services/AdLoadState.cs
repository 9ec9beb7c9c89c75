namespace CoilRush.Engine;

/// <summary>A unit's last load: none yet, under way, ready to show, or failed (with its code).</summary>
public enum AdLoadState { NotLoaded, Loading, Ready, Failed }
