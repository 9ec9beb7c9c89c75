using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// Every saved key with its type, default and the values play can give it: the one table. The
/// store checks a loaded file against <see cref="Schema"/>, and <see cref="MyPlayerPrefs"/> reads
/// through the same entries, so a value no play produces never reaches a level.
/// </summary>
public static class SaveKeys
{
    /// <summary>
    /// Highest cash level of an upgrade, and so of the start level and magnet level that rise with
    /// it: the next price (800 a cash level) stays well inside an int.
    /// </summary>
    public const int MaxCashLevel = 2_000_000;

    /// <summary>An upgrade's price at the highest cash level.</summary>
    public const int MaxUpgradePrice = MaxCashLevel * 800;

    /// <summary>
    /// Highest count of levels cleared: the boss level (100 a level, plus 500) and the rival
    /// spawner's limit 600 above it stay inside an int. Decades of play.
    /// </summary>
    public const int MaxLevelsCleared = 20_000_000;

    /// <summary>The start speed's setter drops 15 or more, so the largest float below 15.</summary>
    public static readonly float MaxStartSpeed = MathF.BitDecrement(15f);

    // Coins go below zero only by one upgrade price: a button bought in its last refresh's mode.
    public static readonly StoreKey ownCoins = StoreKey.Whole("ownCoins", 2000, -MaxUpgradePrice, int.MaxValue);
    public static readonly StoreKey ownGems = StoreKey.Whole("ownGems", 0, 0, int.MaxValue);
    // An index past the skin table draws skin 0, so any index will do.
    public static readonly StoreKey selectedPlayer = StoreKey.Whole("selectedPlayer", 0, 0, int.MaxValue);
    public static readonly StoreKey ownPlayer = StoreKey.Flag("ownPlayer", 0).Indexed();
    public static readonly StoreKey playerAd = StoreKey.Whole("playerAd", 0, 0, int.MaxValue).Indexed();

    public static readonly StoreKey playerStartLevel = StoreKey.Whole("playerStartLevel", 1, 1, MaxCashLevel);
    public static readonly StoreKey playerStartLevelCashLevel = StoreKey.Whole("playerStartLevelCashLevel", 1, 1, MaxCashLevel);
    // Only ever raised from 12 by the upgrade, and below 15.
    public static readonly StoreKey playerStartSpeed = StoreKey.Real("playerStartSpeed", 12f, 12f, MaxStartSpeed);
    public static readonly StoreKey playerStartSpeedCashLevel = StoreKey.Whole("playerStartSpeedCashLevel", 1, 1, MaxCashLevel);
    public static readonly StoreKey playerStartMagnet = StoreKey.Whole("playerStartMagnet", 1, 1, MaxCashLevel);
    public static readonly StoreKey playerStartMagnetCashLevel = StoreKey.Whole("playerStartMagnetCashLevel", 1, 1, MaxCashLevel);

    public static readonly StoreKey thisLevel = StoreKey.Whole("thisLevel", 0, 0, MaxLevelsCleared);
    public static readonly StoreKey playerSc = StoreKey.Whole("playerSc", 0, 0, int.MaxValue);
    public static readonly StoreKey carFillAmount = StoreKey.Real("carFillAmount", 0f, 0f, 1f);

    /// <summary>The largest plain collection: what a level can owe in coins.</summary>
    public const int MaxOwedCoins = 1000;

    // What an ended level still owes of its plain collection (see OwedPayout): saved with the
    // level's count, cleared in the write that pays it.
    public static readonly StoreKey owedCoins = StoreKey.Whole("owedCoins", 0, 0, MaxOwedCoins);
    public static readonly StoreKey owedGems = StoreKey.Flag("owedGems", 0);
    public static readonly StoreKey owedCarFill = StoreKey.Flag("owedCarFill", 0);

    public static readonly StoreKey music = StoreKey.Flag("music", 1);
    public static readonly StoreKey sound = StoreKey.Flag("sound", 1);
    public static readonly StoreKey vib = StoreKey.Flag("vib", 1);

    // The lucky wheel's own totals: it reads and writes them itself, and they only grow or pay a spin.
    public static readonly StoreKey totalGold = StoreKey.Whole("totalGold", 100, 0, int.MaxValue);
    public static readonly StoreKey totalEnergy = StoreKey.Whole("totalEnergy", 0, 0, int.MaxValue);
    public static readonly StoreKey totalLife = StoreKey.Whole("totalLife", 0, 0, int.MaxValue);
    public static readonly StoreKey totalMoney = StoreKey.Whole("totalMoney", 0, 0, int.MaxValue);
    public static readonly StoreKey totalGem1 = StoreKey.Whole("totalGem1", 0, 0, int.MaxValue);
    public static readonly StoreKey totalGem2 = StoreKey.Whole("totalGem2", 0, 0, int.MaxValue);
    public static readonly StoreKey totalGem3 = StoreKey.Whole("totalGem3", 0, 0, int.MaxValue);
    public static readonly StoreKey totalGem4 = StoreKey.Whole("totalGem4", 0, 0, int.MaxValue);

    /// <summary>All of the above, as the store checks a loaded file.</summary>
    public static readonly StoreSchema Schema = new(
        ownCoins, ownGems, selectedPlayer, ownPlayer, playerAd,
        playerStartLevel, playerStartLevelCashLevel, playerStartSpeed, playerStartSpeedCashLevel,
        playerStartMagnet, playerStartMagnetCashLevel,
        thisLevel, playerSc, carFillAmount, owedCoins, owedGems, owedCarFill, music, sound, vib,
        totalGold, totalEnergy, totalLife, totalMoney, totalGem1, totalGem2, totalGem3, totalGem4);
}
