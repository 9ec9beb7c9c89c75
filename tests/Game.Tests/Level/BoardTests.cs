/*
 * Plays the boards that follow a death, and the menu's leaderboard, in a running game and reads
 * the outcome back from phase, labels and panel visibility. A test first builds a GameHarness,
 * then starts play or stays in the menu, uses the Boards helpers to rank, kill or decline, and
 * lets simulated time pass before it asserts. Waits after a death count from that death, because
 * the revive offer has a ten second countdown. The saved score, coins and level are checked
 * through MyPlayerPrefs, so a test's starting save matters as much as its steps.
 */
using System.Globalization;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Level;

public class BoardTests
{
    private const string Count = BoardScreens.RevivePanel + "/Body/Dial/Count";

    /// <summary>
    /// Looked up on each use, so it follows the current instance; it can only be used once a
    /// harness has brought up the scene.
    /// </summary>
    private static GameplayManager Gp => GameplayManager.instance!;

    [Fact]
    public void TheReviveCountdownShows9CountsDownWithTheDialAndEndsTheLevelAfter10Seconds()
    {
        using var g = new GameHarness();
        g.Play();
        g.Seconds(1);
        Boards.Die(g);
        Assert.Equal("revive", Gp.phase);
        Assert.True(UIPath.IsShown(g.World, BoardScreens.RevivePanel));
        Assert.False(UIPath.IsShown(g.World, "UI/HUD"));
        Assert.Equal("9", g.Label(Count).Text);

        // With 4.5 of 10 seconds gone, 5.5 remain: the label drops the fraction and shows 5, while
        // the dial keeps it and stands at 0.55. The same rounding down gives 9 right after the
        // death and 0 at 9.5 seconds, when the offer is still open.
        g.Seconds(4.5);
        Assert.Equal("5", g.Label(Count).Text);
        Assert.Equal(0.55f, Gp.failRevivePanel!.fillerImage!.FillAmount, 2);

        g.Seconds(5);
        Assert.Equal("0", g.Label(Count).Text);
        Assert.Equal("revive", Gp.phase);

        // This brings the wait to 10.1 seconds, just past the end of the countdown.
        g.Seconds(0.6);
        Assert.Equal("result", Gp.phase);
        Assert.False(UIPath.IsShown(g.World, BoardScreens.RevivePanel));
        Assert.True(UIPath.IsShown(g.World, BoardScreens.ResultBoard));
        // Running out of time names no outcome, unlike the two boss endings, which leave
        // "bossBeaten" or "killedByBoss" here.
        Assert.Null(Gp.outcome);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheReviveOfferEitherBringsTheSnakeBackOrEndsTheLevel(bool take)
    {
        using var g = new GameHarness();
        g.Play();
        Boards.Calm(g);
        g.Seconds(1);
        Boards.Die(g);
        g.Seconds(2);
        Assert.True(UIPath.ClickButton(g.World, take ? BoardScreens.ReviveButton : BoardScreens.NoThanksButton));
        g.Step();

        Assert.False(UIPath.IsShown(g.World, BoardScreens.RevivePanel));
        if (take)
        {
            // No ad service: the revival is granted at once.
            Assert.Equal("arena", Gp.phase);
            Assert.True(UIPath.IsShown(g.World, "UI/HUD"));
            // A second of play after the revival shows that the snake stays alive and is not
            // killed again where it came back.
            g.Seconds(1);
            Assert.False(g.Player.isDead);
        }
        else
        {
            Assert.Equal("result", Gp.phase);
            Assert.True(UIPath.IsShown(g.World, BoardScreens.ResultBoard));
            Assert.True(ScoreManager.instance!.levelEnd);
            Assert.Equal(1000, Gp.baseReward);
        }
        // The countdown is over either way: nothing happens when its ten seconds would have run out.
        g.Seconds(10);
        Assert.Equal(take ? "arena" : "result", Gp.phase);
        Assert.Equal(!take, UIPath.IsShown(g.World, BoardScreens.ResultBoard));
    }

    [Fact]
    public void ARevivalRewardArrivingAfterTheCountdownEndedTheLevelDoesNotReviveBehindTheResultBoard()
    {
        using var g = new GameHarness();
        // With an ad manager in the scene the revive button has to wait for a video, so the click
        // alone does not bring the snake back.
        var ads = new GameObject(g.World, "Ads").AddComponent<MaxAdManager>();
        g.Play();
        g.Seconds(1);
        Boards.Die(g);
        Assert.True(UIPath.ClickButton(g.World, BoardScreens.ReviveButton));
        g.Seconds(1.2);
        Assert.True(UIPath.IsShown(g.World, Hud.AdNotAvailablePath));
        Assert.Equal("revive", Gp.phase); // the countdown runs on
        // 1.2 and 9 seconds make 10.2, so the countdown has ended the level while the reward
        // callback is still held by GameManager.
        g.Seconds(9);
        Assert.Equal("result", Gp.phase);

        // The network pays out late.
        GameManager.instance!.callRewardFunc();
        // Leaves time for a wrong revival to show itself before the board, the HUD and the snake
        // are checked.
        g.Seconds(1);
        Assert.Equal("result", Gp.phase);
        Assert.True(UIPath.IsShown(g.World, BoardScreens.ResultBoard));
        Assert.False(UIPath.IsShown(g.World, BoardScreens.RevivePanel));
        Assert.False(UIPath.IsShown(g.World, "UI/HUD"));
        Assert.True(g.Player.isDead);
    }

    /// <summary>
    /// One place inside the six rows of the board and one beyond them, since the two cases fill the
    /// rows differently.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    public void TheResultBoardPlacesThePlayerByLevelAndDrawsRivalScoresAroundTheirs(int place)
    {
        using var g = new GameHarness();
        g.Play();
        Boards.Rank(g, place, 10);
        g.Seconds(1.1);
        var p = g.Player;
        p.totalSnakeKills = 3;
        p.totalBodyEat = 5;
        p.totalFeedEat = 20;
        Boards.Decline(g);

        // The 700 is also the base from which the rivals' expected ranges are worked out further
        // down.
        Assert.Equal(700, Gp.failComBoardManager!.playerScore);
        var placeLabel = place.ToString(CultureInfo.InvariantCulture) + "TH";
        Assert.Equal(placeLabel, g.Label(BoardScreens.ResultBoard + "/Body/PosText").Text);
        Assert.Equal(p.Level.ToString(CultureInfo.InvariantCulture), g.Label(BoardScreens.ResultBoard + "/Body/LevelText").Text);

        string[] top = { "1ST", "2ND", "3RD", "4TH", "5TH", "6TH" };
        // Places 1 to 6 sit in their own row, so place 4 is row 3. A lower place takes the last
        // row but keeps its real label: place 9 is row 5, marked 9TH, under rivals placed 1ST to
        // 5TH.
        int playerRow = place <= 6 ? place - 1 : 5;
        for (int r = 0; r < 6; r++)
        {
            var row = BoardScreens.ResultBoard + "/Body/Row" + r;
            var name = g.Label(row + "/Name").Text;
            var score = int.Parse(g.Label(row + "/Score").Text, CultureInfo.InvariantCulture);
            Assert.Equal(r == playerRow, UIPath.IsShown(g.World, row + "/Highlight"));
            if (r == playerRow)
            {
                Assert.Equal(placeLabel, g.Label(row + "/Pos").Text);
                Assert.Equal("YOU", name);
                Assert.Equal(700, score);
                continue;
            }
            Assert.Equal(top[r], g.Label(row + "/Pos").Text);
            Assert.Contains(name, FailComBoardManager.Names);
            // For place 4 the rivals above score 950 to 1499 and those below 691 to 695. For place
            // 9 the range falls by 500 a row, from 9400 to 10399 in row 0 to 7400 to 8399 in row
            // 4. Neighbouring ranges overlap there, so this checks the bounds of a score and not a
            // strict order between rows.
            var (lo, hi) = place <= 6
                ? (r < playerRow ? (700 + 250, 700 + 799) : (700 - 9, 700 - 5))
                : (2 * 700 + 8000 - 500 * r, 2 * 700 + 8999 - 500 * r);
            Assert.InRange(score, lo, hi);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFirstEndOfALevelStandsAndNothingReopensTheReviveOffer(bool bossBeatenFirst)
    {
        using var g = new GameHarness();
        g.Play();
        Boards.Calm(g);
        // Both endings arrive with no step between them, so only the order of the calls can decide
        // which one stands.
        if (bossBeatenFirst) { Gp.beatTheBoss(); Gp.KilledByBoss(); }
        else { Gp.KilledByBoss(); Gp.beatTheBoss(); }
        // The result board follows a boss ending after about three seconds, so 3.5 is enough to
        // reach it.
        g.Seconds(3.5);
        Assert.Equal("result", Gp.phase);
        Assert.Equal(bossBeatenFirst ? "bossBeaten" : "killedByBoss", Gp.outcome);
        Assert.Equal(bossBeatenFirst ? 1000 : 700, Gp.baseReward);
        // The saved level moves on only when the win came first; a win reported after the defeat
        // must not advance it.
        Assert.Equal(bossBeatenFirst ? 1 : 0, MyPlayerPrefs.currentLevel);

        Boards.Die(g); // a late death behind the board
        Assert.Equal("result", Gp.phase);
        Assert.False(UIPath.IsShown(g.World, BoardScreens.RevivePanel));
        g.Seconds(4);
        Assert.True(UIPath.IsShown(g.World, BoardScreens.ResultBoard));
    }

    [Fact]
    public void TheRankingStopsForGoodOnceTheResultBoardIsFilled()
    {
        using var g = new GameHarness();
        g.Play();
        var list = Boards.Rank(g, 2, 4);
        g.Seconds(1.1);
        Boards.Decline(g);
        // A copy is needed because the list itself is what a running ranking would reorder;
        // comparing the list with itself would prove nothing.
        var order = list.ToArray();
        // Lifts the last of the four far above the rest, so a ranking still at work would have to
        // move it.
        list[3].Level = 99_999;
        g.Seconds(3);
        Assert.Equal(order, list.ToArray());
    }

    [Theory]
    // saved score → the player's row, whether the reward can be claimed
    [InlineData(0, 3, true)]
    [InlineData(200, 3, false)]
    [InlineData(100_000, 0, true)]
    public void TheMenuLeaderboardIsBuiltAroundTheSavedScore(int score, int playerRow, bool claimable)
    {
        using var g = new GameHarness(prepareSave: s => s.SetInt("playerSc", score));
        g.Step();
        Assert.True(UIPath.ClickButton(g.World, BoardScreens.LeaderboardButton));
        g.Step();
        Assert.True(UIPath.IsShown(g.World, BoardScreens.LeaderBoard));

        string Row(int r, string part) => BoardScreens.LeaderBoard + "/Body/Row" + r + "/" + part;
        string[] medals = { "FirstMedal", "SecondMedal", "ThirdMedal" };
        for (int r = 0; r < 6; r++)
        {
            // Rows 0 to 2 show just the medal of their own place; in rows 3 to 5 the comparison is
            // false for all three medals.
            for (int m = 0; m < 3; m++) Assert.Equal(r == m, UIPath.IsShown(g.World, Row(r, medals[m])));
            Assert.Equal(r == playerRow, UIPath.IsShown(g.World, Row(r, "Highlight")));
            Assert.True(int.Parse(g.Label(Row(r, "Score")).Text, CultureInfo.InvariantCulture) >= 0, "no negative scores");
        }
        Assert.Equal("YOU", g.Label(Row(playerRow, "Name")).Text);
        Assert.Equal(score.ToString(CultureInfo.InvariantCulture), g.Label(Row(playerRow, "Score")).Text);
        // The last rows stand for places far down the table, so row 3 may hold any place from 11
        // to 5656, but row 4 must follow it directly.
        var place = int.Parse(g.Label(Row(3, "Pos")).Text, CultureInfo.InvariantCulture);
        Assert.InRange(place, 11, 5656);
        Assert.Equal((place + 1).ToString(CultureInfo.InvariantCulture), g.Label(Row(4, "Pos")).Text);
        if (playerRow == 0) Assert.Equal("1", g.Label(Row(0, "Pos")).Text);

        var reward = BoardScreens.LeaderBoard + "/Body/RewardButton";
        Assert.Equal((score + 520).ToString(CultureInfo.InvariantCulture), g.Label(reward + "/Amount").Text);
        // ClickButton's result tells whether the button took the press. A score of 200 is offered
        // 720 coins but the press is refused, so the coins stay at 2000; a score of 0 pays 520 and
        // ends at 2520.
        Assert.Equal(claimable, UIPath.ClickButton(g.World, reward));
        Assert.False(UIPath.ClickButton(g.World, reward), "claimable once per scene load");
        g.Step();
        Assert.Equal(2000 + (claimable ? score + 520 : 0), MyPlayerPrefs.getCoins());
    }
}
