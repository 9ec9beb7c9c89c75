/*
 * Checks pools on both sides of a level build. One test spawns feed and a splash, reloads, and
 * looks for the same pool objects and clones through the new gameplay manager. The other counts
 * the snakes' pools right after the build and again a second later, adding free and spawned clones
 * so that segments in use count too.
 */
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game.Tests.Scenes;

/// <summary>
/// What a level's reload builds again and what it keeps: the spilled feed and splash pools stay
/// with every clone back in them, the snakes' pools fill over the menu's first frames.
/// </summary>
public sealed class LevelReloadTests
{
    /// <summary>
    /// The new scene is looked at only after a frame has run. Callers must read g.Gameplay again
    /// afterwards, since the reload replaces that object.
    /// </summary>
    private static void Reload(GameHarness g)
    {
        g.World.Scenes.LoadScene(GameScene.Name);
        g.Step();
    }

    [Fact]
    public void The_spilled_feed_and_splash_pools_outlive_the_reload_with_every_clone_back_and_forgetting_its_eater()
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        var gp = g.Gameplay;
        var feed = gp.bodyFeed[3];
        var paint = gp.paintFeed[3];
        // Counted before the spawns below, so equal totals at the end show that neither those
        // spawns nor the reload made a new clone.
        int feedMade = feed.CountCreated, paintMade = paint.CountCreated;
        var rival = gp.bossFightManager!.enemySnake[0];
        var items = new List<GameItem>();
        for (int i = 0; i < 5; i++)
        {
            var item = feed.Spawn<GameItem>(new Vector3(i, 0, 40), Quaternion.Identity, g.Player.bodyFeedParent)!;
            item.bodyPart = feed;
            item.SetMaterial(3);
            item.OnGenerate(rival.snakeHead!); // blocks the rival, as a bite's spill does
            items.Add(item);
        }
        var splash = paint.Spawn(new Vector3(0, 0.1f, 40), Quaternion.Identity, g.Player.bodyParent)!;
        splash.GetComponent<Effect>()!.initialize(paint, 2f);
        g.Step();

        Reload(g);

        var next = g.Gameplay;
        Assert.NotSame(gp, next);
        Assert.Same(feed, next.bodyFeed[3]);
        Assert.Same(paint, next.paintFeed[3]);
        Assert.Equal(feedMade, feed.CountCreated);
        Assert.Equal(paintMade, paint.CountCreated);
        Assert.Equal(0, feed.CountSpawned);
        Assert.Equal(0, paint.CountSpawned);
        // OnGenerate tied these clones to a rival of the old level. That tie must be gone, or a
        // reused clone would still refer to a snake that no longer plays.
        foreach (var item in items)
        {
            Assert.False(item.IsDestroyed);
            Assert.Null(item.currentCutFeedHead);
            Assert.False(item.eatInTime);
        }
        Assert.False(splash.IsDestroyed);
        Assert.Equal(0, g.World.Log.ExceptionsCaught);
        Assert.DoesNotContain(g.World.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_snakes_pools_fill_to_their_warm_sizes_within_the_menus_first_second()
    {
        using var g = new GameHarness();
        var snakes = new List<SnakeBase> { g.Player };
        snakes.AddRange(g.Gameplay.bossFightManager!.enemySnake);
        // Right after the build: far from full, so the reload's frame made few of them.
        Assert.Contains(snakes, s => s.bodyPartPool.CountFree + s.bodyPartPool.CountSpawned < PoolWarmup.SegmentsPerSnake);

        g.Seconds(1);

        foreach (var s in snakes)
        {
            Assert.Equal(PoolWarmup.SegmentsPerSnake, s.bodyPartPool.CountFree + s.bodyPartPool.CountSpawned);
            Assert.Equal(PoolWarmup.HitMarkersPerSnake, s.hitPartPool!.CountFree + s.hitPartPool.CountSpawned);
        }
        var boss = g.Gameplay.bossFightManager!.bossSnakle!;
        // The boss fills to its own size, one more than its body segments, not to
        // SegmentsPerSnake.
        Assert.Equal(BossSnake.BodySegments + 1, boss.bodyPartPool.CountFree + boss.bodyPartPool.CountSpawned);
    }
}
