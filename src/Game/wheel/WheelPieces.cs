using CoilRush.Engine;
using Reward = CoilRush.Game.MiniGameController.RewardEnum;

namespace CoilRush.Game;

/// <summary>
/// Our wheel: one piece for each prize category, in wheel order (piece 6 rests under the pointer).
/// A visit starts with 100 gold and a spin costs 10; the gold piece pays three spins back, so a
/// visit lasts a dozen spins or so. The chances are cumulative thresholds for the controlled draw,
/// which this wheel leaves off.
/// </summary>
public static class WheelPieces
{
    public const int TurnCost = 10;

    public static PieceFeatures[] Default() =>
    [
        Piece(Reward.Gold, 30, 25, "#FFB703"),
        Piece(Reward.Energy, 5, 40, "#4D7CFE"),
        Piece(Reward.Gem1, 3, 52, "#E5484D"),
        Piece(Reward.Life, 1, 62, "#F25FA8"),
        Piece(Reward.Money, 100, 78, "#4CC96B"),
        Piece(Reward.Gem2, 2, 88, "#19C3B1"),
        Piece(Reward.Gem4, 1, 93, "#B05CFF"),
        Piece(Reward.Gem3, 2, 100, "#FF7A45"),
    ];

    /// <summary>Every category's icon, as the pieces take theirs.</summary>
    public static CategoryIcons[] Icons()
    {
        var all = new CategoryIcons[8];
        for (int i = 0; i < all.Length; i++)
        {
            var c = (Reward)(i + 1);
            all[i] = new CategoryIcons { category = c, rewardIcon = WheelArt.Icon(c) };
        }
        return all;
    }

    public static PieceFeatures Piece(Reward category, int amount, int chance, string colour) => new()
    {
        rewardCategory = category,
        rewardAmount = amount,
        rewardChance = chance,
        backgroundColor = Color.FromHex(colour),
        backgroundSprite = WheelArt.Wedge,
        confetiIcon = WheelArt.Confetti(category),
    };
}
