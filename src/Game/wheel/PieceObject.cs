/*
 * Fills one wheel piece's UI from an entry of the current wheel's PiecesOfWheel. SetValues needs
 * MiniGameController.ins to be set first; otherwise it changes nothing. It also writes the chosen
 * icon back into that shared entry, and Stopper later copies this piece's icon and amount into the
 * header.
 */
using System.Globalization;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>One piece on the wheel: its background, icon and amount, dressed from the wheel's piece data.</summary>
public sealed class PieceObject : Behaviour
{
    public UIImage? backgroundImage;
    public UIImage? rewardIcon;
    public UIText? rewardAmount;
    public MiniGameController.RewardEnum rewardCategory;
    public int index;

    /// <summary>Dresses the piece as piece <paramref name="k"/> of the wheel in front.</summary>
    public void SetValues(int k)
    {
        var wheel = MiniGameController.ins;
        // The cast makes a negative k huge (-1 becomes 4294967295), so one comparison rejects both
        // ends.
        if (wheel == null || (uint)k >= (uint)wheel.PiecesOfWheel.Length) return;
        index = k;
        var piece = wheel.PiecesOfWheel[k];
        if (backgroundImage != null)
        {
            if (wheel.useCustomBackgrounds)
            {
                backgroundImage.Color = Color.White;
                backgroundImage.Sprite = k < wheel.CustomBackgrounds.Length ? wheel.CustomBackgrounds[k] : null;
            }
            else
            {
                backgroundImage.Color = piece.backgroundColor;
                backgroundImage.Sprite = piece.backgroundSprite;
            }
        }
        rewardCategory = piece.rewardCategory;
        // An undefined category is only logged; the amount is still written below.
        if (!Enum.IsDefined(rewardCategory))
            World.Log.Error($"Lucky wheel: piece {k + 1} has the prize category {(int)rewardCategory}, which is none of the wheel's; it pays nothing");
        if (rewardAmount != null) rewardAmount.Text = piece.rewardAmount.ToString(CultureInfo.InvariantCulture);
        foreach (var c in wheel.categoryIcons)
        {
            // There is no break, so the last matching entry wins; without a match both icons stay
            // as they were.
            if (c.category != rewardCategory) continue;
            if (rewardIcon != null) rewardIcon.Sprite = c.rewardIcon;
            piece.rewardIcon = c.rewardIcon;
        }
    }
}
