namespace CoilRush.Window.Tests;

/// <summary>
/// The tests that open the game's window, one at a time: they share the virtual screen, and a window
/// that opens takes the keyboard focus from one already playing, which then pauses as a player's
/// game does and covers its HUD with the pause menu.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameWindowsCollection
{
    public const string Name = "game windows";
}
