using System.Text;
using CoilRush.Engine;
using CoilRush.Testing;
using static CoilRush.Game.Tests.SaveFiles;

namespace CoilRush.Game.Tests.Progression;

/// <summary>
/// Damaged save files, each as a hostile user or an unlucky disk would leave it: the damaged file
/// is set aside, the backup loads when it is good, and the game starts and plays a whole level.
/// </summary>
public class DamagedSaveTests
{
    /// <summary>The backup of the rows that have one: 5000 coins and two levels cleared.</summary>
    private static readonly byte[] GoodBackup = Values(Entry("ownCoins", "i", "5000"), Entry("thisLevel", "i", "2"));

    internal static byte[] Junk(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static readonly byte[] SavedFile = Values(
        Entry("ownCoins", "i", "3000"), Entry("ownGems", "i", "4"), Entry("playerStartSpeed", "f", "\"12.5\""), Entry("thisLevel", "i", "7"));

    public static TheoryData<string, Func<byte[]>, bool> Files => new()
    {
        // what the main file holds, its bytes (made when the row runs: test discovery copies its data), whether a good backup is beside it
        { "nothing", () => [], true },
        { "nothing, and no backup", () => [], false },
        { "zeros", () => new byte[4096], true },
        { "half a file", () => SavedFile[..(SavedFile.Length / 2)], true },
        { "random bytes", () => Junk(3000, 18), true },
        { "random bytes, and a backup of random bytes too", () => Junk(3000, 19), false },
        { "a byte-order mark alone", () => [0xEF, 0xBB, 0xBF], true },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void ADamagedFileIsSetAsideAndALevelPlays(string what, Func<byte[]> file, bool goodBackup) => Check(what, file(), goodBackup);

    internal static void Check(string what, byte[] file, bool goodBackup)
    {
        _ = what;
        // A row without a good backup has either none or a bad one, which is kept aside too.
        byte[]? backup = goodBackup ? GoodBackup : what.Contains("backup of", StringComparison.Ordinal) ? Junk(100, 20) : null;
        StartsAndPlaysALevel(file, ["Preferences file", "Preferences backup"], g =>
        {
            var names = Directory.GetFiles(g.DataDir).Select(Path.GetFileName).ToList();
            Assert.Contains(names, n => n!.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
            if (backup != null && !goodBackup) Assert.Contains(names, n => n!.StartsWith("prefs.json.bak.corrupt-", StringComparison.Ordinal));
            var aside = Directory.GetFiles(g.DataDir, "prefs.json.corrupt-*").Single();
            Assert.Equal(file.Length, new FileInfo(aside).Length);
            int coins = MyPlayerPrefs.getCoins();
            if (goodBackup) Assert.True(coins >= 5700 && MyPlayerPrefs.currentLevel >= 2, $"the backup's progress is lost: {coins} coins, {MyPlayerPrefs.currentLevel} levels");
            else Assert.True(coins >= 2700, $"{coins} coins");
        }, backup);
    }
}
