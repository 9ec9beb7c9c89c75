/*
 * Checks the rival snakes: how they are built, how fast they run, how they turn at walls, and how
 * they come back after being eaten. Tests use either a rival from the arena's own list or one
 * built by Stray, and call Alone to silence the rest so that only the chosen rival acts. Headings
 * are set in three places at once, the rotation, moveDir and movementDirection, because steering
 * works from the vectors. The comeback tests kill a rival by setting clearHead and then calling
 * Die, in that order.
 */
using System.Numerics;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Arena;

public class RivalTests
{
    /// <summary>
    /// Looked up on each use, not stored, so it follows the GameplayManager of the harness the
    /// current test has built.
    /// </summary>
    private static BossFightmanager Fight => GameplayManager.instance!.bossFightManager!;

    /// <summary>Only this rival and the player in an arena without feed or newcomers, so nothing else changes levels or bodies.</summary>
    internal static void Alone(Enemy? keep)
    {
        // A rival made by Stray is not one the loop needs to find: with no match in the list, or
        // with null, the arena's whole set is switched off.
        foreach (var e in Fight.enemySnake)
            if (e != keep) e.GameObject.SetActive(false);
        Fight.enemySpawnPoints = Array.Empty<Transform>();
        GameplayManager.instance!.gameItemParent!.SetActive(false);
    }

    /// <summary>A rival built where no item and no wall is near.</summary>
    private static Enemy Stray(GameHarness g, Vector3 at, Vector3 heading)
    {
        var rival = SnakeModels.BuildSnake<Enemy>(g.World, "Stray", at);
        rival.Transform.Rotation = MathUtil.LookRotation(heading, Vector3.UnitY);
        // One frame runs before the rival is handed over, so its level, name and body can be read
        // straight away.
        g.Step();
        return rival;
    }

    // A bump off a bigger body turns the rival round, towards the wall it was leaving; the wall's
    // contact begins inside that turn's window. Once the window ends it must still turn back, on
    // whichever side of the arena, rather than run on through the wall.
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    public void ARivalBumpedTowardsAWallItIsAlreadyNearTurnsBackAtTheWall(float outX, float outZ)
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        var outward = new Vector3(outX, 0, outZ);
        var inward = -outward;
        var rival = Stray(g, new Vector3(0, 0.6f, 0), inward);
        Alone(rival);
        g.Seconds(0.5); // under way
        var edge = Game.Arena.HalfSize;
        // Starts 2.5 units inside the edge, facing the middle. At 20 units a second the 0.3 s turn
        // window covers up to 6 units, so the wall is reached before the window closes.
        rival.Transform.SetPositionAndRotation(new Vector3(0, 0.6f, 0) + outward * (edge - 2.5f), MathUtil.LookRotation(inward, Vector3.UnitY));
        // Both vectors must agree with the new rotation, or the next frame would steer by the old
        // heading.
        rival.moveDir = rival.movementDirection = new Vector2(inward.X, inward.Z);
        g.Step();
        rival.OnCollideWall(); // the bump

