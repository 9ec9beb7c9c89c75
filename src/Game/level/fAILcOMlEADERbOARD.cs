using System.Globalization;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>One row of the result board.</summary>
public sealed class fAILcOMlEADERbOARD : Component
{
    public GameObject? playerPos;
    public UIText? posText;
    public UIText? nameText;
    public UIText? scoreText;

    /// <summary>The board whose place label copies the player's row.</summary>
    public FailComBoardManager? board;

    public void setPlayerProfile(int pos, bool isPlayer, int score, string name)
    {
        playerPos?.SetActive(false);
        var place = FailComBoardManager.placeText(pos);
        if (posText != null) posText.Text = place;
        if (isPlayer && board?.posText != null) board.posText.Text = place;
        playerPos?.SetActive(isPlayer);
        if (nameText != null) nameText.Text = name;
        // Rivals drawn below a small score would go negative; a leaderboard never shows that.
        if (scoreText != null) scoreText.Text = Math.Max(0, score).ToString(CultureInfo.InvariantCulture);
    }
}
