using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Bench;

/// <summary>
/// Keeps a stress arena at full load for as long as it is measured: every snake wears the shield,
/// so no head eats another and the player lives on, and an eaten item is back on the floor before
/// the frame runs instead of waiting its turn in its field (one a frame), so the feed stays as dense
/// as it was built.
/// </summary>
internal sealed class StressKeeper : IFrameSystem
{
    private readonly List<FindRandomPoint> _fields = new();

    public void Step(World world)
    {
        var gp = GameplayManager.instance;
        if (gp?.phase != "arena") return;
        if (gp.playerSnake is { } p) p.isInvinsible = true;
        if (gp.bossFightManager is { } boss)
            foreach (var s in boss.snakesBases)
                if (s != null) s.isInvinsible = true;
        if (_fields.Count == 0 && gp.gameItemParent?.Transform.Parent is { } arena)
            arena.GameObject.GetComponentsInChildren(_fields, includeInactive: true);
        foreach (var f in _fields)
        {
            if (!f.isReady) continue;
            while (f.eatFeed.Count > 0)
            {
                var item = f.eatFeed[^1];
                f.eatFeed.RemoveAt(f.eatFeed.Count - 1);
                if (item != null && !item.IsDestroyed) f.placeFeed(item);
            }
        }
    }
}
