namespace CoilRush.Engine;

/// <summary>What the AdMob-like app-state notifier reports: the application left the foreground (0) or came back (1).</summary>
public enum AppState { Background = 0, Foreground = 1 }
