using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>One skin of the skin table.</summary>
public sealed class PlayerProfile
{
    public string name = "";
    public Material materialForEnemy = null!;
}

/// <summary>The skin table the game is given; a skin index is a position in <see cref="playerProfile"/>.</summary>
public sealed class PlayerData
{
    public PlayerProfile[] playerProfile = Array.Empty<PlayerProfile>();

    private static PlayerData? _default;

    /// <summary>The built-in table.</summary>
    public static PlayerData Default => _default ??= SkinTable.Build();
}
