/*
 * Checks the ranking panel, the crown and the short number format. Boards.Rank sets up snakes with
 * the player at a chosen place, and a wait of 1.1 s lets the ranking refresh before the rows, the
 * sorted list or the crown's parent are read. Order follows Level, while the rows display a
 * separate score.
 */
using System.Numerics;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Level;

public class RankingTests
{
    private static string Row(int i, string part) => BoardScreens.RankPanel + "/Row" + i + "/" + part;

    private static bool IsPlayerColour(GameHarness g, int row) =>
        UIPath.Get<UIImage>(g.World, BoardScreens.RankPanel + "/Row" + row)!.Color == InGamePositionValue.PlayerColor;

    /// <summary>
    /// The scores run against the order on purpose of the check: YOU leads with 5, and R0's 1000
    /// stands above R1's 1001. A panel sorted by score would fail. With place 7 the third row skips
    /// to the player instead of showing third place.
    /// </summary>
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
        // Equal levels are allowed next to each other; only a rise is wrong.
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
        // The crown follows by being a child of the leader's crownPos with no offset, so a change
        // of lead is a change of parent.
        Assert.Same(leader.crownPos, crown.Parent);
        Assert.Equal(Vector3.Zero, crown.LocalPosition);
        Assert.True((leader.crownPos.Position - crown.Position).Length() < 1e-4f);

        // Lifts the player clearly past the leader, so no tie can decide who wears the crown.
        g.Player.Level = leader.Level + 500;
        g.Seconds(1.1);
        Assert.Same(g.Player, ScoreManager.instance.higherLevelSnake);
        Assert.Same(g.Player.crownPos, crown.Parent);
        Assert.Equal("YOU", g.Label(Row(0, "Name")).Text);

        // The boss transition begins 75 s after Play; the crown is gone once the boss arena is set.
        g.Seconds(76);
        // With the two waits of 1.1 s this is at least 78.2 s of play, over three seconds into the
        // transition.
        Assert.True(GameManager.instance!.isGameEnded);
        Assert.False(crown.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The unit is picked before rounding: 999,999 is below a million, so it becomes 999.999
    /// thousands and rounds to "1000K". A zero decimal is dropped, as in "2K".
    /// </summary>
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
