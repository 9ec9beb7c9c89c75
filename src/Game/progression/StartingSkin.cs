namespace CoilRush.Game;

/// <summary>The starting skin is always the player's, whatever the save says.</summary>
public static class StartingSkin
{
    /// <summary>Marks skin 0 owned; the menu does it every time it starts.</summary>
    public static void ensureStartingSkinOwned() => MyPlayerPrefs.setOwnPlayer(0, 1);
}
