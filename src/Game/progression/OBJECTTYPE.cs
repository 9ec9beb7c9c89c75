namespace CoilRush.Game;

/// <summary>What a shop button sells; the shop only sells skins.</summary>
public enum OBJECTTYPE
{
    Player = 0,
}
