using System.Globalization;
using static CoilRush.Game.Tests.SaveFiles;

namespace CoilRush.Game.Tests.Progression;

/// <summary>Saves at the ends of the int range: a level plays, and what it adds holds at the end instead of wrapping round.</summary>
public class SaveLimitTests
{
    public static TheoryData<string, byte[], string[], Action<GameHarness>> Files => new()
    {
        // what the file holds, the file, the log lines of the start, a check after the level
        { "the largest start level", Values(Entry("playerStartLevel", "i", "2147483647")), ["Saved value playerStartLevel"],
            _ => Assert.Equal(SaveKeys.MaxCashLevel, MyPlayerPrefs.getPlayerStartLevel) },
        { "coins a payout short of the int range's end", Values(Entry("ownCoins", "i", "2147483000")), [],
            _ => Assert.Equal(int.MaxValue, MyPlayerPrefs.getCoins()) },
        { "the most levels cleared", Values(Entry("thisLevel", "i", SaveKeys.MaxLevelsCleared.ToString(CultureInfo.InvariantCulture))), [],
            _ => Assert.InRange(MyPlayerPrefs.currentLevel, SaveKeys.MaxLevelsCleared - 1, SaveKeys.MaxLevelsCleared) },
        { "the largest levels cleared", Values(Entry("thisLevel", "i", "2147483647")), ["Saved value thisLevel"],
            _ => Assert.InRange(MyPlayerPrefs.currentLevel, 0, SaveKeys.MaxLevelsCleared) },
        { "the top score and gems", Values(Entry("playerSc", "i", "2147483647"), Entry("ownGems", "i", "2147483647")), [],
            _ => Assert.Equal(int.MaxValue, MyPlayerPrefs.totalOwnGems) },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void ALevelPlaysAndItsSumsHold(string what, byte[] file, string[] startErrors, Action<GameHarness> check)
    {
        _ = what;
        StartsAndPlaysALevel(file, startErrors, check);
    }
}
