using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// What the lucky wheel did in one world's run, for the run report: a service of the world, so it
/// outlives the wheel's scene and the level reloads.
/// </summary>
public sealed class WheelRecord
{
    public int opens;
    public int spins;
    public int claims;
    public int doubled;

    /// <summary>The piece the last spin landed on; null before the first.</summary>
    public int? lastPiece;

    public static WheelRecord Of(World world)
    {
        var r = world.GetService<WheelRecord>();
        if (r == null) world.SetService(r = new WheelRecord());
        return r;
    }

    /// <summary>The report's "wheel": the counts of this run and the eight totals as saved (their defaults when never opened).</summary>
    public static Dictionary<string, object?> Report(World world)
    {
        var r = world.GetService<WheelRecord>() ?? new WheelRecord();
        var store = world.GetService<KeyValueStore>();
        int Read(StoreKey key) => store != null ? key.ReadInt(store) : key.IntDefault;
        return new Dictionary<string, object?>
        {
            ["opens"] = r.opens,
            ["spins"] = r.spins,
            ["claims"] = r.claims,
            ["doubled"] = r.doubled,
            ["lastPiece"] = r.lastPiece,
            ["totals"] = new Dictionary<string, object?>
            {
                ["gold"] = Read(SaveKeys.totalGold),
                ["energy"] = Read(SaveKeys.totalEnergy),
                ["life"] = Read(SaveKeys.totalLife),
                ["money"] = Read(SaveKeys.totalMoney),
                ["gem1"] = Read(SaveKeys.totalGem1),
                ["gem2"] = Read(SaveKeys.totalGem2),
                ["gem3"] = Read(SaveKeys.totalGem3),
                ["gem4"] = Read(SaveKeys.totalGem4),
            },
        };
    }
}
