using System.Numerics;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Level;

/// <summary>A rival that stands still with the level and score a test gives it.</summary>
internal sealed class StandInRival : SnakeBase
{
    public override void OnCollideWall() { }
    public override void onEat() { }
    public override void placeSnakeBodyEnd() { }
}

/// <summary>Arranges the snake list and drives a level to its boards the way a player would.</summary>
internal static class Boards
{
    public static BossFightmanager Fight => GameplayManager.instance!.bossFightManager!;

    /// <summary>
    /// Replaces the snake list with still stand-ins and the frozen player, who ranks at
    /// <paramref name="place"/> (1-based) among <paramref name="count"/> snakes. The scene's own
    /// rivals leave the arena so nothing eats or is eaten meanwhile.
    /// </summary>
    public static List<SnakeBase> Rank(GameHarness g, int place, int count)
    {
        var fight = Fight;
        foreach (var e in fight.enemySnake) e.GameObject.SetActive(false);
        var player = g.Player;
        player.stopTemp = true;
        fight.snakesBases.Clear();
        int rival = 0;
        for (int i = 0; i < count; i++)
        {
            if (i == place - 1)
            {
                player.Level = 2050 - 100 * i;
                player.playerScore = 5;
                fight.snakesBases.Add(player);
                continue;
            }
            var s = SnakeModels.BuildSnake<StandInRival>(g.World, "StandIn" + rival, new Vector3(-40 + 8 * rival, 0.6f, 30));
            s.snakeHead?.GameObject.SetActive(false); // eats nothing, so its level and score hold
            s.Level = 2000 - 100 * rival;
            s.playerName = "R" + rival;
            s.playerScore = 1000 + rival;
            fight.snakesBases.Add(s);
            rival++;
        }
        // Reversed, so only the ranking's sort can put it in order.
        fight.snakesBases.Reverse();
        return fight.snakesBases;
    }

    /// <summary>
    /// Keeps the player out of harm: the scene's rivals leave the arena, and the player's level is
    /// past the point where the spawner adds new ones.
    /// </summary>
    public static void Calm(GameHarness g)
    {
        foreach (var e in Fight.enemySnake) e.GameObject.SetActive(false);
        g.Player.Level = Fight.bossLevel + 700;
    }

    public static void Die(GameHarness g)
    {
        g.Player.Die();
        g.Step();
    }

    /// <summary>Dies in the arena and declines the revive offer: the result board opens.</summary>
    public static void Decline(GameHarness g)
    {
        Die(g);
        Assert.True(UIPath.ClickButton(g.World, BoardScreens.NoThanksButton), "no revive offer");
        g.Step();
    }

    /// <summary>Ends the level by declining the revival and continues to the level complete screen.</summary>
    public static LevelCompleteManager OpenLevelComplete(GameHarness g)
    {
        Decline(g);
        Assert.True(UIPath.ClickButton(g.World, BoardScreens.ContinueButton), "no result board");
        g.Step();
        return GameplayManager.instance!.levelComplete!;
    }
}

public class RankingTests
{
    private static string Row(int i, string part) => BoardScreens.RankPanel + "/Row" + i + "/" + part;

    private static bool IsPlayerColour(GameHarness g, int row) =>
        UIPath.Get<UIImage>(g.World, BoardScreens.RankPanel + "/Row" + row)!.Color == InGamePositionValue.PlayerColor;

    [Theory]
    // place of the player → each row: "pos|name|score"
    [InlineData(1, "1|YOU|5", "2|R0|1000", "3|R1|1001")]
    [InlineData(3, "1|R0|1000", "2|R1|1001", "3|YOU|5")]
    [InlineData(7, "1|R0|1000", "2|R1|1001", "7|YOU|5")]
    public void ThePanelShowsTheTopTwoAndThePlayersOwnPlace(int place, string row0, string row1, string row2)
    {
        using var g = new GameHarness();
        g.Play();
        var list = Boards.Rank(g, place, 8);
        g.Seconds(1.1);

        var rows = new[] { row0, row1, row2 };
        for (int i = 0; i < 3; i++)
        {
            var want = rows[i].Split('|');
            Assert.True(UIPath.IsShown(g.World, BoardScreens.RankPanel + "/Row" + i));
            Assert.Equal(want[0], g.Label(Row(i, "Pos")).Text);
            Assert.Equal(want[1], g.Label(Row(i, "Name")).Text);
            Assert.Equal(want[2], g.Label(Row(i, "Score")).Text);
            Assert.Equal(want[1] == "YOU", IsPlayerColour(g, i));
        }
        for (int i = 1; i < list.Count; i++) Assert.True(list[i - 1].Level >= list[i].Level, "the list is sorted, highest level first");
        Assert.Equal(place - 1, list.IndexOf(g.Player));
    }

    [Fact]
    public void TheCrownRidesOnTheLeaderMovesWhenTheLeadChangesAndLeavesForTheBossFight()
    {
        using var g = new GameHarness();
        g.Play();
        var list = Boards.Rank(g, 2, 4);
        g.Seconds(1.1);
        var crown = ScoreManager.instance!.crown!;
        var leader = list[0];
        Assert.NotSame(g.Player, leader);
        Assert.True(crown.GameObject.ActiveInHierarchy);
        Assert.Same(leader.crownPos, crown.Parent);
        Assert.Equal(Vector3.Zero, crown.LocalPosition);
        Assert.True((leader.crownPos.Position - crown.Position).Length() < 1e-4f);

        g.Player.Level = leader.Level + 500;
        g.Seconds(1.1);
        Assert.Same(g.Player, ScoreManager.instance.higherLevelSnake);
        Assert.Same(g.Player.crownPos, crown.Parent);
        Assert.Equal("YOU", g.Label(Row(0, "Name")).Text);

        // The boss transition begins 75 s after Play; the crown is gone once the boss arena is set.
        g.Seconds(76);
        Assert.True(GameManager.instance!.isGameEnded);
        Assert.False(crown.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1_000, "1K")]
    [InlineData(1_500, "1.5K")]
    [InlineData(2_000, "2K")]
    [InlineData(12_345, "12.3K")]
    [InlineData(999_999, "1000K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(2_340_000, "2.3M")]
    [InlineData(-50, "-50")]
    public void AbbreviatedCounts(int number, string text) => Assert.Equal(text, StringFormatNumber.FormatNumberAbbreviated(number));
}
