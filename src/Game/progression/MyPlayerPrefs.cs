using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// Names the save keys and wraps the persistent store with typed accessors, each with its own
/// default. Nothing is cached: every read asks the store. A change reaches the disk within a
/// second, when the window loses focus and at quit (see <see cref="StoreFlusher"/>).
/// </summary>
public static class MyPlayerPrefs
{
    /// <summary>
    /// The save store of the current world (see <see cref="World.Current"/>), its
    /// <see cref="KeyValueStore"/> service; the bootstrap opens it in the data folder. Setting it
    /// sets that service of the current world.
    /// </summary>
    public static KeyValueStore? store
    {
        get => World.Current?.GetService<KeyValueStore>();
        set
        {
            var world = World.Current ?? throw new InvalidOperationException("No world is current on this thread.");
            if (value != null) world.SetService(value);
            else if (world.GetService<KeyValueStore>() is { } open) world.ClearService(open);
        }
    }

    private static KeyValueStore Store => store ?? throw new InvalidOperationException("The save store is not open.");

    // ---- raw access (the wheel uses its own keys through these) ----
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void Save() => Store.Save();

    // ---- coins and gems ----
    public static int getCoins() => Store.GetInt("ownCoins", 2000);
    public static void addCoins(int coins) => Store.SetInt("ownCoins", getCoins() + coins);
    public static void subCoins(int coins) => Store.SetInt("ownCoins", getCoins() - coins);
    public static bool canBuyItem(int itemPrice) => getCoins() >= itemPrice;

    public static int totalOwnGems
    {
        get => Store.GetInt("ownGems", 0);
        set => Store.SetInt("ownGems", value);
    }

    public static bool canBuyGemItem(int itemPrice) => totalOwnGems >= itemPrice;

    // ---- skins ----
    public static int getSelectedPlayer
    {
        get => Store.GetInt("selectedPlayer", 0);
        set => Store.SetInt("selectedPlayer", value);
    }

    public static void setOwnPlayer(int playerId, int val) => Store.SetInt("ownPlayer" + playerId.ToString(System.Globalization.CultureInfo.InvariantCulture), val);
    public static int getOwnPlayer(int playerId) => Store.GetInt("ownPlayer" + playerId.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
    public static int getPlayerAd(int id) => Store.GetInt("playerAd" + id.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
    public static void addPlayerAd(int id, int val) => Store.SetInt("playerAd" + id.ToString(System.Globalization.CultureInfo.InvariantCulture), getPlayerAd(id) + val);

    // ---- upgrades ----
    public static int getPlayerStartLevel
    {
        get => Store.GetInt("playerStartLevel", 1);
        set => Store.SetInt("playerStartLevel", value);
    }

    public static int playerStartLevelCashLevel
    {
        get => Store.GetInt("playerStartLevelCashLevel", 1);
        set => Store.SetInt("playerStartLevelCashLevel", value);
    }

    /// <summary>Start speed; values of 15 or more are dropped and the stored speed stays.</summary>
    public static float getPlayerStartSpeed
    {
        get => Store.GetFloat("playerStartSpeed", 12f);
        set { if (value < 15f) Store.SetFloat("playerStartSpeed", value); }
    }

    public static int playerStartSpeedCashLevel
    {
        get => Store.GetInt("playerStartSpeedCashLevel", 1);
        set => Store.SetInt("playerStartSpeedCashLevel", value);
    }

    public static int getPlayerStartMagnet
    {
        get => Store.GetInt("playerStartMagnet", 1);
        set => Store.SetInt("playerStartMagnet", value);
    }

    public static int playerStartMagnetCashLevel
    {
        get => Store.GetInt("playerStartMagnetCashLevel", 1);
        set => Store.SetInt("playerStartMagnetCashLevel", value);
    }

    // ---- level progress and score ----
    public static int currentLevel
    {
        get => Store.GetInt("thisLevel", 0);
        set => Store.SetInt("thisLevel", value);
    }

    public static int getPlayerScore
    {
        get => Store.GetInt("playerSc", 0);
        set => Store.SetInt("playerSc", value);
    }

    public static void setCarFillAmount(float val) => Store.SetFloat("carFillAmount", val);
    public static float getCarFillAmountAdd() => Store.GetFloat("carFillAmount", 0f);
    public static void addCarFillAmount() => Store.SetFloat("carFillAmount", Math.Clamp(getCarFillAmountAdd() + 0.25f, 0f, 1f));

    // ---- settings ----
    public static int getMusic
    {
        get => Store.GetInt("music", 1);
        set => Store.SetInt("music", value);
    }

    public static int getSound
    {
        get => Store.GetInt("sound", 1);
        set => Store.SetInt("sound", value);
    }

    public static int getViberation
    {
        get => Store.GetInt("vib", 1);
        set => Store.SetInt("vib", value);
    }
}
