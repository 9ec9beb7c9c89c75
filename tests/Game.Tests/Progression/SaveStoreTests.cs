/*
 * Checks that the player's saved values read, change and persist as they should, through the
 * static MyPlayerPrefs on top of a KeyValueStore in a real directory. xUnit builds a new instance
 * of the class for each test and theory case, so each one starts from an empty store. The edge
 * cases come from a table: an action runs through MyPlayerPrefs, then the raw key is read back.
 * The other tests compare the typed accessors with fresh, out-of-range or reopened stores.
 */
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Progression;

public class SaveStoreTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own directory, so nothing saved by one test can be read by
    /// another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "coilrush-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly World _world = new(); // the store is a service of the current world

    public SaveStoreTests()
    {
        // Field initializers run before this body, so the world that will hold the store already
        // exists here.
        Directory.CreateDirectory(_dir);
        MyPlayerPrefs.store = new KeyValueStore(_dir);
    }

    public void Dispose()
    {
        // The store is looked up in the world because a test may have replaced the one set in the
        // constructor. It is closed before the recursive delete so that no file it holds open can
        // block that.
        _world.GetService<KeyValueStore>()?.Dispose();
        _world.Dispose();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void AFreshInstallHasTheDefaults()
    {
        Assert.Equal(2000, MyPlayerPrefs.getCoins());
        Assert.Equal(0, MyPlayerPrefs.totalOwnGems);
        Assert.Equal(0, MyPlayerPrefs.getSelectedPlayer);
        Assert.Equal(1, MyPlayerPrefs.getPlayerStartLevel);
        Assert.Equal(1, MyPlayerPrefs.getPlayerStartMagnet);
        Assert.Equal(12f, MyPlayerPrefs.getPlayerStartSpeed);
        Assert.Equal(1, MyPlayerPrefs.playerStartLevelCashLevel);
        Assert.Equal(1, MyPlayerPrefs.playerStartMagnetCashLevel);
        Assert.Equal(1, MyPlayerPrefs.playerStartSpeedCashLevel);
        Assert.Equal(1, MyPlayerPrefs.getMusic);
        Assert.Equal(1, MyPlayerPrefs.getSound);
        Assert.Equal(1, MyPlayerPrefs.getViberation);
        Assert.Equal(0, MyPlayerPrefs.currentLevel);
        Assert.Equal(0, MyPlayerPrefs.getPlayerScore);
        Assert.Equal(0f, MyPlayerPrefs.getCarFillAmountAdd());
    }

    /// <summary>
    /// A row is a label, an action, the raw key to read and the expected value, whose boxed type,
    /// int or float, picks the getter. The actions run only inside the test, once the constructor
    /// has set the store.
    /// </summary>
    public static TheoryData<string, Action, string, object> Cases => new()
    {
        { "addCoins 500 on a fresh install", () => MyPlayerPrefs.addCoins(500), "ownCoins", 2500 },
        { "subCoins 2000 on a fresh install", () => MyPlayerPrefs.subCoins(2000), "ownCoins", 0 },
        { "coins may go negative", () => MyPlayerPrefs.subCoins(2500), "ownCoins", -500 },
        { "speed just below the cut-off is kept", () => MyPlayerPrefs.getPlayerStartSpeed = 14.999f, "playerStartSpeed", 14.999f },
        { "speed 15 is dropped", () => MyPlayerPrefs.getPlayerStartSpeed = 15f, "playerStartSpeed", 12f },
        { "speed 15.5 is dropped", () => MyPlayerPrefs.getPlayerStartSpeed = 15.5f, "playerStartSpeed", 12f },
        { "fill on a fresh install", MyPlayerPrefs.addCarFillAmount, "carFillAmount", 0.25f },
        { "fill at 0.9 clamps to 1", () => { MyPlayerPrefs.setCarFillAmount(0.9f); MyPlayerPrefs.addCarFillAmount(); }, "carFillAmount", 1f },
        { "fill at 1 stays 1", () => { MyPlayerPrefs.setCarFillAmount(1f); MyPlayerPrefs.addCarFillAmount(); }, "carFillAmount", 1f },
        { "setCarFillAmount writes any value", () => MyPlayerPrefs.setCarFillAmount(3f), "carFillAmount", 3f },
        { "skin 12 owned", () => MyPlayerPrefs.setOwnPlayer(12, 1), "ownPlayer12", 1 },
        { "skin 12 ad count from 0", () => MyPlayerPrefs.addPlayerAd(12, 1), "playerAd12", 1 },
        { "level cleared", () => MyPlayerPrefs.currentLevel += 1, "thisLevel", 1 },
        { "boss score", () => MyPlayerPrefs.getPlayerScore += 200, "playerSc", 200 },
        { "gems", () => MyPlayerPrefs.totalOwnGems += 3, "ownGems", 3 },
        { "music off", () => MyPlayerPrefs.getMusic = 0, "music", 0 },
        { "vibration off", () => MyPlayerPrefs.getViberation = 0, "vib", 0 },
        // Sums hold at the int range's end instead of wrapping round.
        { "a payout on nearly all the coins", () => { Set("ownCoins", 2_147_483_000); MyPlayerPrefs.addCoins(1000); }, "ownCoins", int.MaxValue },
        { "spending from the deepest debt", () => { Set("ownCoins", -SaveKeys.MaxUpgradePrice); MyPlayerPrefs.subCoins(1000); }, "ownCoins", -SaveKeys.MaxUpgradePrice },
        { "a gem on the most gems", () => { Set("ownGems", int.MaxValue); MyPlayerPrefs.addGems(1); }, "ownGems", int.MaxValue },
        { "an ad on the most ads", () => { Set("playerAd3", int.MaxValue); MyPlayerPrefs.addPlayerAd(3, 1); }, "playerAd3", int.MaxValue },
        { "a boss score on the top score", () => { Set("playerSc", int.MaxValue - 100); MyPlayerPrefs.addPlayerScore(200); }, "playerSc", int.MaxValue },
        { "a level on the most levels", () => { Set("thisLevel", SaveKeys.MaxLevelsCleared); MyPlayerPrefs.addCurrentLevel(1); }, "thisLevel", SaveKeys.MaxLevelsCleared },
    };

    /// <summary>
    /// Writes by key so that a case can start at the edge of a range: playerSc at int.MaxValue -
    /// 100 plus 200 must give int.MaxValue.
    /// </summary>
    private static void Set(string key, int value) => MyPlayerPrefs.SetInt(key, value);

    [Theory]
    [MemberData(nameof(Cases))]
    public void StoreEdgeCases(string name, Action act, string key, object expected)
    {
        _ = name;
        act();
        // An unwritten float key reads as 12, which is what the dropped speeds expect. An
        // unwritten int key reads as -999, which cannot pass for the 0 expected of "music off".
        if (expected is float f) Assert.Equal(f, MyPlayerPrefs.GetFloat(key, 12f));
        else Assert.Equal((int)expected, MyPlayerPrefs.GetInt(key, -999));
    }

    /// <summary>
    /// Bad values are put in by raw key and read through the accessors. Levels come down to their
    /// maximum, negative gems become 0, and a speed or fill that is not finite reads as its
    /// fresh-install value.
    /// </summary>
    [Fact]
    public void TheReadsStayInRangeWhateverTheStoreHolds()
    {
        Set("playerStartLevel", int.MaxValue);
        Set("thisLevel", int.MaxValue);
        Set("ownGems", -7);
        Set("music", 7);
        MyPlayerPrefs.SetFloat("playerStartSpeed", float.PositiveInfinity);
        MyPlayerPrefs.SetFloat("carFillAmount", float.NaN);
        Assert.Equal(SaveKeys.MaxCashLevel, MyPlayerPrefs.getPlayerStartLevel);
        Assert.Equal(SaveKeys.MaxLevelsCleared, MyPlayerPrefs.currentLevel);
        Assert.Equal(0, MyPlayerPrefs.totalOwnGems);
        // Music 7 reads as 0, not as the fresh-install 1.
        Assert.Equal(0, MyPlayerPrefs.getMusic);
        Assert.Equal(12f, MyPlayerPrefs.getPlayerStartSpeed);
        Assert.Equal(0f, MyPlayerPrefs.getCarFillAmountAdd());
        // The raw value is still int.MaxValue, to which a plain + 1 would wrap to a negative
        // number.
        MyPlayerPrefs.addCurrentLevel(1);
        Assert.Equal(SaveKeys.MaxLevelsCleared, MyPlayerPrefs.currentLevel);
    }

    [Fact]
    public void ProgressSurvivesAReopenAndACorruptFile()
    {
        MyPlayerPrefs.addCoins(123);
        MyPlayerPrefs.currentLevel = 4;
        MyPlayerPrefs.store!.Dispose();
        // A new store on the same directory can answer only from what reached the disk: 2000 + 123
        // = 2123.
        MyPlayerPrefs.store = new KeyValueStore(_dir);
        Assert.Equal(2123, MyPlayerPrefs.getCoins());
        MyPlayerPrefs.getPlayerScore = 77; // a second save: the first becomes the backup
        MyPlayerPrefs.store.Dispose();

        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "{\"version\":1,\"valu"); // killed mid-write by something else
        MyPlayerPrefs.store = new KeyValueStore(_dir);
        // The cut-off file cannot supply these, so they come from the backup. The score of 77
        // belongs to the later save and is not checked.
        Assert.Equal(2123, MyPlayerPrefs.getCoins());
        Assert.Equal(4, MyPlayerPrefs.currentLevel);
        // The unreadable file is kept under a new name.
        Assert.Contains(Directory.GetFiles(_dir), f => Path.GetFileName(f).StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
    }
}
