using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>One piece of the wheel as the scene sets it: its prize, its look and its chance in a controlled draw.</summary>
public sealed class PieceFeatures
{
    public MiniGameController.RewardEnum rewardCategory;
    public Color backgroundColor = Color.White;
    public Texture2D? backgroundSprite;

    /// <summary>Replaced by the category's icon when the wheel is built, so the popup and header show that.</summary>
    public Texture2D? rewardIcon;

    public int rewardAmount;

    /// <summary>0 to 100: the piece is drawn when a draw of 0 to 99 is at most this and no piece before it qualified.</summary>
    public int rewardChance;

    /// <summary>What the confetti of this prize shows.</summary>
    public Texture2D? confetiIcon;
}
