using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// Fills the scene's pools to what a level uses at its busiest, while the scene is built, so play
/// itself creates no objects (a clone is a whole object tree, and the garbage it leaves costs
/// collections mid-level).
/// </summary>
public static class PoolWarmup
{
    /// <summary>
    /// A chain holds at most 25 grown segments plus the starting ones; a rival far from the player
    /// is still spilling its last body piece by piece while it grows its next one.
    /// </summary>
    public const int SegmentsPerSnake = 56;
    /// <summary>Markers last 1.5 s; a head grinding along a body drops one per segment it meets.</summary>
    public const int HitMarkersPerSnake = 24;
    /// <summary>
    /// Paint splashes last 2 s under the eater's body container: a head feasting on a spilled body
    /// can leave up to a pool's worth.
    /// </summary>
    public const int SplashesPerSnake = FeedContent.PaintPrewarm;
    /// <summary>Rivals that join during play and are out at the same time.</summary>
    public const int JoiningRivals = 8;
    /// <summary>
    /// Every bite, spilled item and splash keeps a timer running: a head feasting on a big spill
    /// had about 1,060 pending at once.
    /// </summary>
    public const int PendingCalls = 2048;
    /// <summary>Contacts at once: heads and mouths in a big spill reached 320.</summary>
    public const int ContactPairs = 1024;
    /// <summary>Spinning items made past the pools' warm sizes (a pool that still grows).</summary>
    public const int SpareSpins = 128;

    public static void Run(Scene scene, BossFightmanager boss)
    {
        boss.World.Delayed.Reserve(PendingCalls);
        boss.World.Physics.ReservePairs(ContactPairs);
        // Every spinning item the pools hold may be out at once.
        var spinners = new List<Rotate>();
        foreach (var root in scene.RootObjects) root.GetComponentsInChildren(spinners, includeInactive: true);
        boss.World.Spins.Reserve(spinners.Count + SpareSpins);
        boss.enemyPool?.Prewarm(Math.Max(0, JoiningRivals - boss.enemyPool.CountCreated));
        // Joining rivals are parented under the arena's snake container.
        boss.snakeParent?.Transform.EnsureChildCapacity(boss.snakeParent.Transform.ChildCount + BossFightmanager.JoinersPerLevel);
        var snakes = new List<SnakeBase>();
        foreach (var root in scene.RootObjects) root.GetComponentsInChildren(snakes, includeInactive: true);
        // The snakes' segments and markers, two thirds of the scene's objects, are made over the
        // menu's first frames rather than all in the reload's one.
        var filler = boss.GameObject.AddComponent<PoolFiller>();
        foreach (var snake in snakes)
        {
            filler.add(snake.bodyPartPool, snake is BossSnake ? BossSnake.BodySegments + 1 : SegmentsPerSnake);
            filler.add(snake.hitPartPool, HitMarkersPerSnake);
            if (snake.hitPartPool != null) snake.hitPartPool.Limit = HitMarkersPerSnake;
            snake.hitPart.EnsureCapacity(HitMarkersPerSnake); // the markers out, at most the pool's limit
            snake.MakeBodyParents();
            snake.bodyParent.EnsureChildCapacity(SegmentsPerSnake + HitMarkersPerSnake + SplashesPerSnake + 8);
            snake.bodyFeedParent.EnsureChildCapacity(FeedContent.SpilledPrewarm);
            snake.crownPos?.EnsureChildCapacity(1); // the leader's crown rides on it
            // Here rather than in the scene's own pass at the end: the spare tails are made in
            // this order, among the snakes' other objects.
            snake.World.Prepare(snake.GameObject);
            // Head looks of the other tiers and the magnet aura are built switched off: their
            // animations would otherwise be made the first time they are switched on in play.
            foreach (var anim in snake.GameObject.GetComponentsInChildren<TweenAnimation>(includeInactive: true))
                if (anim.Prebuild) anim.BuildAhead();
        }
    }
}
