using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The hash a replay's checksums compare: the level's phase and outcome, every snake's place,
/// level and death, the balances and levels cleared, and where the game's random source stands.
/// FNV-1a over the values' bits, so it is the same in every process.
/// </summary>
public static class ReplayChecksum
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        using var _ = world.Enter();
        ulong h = Offset;
        h = Mix(h, world.Rand.Seed);
        h = Mix(h, world.Rand.Draws);
        var gp = GameplayManager.instance;
        h = Mix(h, gp?.phase);
        h = Mix(h, gp?.outcome);
        if (gp?.bossFightManager is { } bf)
        {
            foreach (var s in bf.snakesBases)
            {
                var p = s.Transform.Position;
                h = Mix(h, BitConverter.SingleToInt32Bits(p.X));
                h = Mix(h, BitConverter.SingleToInt32Bits(p.Y));
                h = Mix(h, BitConverter.SingleToInt32Bits(p.Z));
                h = Mix(h, s.Level);
                h = Mix(h, s.isDead ? 1 : 0);
            }
        }
        if (MyPlayerPrefs.store != null)
        {
            h = Mix(h, MyPlayerPrefs.getCoins());
            h = Mix(h, MyPlayerPrefs.totalOwnGems);
            h = Mix(h, MyPlayerPrefs.currentLevel);
        }
        return Mix(h, GameBootstrap.levelsCompleted);
    }

    private static ulong Mix(ulong h, long v)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= (byte)(v >> (8 * i));
            h *= Prime;
        }
        return h;
    }

    private static ulong Mix(ulong h, string? s)
    {
        if (s == null) return Mix(h, -1);
        foreach (var c in s) h = Mix(h, c);
        return Mix(h, s.Length);
    }
}
