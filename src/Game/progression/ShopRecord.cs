using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The skins the shop sold in one world's run, oldest first. A service of the world, so it outlives
/// the scene reloads between levels; the run report shows it.
/// </summary>
public sealed class ShopRecord
{
    /// <summary>Skins bought with coins or gems.</summary>
    public readonly List<int> bought = new();

    /// <summary>Skins unlocked by their last rewarded advertisement.</summary>
    public readonly List<int> adUnlocks = new();

    /// <summary>The world's record, made on first use.</summary>
    public static ShopRecord Of(World world)
    {
        var r = world.GetService<ShopRecord>();
        if (r == null) world.SetService(r = new ShopRecord());
        return r;
    }

    /// <summary>The report's "shop": owned skin indices and the selected one from the store, and this run's sales.</summary>
    public static Dictionary<string, object?> Report(World world)
    {
        var record = world.GetService<ShopRecord>();
        var shop = new Dictionary<string, object?>
        {
            ["bought"] = record?.bought.ToList() ?? new List<int>(),
            ["adUnlocks"] = record?.adUnlocks.ToList() ?? new List<int>(),
        };
        if (MyPlayerPrefs.store == null) return shop;
        var table = GameManager.instance?.playerData ?? PlayerData.Default;
        var owned = new List<int>();
        for (int i = 0; i < table.playerProfile.Length; i++)
            if (MyPlayerPrefs.getOwnPlayer(i) == 1) owned.Add(i);
        shop["owned"] = owned;
        shop["selected"] = MyPlayerPrefs.getSelectedPlayer;
        return shop;
    }
}
