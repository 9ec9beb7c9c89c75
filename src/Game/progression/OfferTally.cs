using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// How many times each rewarded offer paid in one world's run, by offer class. A service of the
/// world, so it outlives the scene reloads; the run report reads it.
/// </summary>
public sealed class OfferTally
{
    private readonly SortedDictionary<string, int> _paid = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, int> paid => _paid;

    public int this[string offer] => _paid.TryGetValue(offer, out var n) ? n : 0;

    /// <summary>Counts one payout of <paramref name="offer"/> in the current world.</summary>
    public static void Paid(string offer)
    {
        if (World.Current is not { } world) return;
        var t = world.GetService<OfferTally>();
        if (t == null) world.SetService(t = new OfferTally());
        t._paid[offer] = t[offer] + 1;
    }

    public static OfferTally? Of(World world) => world.GetService<OfferTally>();
}
