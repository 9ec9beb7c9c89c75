/*
 * Plays four levels in one harness per case, starting from a save with some skins marked owned and
 * one worn. Each level's board must name a skin that is neither owned nor worn, but the win panel
 * opens only on the fourth, where the skin is taken and becomes owned.
 */
using CoilRush.Engine;
using CoilRush.Game;
using CoilRush.Game.Tests.Level;

namespace CoilRush.Game.Tests.Progression;

/// <summary>The skin won after four levels is never one the player already has.</summary>
public class StartingSkinTests
{
    [Theory]
    // skins owned before the first level (none: a fresh install), the skin worn, the skin the fourth level offers
    [InlineData("", 0, 1)]
    [InlineData("1 2", 2, 3)]
    [InlineData("5", 5, 1)]
    public void TheFourthLevelOffersTheLowestSkinNotOwned_NeverTheStartingOne(string owned, int worn, int offered)
    {
        using var g = new GameHarness(prepareSave: s =>
        {
            // The empty string splits into no entries, so a fresh install writes no ownership key;
            // "1 2" sets ownPlayer1 and ownPlayer2. Skin 0 is not written in these cases, yet must
            // read as owned.
            foreach (var i in owned.Split(' ', StringSplitOptions.RemoveEmptyEntries)) s.SetInt("ownPlayer" + i, 1);
            s.SetInt("selectedPlayer", worn);
        });
        for (int level = 1; level <= 4; level++)
        {
            g.Play();
            var lc = Boards.OpenLevelComplete(g);
            Assert.Equal(1, MyPlayerPrefs.getOwnPlayer(0));
            Assert.Equal(0, MyPlayerPrefs.getOwnPlayer(lc.unlockCarId));
            Assert.NotEqual(worn, lc.unlockCarId);
            g.Seconds(1.6);
            Assert.Equal(level == 4, UIPath.IsShown(g.World, BoardScreens.CarWinPanel));
            if (level == 4)
            {
                Assert.Equal(offered, lc.unlockCarId);
                Assert.Same(GameManager.instance!.playerData.playerProfile[offered].playerSprite, lc.carWinImage!.Sprite);
                Assert.True(UIPath.ClickButton(g.World, BoardScreens.TakeSkinButton));
                Assert.Equal(1, MyPlayerPrefs.getOwnPlayer(offered));
            }
            Assert.True(UIPath.ClickButton(g.World, BoardScreens.CollectButton));
            g.Seconds(1.6);
        }
        Assert.Equal(4, GameBootstrap.levelsCompleted);
        // Taking the skin adds it to the owned ones without putting it on.
        Assert.Equal(worn, MyPlayerPrefs.getSelectedPlayer);
    }
}
