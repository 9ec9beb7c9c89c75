/*
 * Tells Contact.Make whether to return the scene's player or build a rival.
 */
namespace CoilRush.Game.Tests.Arena;

public enum Who { Player, Rival }
