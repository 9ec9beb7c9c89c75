using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The icon every piece of a prize category shows.</summary>
public sealed class CategoryIcons
{
    public MiniGameController.RewardEnum category;
    public Texture2D? rewardIcon;
}
