using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// Wraps the persistent store with typed accessors over the keys of <see cref="SaveKeys"/>, each
/// with its default and read within its range. Nothing is cached: every read asks the store. A change reaches the disk within a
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
    public static void Save() => Store.SaveSoon();

    // Sums saturate and stay in the key's range: a payout on top of 2,147,483,000 coins must not
    // wrap round to a debt, nor a count past its limit make the next start fix it.
    private static int sum(StoreKey key, int value, int amount) => key.Clamp(MathUtil.AddSaturating(value, amount));

    // ---- coins and gems ----
    public static int getCoins() => SaveKeys.ownCoins.ReadInt(Store);
    public static void addCoins(int coins) => Store.SetInt(SaveKeys.ownCoins.Name, sum(SaveKeys.ownCoins, getCoins(), coins));
    public static void subCoins(int coins) => Store.SetInt(SaveKeys.ownCoins.Name, SaveKeys.ownCoins.Clamp(MathUtil.SubtractSaturating(getCoins(), coins)));
    public static bool canBuyItem(int itemPrice) => getCoins() >= itemPrice;

    public static int totalOwnGems
    {
        get => SaveKeys.ownGems.ReadInt(Store);
        set => Store.SetInt(SaveKeys.ownGems.Name, value);
    }

    public static bool canBuyGemItem(int itemPrice) => totalOwnGems >= itemPrice;

    /// <summary>Adds to <see cref="totalOwnGems"/> (a negative count spends), saturating.</summary>
    public static void addGems(int gems) => totalOwnGems = sum(SaveKeys.ownGems, totalOwnGems, gems);

    // ---- skins ----
    public static int getSelectedPlayer
    {
        get => SaveKeys.selectedPlayer.ReadInt(Store);
        set => Store.SetInt(SaveKeys.selectedPlayer.Name, value);
    }

    public static void setOwnPlayer(int playerId, int val) => Store.SetInt(SaveKeys.ownPlayer.KeyAt(playerId), val);
    public static int getOwnPlayer(int playerId) => SaveKeys.ownPlayer.ReadInt(Store, playerId);

    /// <summary>
    /// Marks skin 0, the starting skin the player wears from the first level, owned. Called at
    /// every scene start (and by the shop's menu start), so nothing ever offers it as a skin to win.
    /// </summary>
    public static void ensureStartingSkinOwned()
    {
        if (getOwnPlayer(0) != 1) setOwnPlayer(0, 1);
    }
    public static int getPlayerAd(int id) => SaveKeys.playerAd.ReadInt(Store, id);
    public static void addPlayerAd(int id, int val) => Store.SetInt(SaveKeys.playerAd.KeyAt(id), sum(SaveKeys.playerAd, getPlayerAd(id), val));

    // ---- upgrades ----
    public static int getPlayerStartLevel
    {
        get => SaveKeys.playerStartLevel.ReadInt(Store);
        set => Store.SetInt(SaveKeys.playerStartLevel.Name, value);
    }

    public static int playerStartLevelCashLevel
    {
        get => SaveKeys.playerStartLevelCashLevel.ReadInt(Store);
        set => Store.SetInt(SaveKeys.playerStartLevelCashLevel.Name, value);
    }

    /// <summary>Start speed; values of 15 or more are dropped and the stored speed stays.</summary>
    public static float getPlayerStartSpeed
    {
        get => SaveKeys.playerStartSpeed.ReadFloat(Store);
        set { if (value < 15f) Store.SetFloat(SaveKeys.playerStartSpeed.Name, value); }
    }

    public static int playerStartSpeedCashLevel
    {
        get => SaveKeys.playerStartSpeedCashLevel.ReadInt(Store);
        set => Store.SetInt(SaveKeys.playerStartSpeedCashLevel.Name, value);
    }

    public static int getPlayerStartMagnet
    {
        get => SaveKeys.playerStartMagnet.ReadInt(Store);
        set => Store.SetInt(SaveKeys.playerStartMagnet.Name, value);
    }

    public static int playerStartMagnetCashLevel
    {
        get => SaveKeys.playerStartMagnetCashLevel.ReadInt(Store);
        set => Store.SetInt(SaveKeys.playerStartMagnetCashLevel.Name, value);
    }

    // ---- level progress and score ----
    public static int currentLevel
    {
        get => SaveKeys.thisLevel.ReadInt(Store);
        set => Store.SetInt(SaveKeys.thisLevel.Name, value);
    }

    /// <summary>Adds to <see cref="currentLevel"/>, saturating.</summary>
    public static void addCurrentLevel(int levels) => currentLevel = sum(SaveKeys.thisLevel, currentLevel, levels);

    public static int getPlayerScore
    {
        get => SaveKeys.playerSc.ReadInt(Store);
        set => Store.SetInt(SaveKeys.playerSc.Name, value);
    }

    /// <summary>Adds to <see cref="getPlayerScore"/>, saturating.</summary>
    public static void addPlayerScore(int score) => getPlayerScore = sum(SaveKeys.playerSc, getPlayerScore, score);

    public static void setCarFillAmount(float val) => Store.SetFloat(SaveKeys.carFillAmount.Name, val);
    public static float getCarFillAmountAdd() => SaveKeys.carFillAmount.ReadFloat(Store);
    public static void addCarFillAmount() => Store.SetFloat(SaveKeys.carFillAmount.Name, Math.Clamp(getCarFillAmountAdd() + 0.25f, 0f, 1f));

    // ---- settings ----
    public static int getMusic
    {
        get => SaveKeys.music.ReadInt(Store);
        set => Store.SetInt(SaveKeys.music.Name, value);
    }

    public static int getSound
    {
        get => SaveKeys.sound.ReadInt(Store);
        set => Store.SetInt(SaveKeys.sound.Name, value);
    }

    public static int getViberation
    {
        get => SaveKeys.vib.ReadInt(Store);
        set => Store.SetInt(SaveKeys.vib.Name, value);
    }
}