        var deepest = 0f;
        for (int i = 0; i < 120; i++)
        {
            g.Step();
            // The dot product with the outward direction gives the distance towards the tested
            // wall whichever side it is on: at z = -48 with outward (0, 0, -1) it is 48. The
            // largest value is kept, as the rival may already be back inside when the loop ends.
            deepest = MathF.Max(deepest, Vector3.Dot(rival.Transform.Position, outward));
        }
        Assert.True(deepest < edge + Game.Arena.WallThickness, $"went {deepest:0.0} out, past the wall at {edge}");
        Assert.True(Vector3.Dot(rival.Transform.Position, outward) < edge, "not back inside the arena");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(25)]
    public void ARivalBuildsAtLv1WithATailAndThreeSegmentsWhateverThePlayersStartLevel(int storedStartLevel)
    {
        // The save is filled before the game starts; the player takes its level from it, while the
        // rival is expected to ignore it.
        using var g = new GameHarness(prepareSave: s => s.SetInt("playerStartLevel", storedStartLevel));
        g.Step();
        Assert.Equal(storedStartLevel, g.Player.Level);
        var rival = Stray(g, new Vector3(0, 0.6f, -300f), Vector3.UnitX);

        Assert.Equal(1, rival.Level);
        Assert.Equal("LV1", rival._levelTMP.Text);
        Assert.Equal(4, rival._snakePart.Count);
        Assert.Same(rival.tailRef, rival._snakePart.Last!.Value);
        Assert.Contains(rival.playerName, new[] { "ALAN", "ALEX", "PANDA", "JERRY", "TOMMY", "SAD", "HAPPY" });
        Assert.Equal(new Vector3(0, 0.6f, -300f), rival.startPoint);
        Assert.Equal(8, Fight.enemySnake.Length);
        Assert.All(Fight.enemySnake, e => Assert.Equal(4, e._snakePart.Count));
    }

    [Theory]
    [InlineData(12f, 20f)] // the defaults: 20 against the player's 22
    [InlineData(14f, 22f)]
    public void ARivalRunsStraightAtTheStoredStartSpeedMinusTwoPlusTen(float storedSpeed, float expected)
    {
        using var g = new GameHarness(prepareSave: s => s.SetFloat("playerStartSpeed", storedSpeed));
        g.Play();
        var rival = Stray(g, new Vector3(0, 0.6f, -300f), Vector3.UnitX);
        g.Seconds(0.5);
        var a = rival.Transform.Position;
        g.Step(60);
        var b = rival.Transform.Position;
        // Sixty frames are one second, so the distance is the speed: 12 - 2 + 10 = 20, and 14 - 2
        // + 10 = 22.
        Assert.Equal(expected, b.X - a.X, 2);
        Assert.Equal(a.Z, b.Z, 4);
    }

    [Fact]
    public void AfterTouchingAWallARivalFacesBackAtOnceKeepsItFor03SecondsThenSteersOn()
    {
        using var g = new GameHarness();
        g.Play();
        var rival = Fight.enemySnake[0];
        Alone(rival);
        rival.Transform.SetPositionAndRotation(new Vector3(50f, 0.6f, 0f), MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY));
        rival.moveDir = new Vector2(1f, 0f);
        rival.movementDirection = new Vector2(1f, 0f);
        Assert.True(g.World.StepUntil(() => rival._wallTouching, 120), "never reached the east wall");

        Assert.True(rival.oneTime);
        Assert.Equal(-1f, rival.Transform.Forward.X, 4);
        // moveDir flips at the contact, while movementDirection only drifts towards it; the last
        // checks read that smoothed vector.
        Assert.Equal(new Vector2(-1f, 0f), rival.moveDir);
        var turnedAt = g.World.Time;
        while (g.World.Time < turnedAt + 0.28)
        {
            g.Step();
            Assert.Equal(-1f, rival.Transform.Forward.X, 4);
        }
        g.Seconds(0.1);
        Assert.False(rival._wallTouching);
        // Steering follows the smoothed heading again, which has crossed over to -x meanwhile.
        g.Step();
        var m = Vector2.Normalize(rival.movementDirection);
        // The heading is a 2D vector on the ground, so its Y is compared with the world's Z.
        Assert.Equal(m.X, rival.Transform.Forward.X, 3);
        Assert.Equal(m.Y, rival.Transform.Forward.Z, 3);
        Assert.True(m.X < 0f);
    }

    // A second death reuses the first comeback's run: it must start again from its beginning.
    [Theory]
    [InlineData(40, 100, 30, 130, "LV30", 1)]
    [InlineData(4, 0, -6, 30, "LV-6", 1)]
    [InlineData(40, 100, 30, 130, "LV30", 2)]
    public void AnEatenRivalComesBackAfter5SecondsAtAFixedStartWithTheLevelAndScoreOfThePlayer(
        int playerLevel, int playerScore, int level, int score, string label, int deaths)
    {
        using var g = new GameHarness();
        g.Play();
        var rival = Fight.enemySnake[3];
        Alone(rival);
        var p = g.Player;
        p.stopTemp = true;
        // The comeback takes the player's level less 10 and score plus 30: 40 and 100 give 30 and
        // 130, while 4 and 0 give -6 and 30. The level is not held at a lower bound.
        p.upgradeLevel(playerLevel);
        p.playerScore = playerScore;
        g.Seconds(1);
        rival.upgradeLevel(60);
        rival.checkHeadBody(); // a size-tier speed that the respawn undoes

        for (int death = 0; death < deaths; death++)
            EatAndAwaitComeback(g, rival, level, score, label);
    }

    private static void EatAndAwaitComeback(GameHarness g, Enemy rival, int level, int score, string label)
    {
        // What the head rule does to a snake it eats.
        rival.clearHead = true;
        rival.Die();
        Assert.True(rival.stopTemp);
        Assert.False(rival.main.ActiveSelf);

        // Brackets the five seconds: still dead at 4.95 s, alive within the next ten steps.
        g.Seconds(4.95);
        Assert.True(rival.isDead);
        Assert.True(g.World.StepUntil(() => !rival.isDead, 10));
        // Any of the arena's start points will do, so the test looks for one that matches within
        // 0.01.
        Assert.Contains(Fight.enemySnake, e => Vector3.Distance(e.startPoint, rival.Transform.Position) < 0.01f);
        Assert.True(rival.main.ActiveSelf);
        Assert.False(rival.stopTemp);
        Assert.Equal(level, rival.Level);
        Assert.Equal(label, rival._levelTMP.Text);
        Assert.Equal(score, rival.playerScore);
        // The stored start speed of 12 less 2, which shows that the speed from the size tier is
        // gone.
        Assert.Equal(10f, rival.startSpeed);

        rival.stopTemp = true; // it must not run into the player's head while the body grows
        g.Seconds(3);
        Assert.InRange(rival._snakePart.Count, 16, 25);
        Assert.Same(rival.tailRef, rival._snakePart.Last!.Value);
        Assert.Equal(1, rival._snakePart.Count(s => s.spawner == null));
        Assert.All(rival._snakePart, s => Assert.Same(rival, s.snakeBase));
        Assert.False(rival.isDead);
    }

    [Fact]
    public void ARivalEatenJustBeforeItsArenaIsSwitchedOffStaysDead()
    {
        using var g = new GameHarness();
        g.Play();
        var rival = Fight.enemySnake[1];
        Alone(rival);
        g.Seconds(0.5);
        rival.clearHead = true;
        rival.Die();
        g.Seconds(1);
        // Switched off one second into the five-second wait. The six seconds off would cover the
        // remainder, so a rival still dead after the switch back on shows that the pending
        // comeback was dropped, not just delayed.
        Fight.snakeParent!.SetActive(false);
        g.Seconds(6);
        Fight.snakeParent.SetActive(true);
        g.Seconds(1);
        Assert.True(rival.isDead);
        Assert.False(rival.main.ActiveSelf);
    }
}
