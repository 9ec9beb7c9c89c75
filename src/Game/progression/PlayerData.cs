using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The skin table the game is given; a skin index is a position in <see cref="playerProfile"/>.</summary>
public sealed class PlayerData
{
    public PlayerProfile[] playerProfile = Array.Empty<PlayerProfile>();

    private static readonly Lazy<PlayerData> s_default = new(SkinTable.Build);

    /// <summary>The built-in table, made on first use and shared afterwards.</summary>
    public static PlayerData Default => s_default.Value;
}
