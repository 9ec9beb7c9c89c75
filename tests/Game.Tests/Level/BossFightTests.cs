/*
 * Checks the rival spawner, the boss phase and the fight that ends a level. OnlyThePlayer clears
 * the arena so that nothing disturbs a measurement, RunToBossPhase builds on it and plays on until
 * the phase turns to "boss", and MeetHeadOn then forces the contact that decides the fight by
 * level. Fight and Boss go through the current GameplayManager, so they need a harness that has
 * started play. Spawner tests stop after OnlyThePlayer, because RunToBossPhase also takes the
 * spawn points away.
 */
using System.Numerics;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Level;

public class BossFightTests
{
    private static BossFightmanager Fight => GameplayManager.instance!.bossFightManager!;
    private static BossSnake Boss => Fight.bossSnakle!;

    /// <summary>
    /// Takes as spawned whatever rival has joined snakesBases without belonging to enemySnake, the
    /// scene's own rivals. The result is a snapshot, so call it again after more steps.
    /// </summary>
    private static List<Enemy> Spawned() =>
        Fight.snakesBases.OfType<Enemy>().Where(e => !Fight.enemySnake.Contains(e)).ToList();

    /// <summary>No rivals and no feed: only the spawner and the player are at work.</summary>
    private static void OnlyThePlayer()
    {
        // The rivals are switched off but stay in enemySnake, which keeps them out of what Spawned
        // returns.
        foreach (var e in Fight.enemySnake) e.GameObject.SetActive(false);
        GameplayManager.instance!.gameItemParent!.SetActive(false);
    }

    /// <summary>To the boss phase with nobody in the arena to end the level early.</summary>
    private static void RunToBossPhase(GameHarness g)
    {
        OnlyThePlayer();
        // Without spawn points no new rival can appear during the long wait, and so none can eat
        // the player before the boss comes.
        Fight.enemySpawnPoints = Array.Empty<Transform>();
        g.Seconds(75);
        // The 75 seconds cover most of the way and the polling finds the exact step, so the caller
        // resumes right as the phase begins.
        Assert.True(g.World.StepUntil(() => GameplayManager.instance!.phase == "boss", 300), "the boss phase never began");
    }

    /// <summary>
    /// The boss starts at 500 and gains 100 for each cleared level, so three cleared levels give
    /// 800.
    /// </summary>
    [Theory]
    [InlineData(0, 500)]
    [InlineData(3, 800)]
    public void TheBossTakesItsLevelFromTheStartAndBuilds76Elements(int cleared, int level)
    {
        using var g = new GameHarness(prepareSave: s => s.SetInt("thisLevel", cleared));
        g.Play();
        Assert.Equal(level, Fight.bossLevel);
        Assert.Equal(9, Fight.snakesBases.Count);
        // The player is the last of the nine snakes registered at the start.
        Assert.Same(g.Player, Fight.snakesBases[^1]);
        RunToBossPhase(g);
        // The fight starts long before the body is complete: the level must already hold.
        Assert.Equal(level, Boss.Level);
        Assert.Equal("LV" + level, Boss._levelTMP.Text);
        Assert.True(Boss._snakePart.Count < 76);

        g.Seconds(8);
        Assert.Equal(76, Boss._snakePart.Count);
        // The tail must still close the chain after the body elements have been added one after
        // another.
        Assert.Same(Boss.tailRef, Boss._snakePart.Last!.Value);
        Assert.All(Boss._snakePart, s => Assert.Same(Boss.bossMaterial, s.bodies[0].Material));
        Assert.Equal(level, Boss.Level);
    }

    [Fact]
    public void InTheBossPhaseTheBossChargesAtThePlayersStartPointAndStaysThere()
    {
        using var g = new GameHarness();
        g.Play();
        RunToBossPhase(g);
        var p = g.Player;
        p.stopTemp = true; // out of the boss's way
        // Thirty units to the side: the boss charges at the start point and not at the player, so
        // it must pass without contact.
        p.Transform.Position = Fight.playerStartPoint!.Position + new Vector3(-30f, 0, 0);
        var target = Fight.playerStartPoint.Position;
        Assert.Equal(target, Boss.target);

        g.Seconds(11);
        Assert.True(Vector3.Distance(target, Boss.Transform.Position) < 0.1f, "the boss did not reach the player's start point");
        // By now the boss has come up to its top speed of about 60, which the range allows it to
        // approach from below.
        Assert.InRange(Boss.startSpeed, 59.5f, 60f);
        var forward = Boss.Transform.Forward;
        // The charge runs towards negative Z, so a forward Z near -1 means that it faces where it
        // went.
        Assert.True(forward.Z < -0.99f, "the boss faces along its charge");
        // Two more seconds show that it holds the point instead of overshooting or turning to the
        // player.
        g.Seconds(2);
        Assert.True(Vector3.Distance(target, Boss.Transform.Position) < 0.1f);
        Assert.False(Boss.isDead);
    }

    [Theory]
    [InlineData(1099, true)]
    [InlineData(1100, false)] // boss level 500 + 600
    public void TheSpawnerAddsRivalsOnlyWhileThePlayerIsBelowTheBossLevelPlus600(int playerLevel, bool spawns)
    {
        using var g = new GameHarness();
        g.Play();
        OnlyThePlayer();
        var p = g.Player;
        p.stopTemp = true;
        p.upgradeLevel(playerLevel);
        g.Seconds(12);
        // The pool's count and the list of joined rivals are checked apart, because a rival leaves
        // the pool before it is entered in snakesBases.
        Assert.Equal(spawns, Fight.enemyPool!.CountSpawned > 0);
        Assert.Equal(spawns, Spawned().Count > 0);
    }

