using System.Globalization;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// What an ended level still owes of its plain collection: coins, the gem and the quarter of skin
/// progress. The record is set in the same frame as the level's count (the store writes whole
/// files, at frame ends), so no save holds a counted level without its payout; each part of the
/// payout clears its own part of the record in the frame it pays. A record left behind (the game
/// was killed before the collection) is paid when the game next starts.
/// </summary>
public static class OwedPayout
{
    /// <summary>The level ended: it owes <paramref name="coins"/>, a gem and a quarter of skin progress.</summary>
    public static void owe(int coins)
    {
        var store = MyPlayerPrefs.store;
        if (store == null) return;
        store.SetInt(SaveKeys.owedCoins.Name, SaveKeys.owedCoins.Clamp(coins));
        store.SetInt(SaveKeys.owedGems.Name, 1);
        store.SetInt(SaveKeys.owedCarFill.Name, 1);
    }

    public static void coinsPaid() => clear(SaveKeys.owedCoins);

    public static void gemPaid() => clear(SaveKeys.owedGems);

    public static void progressPaid() => clear(SaveKeys.owedCarFill);

    /// <summary>True while some part of an ended level's payout is not paid.</summary>
    public static bool isOwed(KeyValueStore store) =>
        SaveKeys.owedCoins.ReadInt(store) != 0 || SaveKeys.owedGems.ReadInt(store) == 1 || SaveKeys.owedCarFill.ReadInt(store) == 1;

    /// <summary>
    /// Pays what the last run's level left owed, once, as its plain collection would have: called
    /// as the store opens, before the menu shows the balances. Returns whether anything was owed.
    /// </summary>
    public static bool payOnStart(World world, PlayerProfile[] skins)
    {
        using var _ = world.Enter();
        if (MyPlayerPrefs.store is not { } store || !isOwed(store)) return false;
        int coins = SaveKeys.owedCoins.ReadInt(store);
        bool gem = SaveKeys.owedGems.ReadInt(store) == 1;
        bool progress = SaveKeys.owedCarFill.ReadInt(store) == 1 && hasSkinToWin(skins);
        if (coins != 0) MyPlayerPrefs.addCoins(coins);
        if (gem) MyPlayerPrefs.addGems(1);
        if (progress)
        {
            // As the level complete screen would: a bar filled by the level before starts over.
            if (MyPlayerPrefs.getCarFillAmountAdd() >= 0.99f) MyPlayerPrefs.setCarFillAmount(0f);
            MyPlayerPrefs.addCarFillAmount();
        }
        coinsPaid();
        gemPaid();
        progressPaid();
        world.Log.Info("Paid the reward the last level still owed when the game stopped: "
            + coins.ToString(CultureInfo.InvariantCulture) + " coins, " + (gem ? "1 gem" : "no gem")
            + (progress ? " and a quarter of the next skin" : ""));
        return true;
    }

    private static bool hasSkinToWin(PlayerProfile[] skins)
    {
        for (int i = 0; i < skins.Length; i++)
            if (MyPlayerPrefs.getOwnPlayer(i) == 0) return true;
        return false;
    }

    private static void clear(StoreKey key)
    {
        // Clearing a record that is not there writes nothing, so a level without one saves as before.
        var store = MyPlayerPrefs.store;
        if (store != null && store.HasKey(key.Name)) store.SetInt(key.Name, 0);
    }
}
