/*
 * Start reads the saved score once into playerScore, and the rows, the button state and the reward
 * label all derive from that copy. The rivals are not stored: their scores are random offsets from
 * the player's, drawn anew on each Start. A click on the reward button pays the score plus a fixed
 * bonus into the saved coins, then has the gameplay manager refresh, if there is one.
 */
using System.Globalization;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The main menu's leaderboard: six rows built around the saved leaderboard score, and a coin
/// reward that can be claimed while the score is a multiple of 500.
/// </summary>
public sealed class LeaderBoardManager : Behaviour
{
    public LeaderProfileBehaviour[] lead = Array.Empty<LeaderProfileBehaviour>();
    public UIButton? rewartd;
    public UIText? rewartext;
    public ParticleEffect? PART;
    public GameObject? scroll;
    public int playerScore;

    /// <summary>At or above this score the player heads the table.</summary>
    public const int TopScore = 99_998;
    /// <summary>
    /// Added to the score, not paid alone: a claim at score 500 gives 1020 coins.
    /// </summary>
    public const int RewardBonus = 520;

    protected override void Start()
    {
        playerScore = MyPlayerPrefs.getPlayerScore;
        fillRows();
        // A score of 0 passes too; 750 leaves the button disabled.
        if (rewartd != null) rewartd.Interactable = playerScore % 500 == 0;
        if (rewartext != null) rewartext.Text = MathUtil.AddSaturating(playerScore, RewardBonus).ToString(CultureInfo.InvariantCulture);
    }

    private void fillRows()
    {
        // Rows 0 to 5 are indexed below, so a shorter array is left unfilled instead of throwing.
        if (lead.Length < 6) return;
        var rand = World.Rand;
        var s = playerScore;
        if (s < TopScore)
        {
            lead[0].setPlayerProfile(0, false, s + rand.Range(986, 2500), "PANDA");
            lead[1].setPlayerProfile(1, false, s + rand.Range(526, 986), "ALAN");
            lead[2].setPlayerProfile(2, false, s + rand.Range(251, 526), "ALEX");
            // Zero-based like the other positions: setPlayerProfile shows one more, so 10 puts the
            // player at 11 and the next two rows at 12 and 13.
            var p = rand.Range(10, 5656);
            lead[3].setPlayerProfile(p, true, s, "YOU");
            lead[4].setPlayerProfile(p + 1, false, s - rand.Range(25, 300), "JERRY");
            lead[5].setPlayerProfile(p + 2, false, s - rand.Range(300, 600), "TOMMY");
        }
        else
        {
            lead[0].setPlayerProfile(0, true, s, "YOU");
            lead[1].setPlayerProfile(1, false, s - rand.Range(10, 25), "ALAN");
            lead[2].setPlayerProfile(2, false, s - rand.Range(25, 300), "ALEX");
            var p = rand.Range(10, 5656);
            lead[3].setPlayerProfile(p, false, s - rand.Range(3151, 5455), "PANDA");
            lead[4].setPlayerProfile(p + 1, false, s - rand.Range(5455, 6005), "JERRY");
            lead[5].setPlayerProfile(p + 2, false, s - rand.Range(300, 600), "TOMMY");
        }
    }

    public void rewardButtonClicked()
    {
        if (rewartd != null) rewartd.Interactable = false;
        var amount = MathUtil.AddSaturating(playerScore, RewardBonus);
        if (rewartext != null) rewartext.Text = amount.ToString(CultureInfo.InvariantCulture);
        PART?.Play();
        MyPlayerPrefs.addCoins(amount);
        GameplayManager.instance?.updateCoins();
        GameplayManager.instance?.upgradeFun();
    }
}
