using System.Globalization;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The result board shown at every end of a level: the player's place, score and level among
/// made-up rivals whose scores are drawn around the player's.
/// </summary>
public sealed class FailComBoardManager : Behaviour
{
    public UIText? posText;
    public UIText? levelText;
    public fAILcOMlEADERbOARD[] lead = Array.Empty<fAILcOMlEADERbOARD>();
    public GameObject? scroll;
    public int playerScore;
    public int playerPos;

    public static readonly string[] Names = { "ALAN", "ALEX", "PANDA", "JERRY", "TOMMY", "SAD", "HAPPY" };

    public static int resultScore(SnakeBase s) => 100 * s.totalSnakeKills + 40 * s.totalBodyEat + 10 * s.totalFeedEat;

    public void setlPlayerVal()
    {
        if (ScoreManager.instance != null) ScoreManager.instance.levelEnd = true;
        var gp = GameplayManager.instance;
        var player = gp?.playerSnake;
        var list = gp?.bossFightManager?.snakesBases;
        playerScore = player != null ? resultScore(player) : 0;
        if (player != null && list != null)
        {
            var i = list.IndexOf(player);
            if (i >= 0) playerPos = i;
        }

        var rand = World.Rand;
        if (playerPos <= 5)
        {
            for (int r = 0; r < 6 && r < lead.Length; r++)
            {
                if (r == playerPos) lead[r].setPlayerProfile(r, true, playerScore, "YOU");
                else if (r < playerPos) lead[r].setPlayerProfile(r, false, playerScore + rand.RangeInclusive(250, 799), drawName(rand));
                else lead[r].setPlayerProfile(r, false, playerScore - rand.RangeInclusive(5, 9), drawName(rand));
            }
        }
        else
        {
            int lo = playerScore + 8000, hi = playerScore + 9000;
            for (int r = 0; r < 5 && r < lead.Length; r++)
            {
                lead[r].setPlayerProfile(r, false, playerScore + rand.RangeInclusive(lo, hi - 1), drawName(rand));
                hi = lo;
                lo -= 500;
            }
            if (lead.Length > 5) lead[5].setPlayerProfile(playerPos, true, playerScore, "YOU");
        }

        // The player's own snake: the list index may be stale when the snake is missing from it.
        var level = player?.Level ?? (list != null && playerPos < list.Count ? list[playerPos].Level : 0);
        if (levelText != null) levelText.Text = level.ToString(CultureInfo.InvariantCulture);
    }

    private static string drawName(Rand rand) => Names[rand.RangeInclusive(0, Names.Length - 1)];

    /// <summary>"1ST", "2ND", "3RD", then place + 1 followed by "TH".</summary>
    public static string placeText(int place) => place switch
    {
        0 => "1ST",
        1 => "2ND",
        2 => "3RD",
        _ => (place + 1).ToString(CultureInfo.InvariantCulture) + "TH",
    };
}
