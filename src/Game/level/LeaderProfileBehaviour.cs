using System.Globalization;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>One row of the menu leaderboard, with a medal for the first three places.</summary>
public sealed class LeaderProfileBehaviour : Component
{
    public GameObject? firstPos;
    public GameObject? secondPos;
    public GameObject? thirdPos;
    public GameObject? playerPos;
    public UIText? posText;
    public UIText? nameText;
    public UIText? scoreText;

    public void setPlayerProfile(int pos, bool isPlayer, int score, string name)
    {
        firstPos?.SetActive(false);
        secondPos?.SetActive(false);
        thirdPos?.SetActive(false);
        playerPos?.SetActive(false);
        if (pos == 0) firstPos?.SetActive(true);
        else if (pos == 1) secondPos?.SetActive(true);
        else if (pos == 2) thirdPos?.SetActive(true);
        playerPos?.SetActive(isPlayer);
        if (nameText != null) nameText.Text = name;
        if (posText != null) posText.Text = (pos + 1).ToString(CultureInfo.InvariantCulture);
        // Rivals drawn below a small score would go negative; a leaderboard never shows that.
        if (scoreText != null) scoreText.Text = Math.Max(0, score).ToString(CultureInfo.InvariantCulture);
    }
}
