using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The run report's upgrades and offers.</summary>
internal static class OfferReport
{
    /// <summary>Every offer class that pays for a watched advertisement, as the report lists them.</summary>
    public static readonly string[] OfferClasses =
    [
        nameof(FreeCoinsAdReward), nameof(CoinGiveRewrdAd), nameof(LevelRewardAd), nameof(MagnetRewardAd),
        nameof(SpeedRewardAd), nameof(UnlockItemWatchAd), nameof(CoinMulAd), nameof(CarRewardAd),
    ];

    /// <summary>
    /// Each upgrade's value and cash level from the store, and the mode its menu button last chose
    /// ("coins", "ad"; null when the scene has no button for it).
    /// </summary>
    public static Dictionary<string, object?> upgrades(GameplayManager? gp)
    {
        return new Dictionary<string, object?>
        {
            ["level"] = entry(MyPlayerPrefs.getPlayerStartLevel, MyPlayerPrefs.playerStartLevelCashLevel, button<LevelUpgrade>(gp)),
            ["magnet"] = entry(MyPlayerPrefs.getPlayerStartMagnet, MyPlayerPrefs.playerStartMagnetCashLevel, button<MagnetUpgrade>(gp)),
            ["speed"] = entry(Math.Round(MyPlayerPrefs.getPlayerStartSpeed, 3), MyPlayerPrefs.playerStartSpeedCashLevel, button<SpeedUpgrade>(gp)),
        };
    }

    public static Dictionary<string, object?> offers(World world)
    {
        var tally = OfferTally.Of(world);
        var paid = new Dictionary<string, object?>();
        foreach (var name in OfferClasses) paid[name] = tally?[name] ?? 0;
        return new Dictionary<string, object?>
        {
            ["freeCoinsAmount"] = FreeCoinsAdReward.amount(MyPlayerPrefs.getPlayerStartLevel, MyPlayerPrefs.getPlayerStartMagnet),
            ["paid"] = paid,
        };
    }

    private static Dictionary<string, object?> entry(object value, int cashLevel, UpgradeManager? button) => new()
    {
        ["value"] = value,
        ["cashLevel"] = cashLevel,
        ["mode"] = button?.mode,
    };

    private static T? button<T>(GameplayManager? gp) where T : UpgradeManager
    {
        if (gp == null) return null;
        foreach (var u in gp.upgradeManagers)
            if (u is T t && !t.IsDestroyed) return t;
        return null;
    }
}