    [Fact]
    public void ASpawnedRivalJoinsTenLevelsAboveThePlayerWithItsScorePlus30AndOneTail()
    {
        using var g = new GameHarness();
        g.Play();
        OnlyThePlayer();
        var p = g.Player;
        p.stopTemp = true;
        p.upgradeLevel(30);
        p.playerScore = 70;
        var pool = Fight.enemyPool!;
        // Catches the rival between leaving the pool and joining the fight, when it can be found
        // only under snakeParent.
        Assert.True(g.World.StepUntil(() => pool.CountSpawned == 1, 200));
        // Single also fails the test if a second unknown rival is there.
        var joined = Fight.snakeParent!.GetComponentsInChildren<Enemy>().Single(e => !Fight.enemySnake.Contains(e));
        g.Step(2);
        joined.stopTemp = true; // no feed on the way while it is set up

        Assert.True(g.World.StepUntil(() => Fight.snakesBases.Contains(joined), 200));
        // The player's level 30 plus 10; its score of 70 plus 30 gives the 100 below.
        Assert.Equal(40, joined.Level);
        Assert.Equal("LV40", joined._levelTMP.Text);
        Assert.Equal(100, joined.playerScore);
        Assert.Same(joined.tailRef, joined._snakePart.Last!.Value);
        // The tail is the one part without a spawner. It is taken off the count on the next line,
        // which leaves 5 to 14 body parts.
        Assert.Equal(1, joined._snakePart.Count(s => s.spawner == null));
        Assert.InRange(joined._snakePart.Count - 1, 5, 14);
        // The last spawn point is left out on purpose: a rival starting there would be an error.
        Assert.Contains(Fight.enemySpawnPoints.Take(Fight.enemySpawnPoints.Length - 1), t => t.Position == joined.startPoint);
    }

    [Theory]
    [InlineData(40, 20f)]
    [InlineData(100, 40f)]
    [InlineData(200, 60f)]
    public void ASpawnedRivalAppearsFartherFromThePlayerThanTheLevelsDistance(int playerLevel, float distance)
    {
        using var g = new GameHarness();
        g.Play();
        OnlyThePlayer();
        var p = g.Player;
        p.stopTemp = true;
        p.upgradeLevel(playerLevel);
        // On the first spawn point: its neighbours are 38 units away, the opposite side 100.
        p.Transform.Position = Fight.enemySpawnPoints[0].Position;
        Assert.Equal(distance, Fight.getDistance());
        // Long enough for several rivals, since a single one could be far away by chance.
        g.Seconds(40);
        var spawned = Spawned();
        Assert.True(spawned.Count >= 4, $"only {spawned.Count} rivals spawned");
        // Measured from startPoint, where the rival appeared, because it has moved since. The
        // comparison is strict: exactly the distance is too near.
        Assert.All(spawned, e => Assert.True(Vector3.Distance(e.startPoint, p.Transform.Position) > distance,
            $"a rival appeared {Vector3.Distance(e.startPoint, p.Transform.Position)} from the player"));
        var last = Fight.enemySpawnPoints[^1].Position;
        Assert.DoesNotContain(spawned, e => e.startPoint == last);
    }

    // ---- the fight itself, decided by the contact rules ----

    private static void MeetHeadOn(GameHarness g)
    {
        var p = g.Player;
        var forward = p.Transform.Forward;
        // Puts the boss 2.5 units in front of the player and turned towards it, so that the heads
        // meet within the three steps and the levels alone decide who is eaten.
        Boss.Transform.SetPositionAndRotation(p.Transform.Position + forward * 2.5f, MathUtil.LookRotation(-forward, Vector3.UnitY));
        g.Step(3);
    }

    [Fact]
    public void APlayerAboveTheBossEatsItAndClearsTheLevel()
    {
        using var g = new GameHarness();
        g.Play();
        // Far above the boss's 500, so the contact goes the player's way.
        g.Player.upgradeLevel(2000);
        RunToBossPhase(g);
        MeetHeadOn(g);
        Assert.True(Boss.isDead, "the boss was not eaten");
        Assert.False(g.Player.isDead);
        Assert.False(Boss.main.ActiveSelf);

        // The board must wait about three seconds after the kill: not yet there at 2.9, there at
        // 3.2.
        g.Seconds(2.9);
        Assert.NotEqual("result", GameplayManager.instance!.phase);
        g.Seconds(0.3);
        Assert.Equal("result", GameplayManager.instance.phase);
        Assert.Equal(1, MyPlayerPrefs.currentLevel);
        Assert.Equal(1000, GameplayManager.instance.baseReward);
    }

    [Fact]
    public void ABossAboveThePlayerEatsItTheCameraFollowsTheBossAndTheLevelStays()
    {
        using var g = new GameHarness();
        g.Play();
        g.Player.upgradeLevel(100);
        RunToBossPhase(g);
        MeetHeadOn(g);
        var p = g.Player;
        Assert.True(p.isDead, "the player was not eaten");
        Assert.True(p.killedByBoss);
        Assert.False(Boss.isDead);
        // The camera target now hangs under the boss, so the view goes on with the winner instead
        // of staying at the dead player.
        Assert.Same(Boss.Transform, Fight.cameraTarget!.Parent);

        g.Seconds(2.9);
        Assert.NotEqual("result", GameplayManager.instance!.phase);
        g.Seconds(0.3);
        Assert.Equal("result", GameplayManager.instance.phase);
        // A defeat leaves the saved level at 0 and pays 700, where the win pays 1000.
        Assert.Equal(0, MyPlayerPrefs.currentLevel);
        Assert.Equal(700, GameplayManager.instance.baseReward);
    }
}
