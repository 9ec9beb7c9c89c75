namespace CoilRush.Game;

/// <summary>The kind of an arena item.</summary>
public enum EGameItemType
{
    Unknown = 0,
    Speed = 1,
    Invincible = 2,
    Magnet = 3,
    Feed = 4,
}
