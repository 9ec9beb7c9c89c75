using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The spilled feed and paint splash pools, one of each per skin: made with a world's first level
/// and kept across its reloads (see <see cref="ObjectPool.KeepAcrossLoads"/>), a world service.
/// </summary>
public sealed class ItemPoolSet
{
    private readonly PlayerProfile?[] _skins;

    public ItemPoolSet(PlayerProfile?[] skins, ObjectPool[] bodyFeed, ObjectPool[] paintFeed)
    {
        _skins = skins;
        this.bodyFeed = bodyFeed;
        this.paintFeed = paintFeed;
    }

    public ObjectPool[] bodyFeed { get; }
    public ObjectPool[] paintFeed { get; }

    /// <summary>Made for this skin table, and none of its pools destroyed since.</summary>
    public bool Fits(PlayerProfile?[] skins)
    {
        if (!ReferenceEquals(skins, _skins)) return false;
        foreach (var p in bodyFeed) if (p.IsDestroyed) return false;
        foreach (var p in paintFeed) if (p.IsDestroyed) return false;
        return true;
    }
}
