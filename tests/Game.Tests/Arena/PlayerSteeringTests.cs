/*
 * Checks how the player's snake turns and moves, by running the game in a GameHarness a fixed
 * number of steps at a time and reading the player's transform before and after. Stick input set
 * with Stick stays in force over later steps. The wall tests depend on order: the snake must first
 * reach the wall, then the heading is watched while the 0.3 s reset is pending.
 */
using System.Numerics;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Arena;

public class PlayerSteeringTests
{
    [Fact]
    public void WithTheStickReleasedTheSnakeRunsStraightAt22()
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        g.Seconds(0.5);
        var a = g.Player.Transform.Position;
        g.Step(60);
        var b = g.Player.Transform.Position;
        // Sixty steps are one second, so the distance along z is the speed itself; x must not
        // drift.
        Assert.Equal(22f, b.Z - a.Z, 2);
        Assert.Equal(a.X, b.X, 4);
    }

    [Fact]
    public void DiagonalStickTurnsTheHeadAtOnceTo45Degrees()
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        g.Seconds(0.2);
        g.Stick(0.7071f, 0.7071f);
        g.Step(2);
        var f = g.Player.Transform.Forward;
        Assert.Equal(0.7071f, f.X, 3);
        Assert.Equal(0f, f.Y, 4);
        Assert.Equal(0.7071f, f.Z, 3);
    }

    [Fact]
    public void JoystickRightIsWorldPlusX()
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        g.Seconds(0.2);
        var a = g.Player.Transform.Position;
        g.Stick(1, 0);
        g.Step(30);
        Assert.True(g.Player.Transform.Position.X - a.X > 5f);
    }

    [Fact]
    public void ATouchedWallReversesTheHeadingAndIgnoresTheStickFor03Seconds()
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        var p = g.Player;
        g.Stick(0, 1);
        g.Step(2);
        var before = p.Transform.Forward;
        var lastZ = p.Transform.Position.Z;
        // The contact comes in the physics phase; the mover of the same frame moves once more
        // along the old heading, then turns.
        for (int i = 0; i < 600 && !p._wallTouching; i++)
        {
            lastZ = p.Transform.Position.Z;
            g.Step();
        }
        Assert.True(p._wallTouching, "never reached the north wall");
        Assert.True(p.oneTime);
        Assert.True(p.Transform.Position.Z > lastZ, "no last move along the old heading");
        var after = p.Transform.Forward;
        Assert.Equal(-before.X, after.X, 4);
        Assert.Equal(-before.Z, after.Z, 4);
        // The stick still pushes north: ignored while the reset is pending.
        var turnedAt = g.World.Time;
        // Checking stops at 0.28 s, just inside the 0.3 s reset; the 0.1 s that follows carries
        // the run past its end, to about 0.38 s.
        while (g.World.Time < turnedAt + 0.28)
        {
            g.Step();
            Assert.Equal(after.Z, p.Transform.Forward.Z, 4);
        }
        g.Seconds(0.1);
        Assert.False(p._wallTouching);
        g.Step(2);
        Assert.True(p.Transform.Forward.Z > 0.99f, "steering resumes after the reset");
    }

    [Fact]
    public void ASecondWallContactWithinTheResetCausesNoSecondTurn()
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        var p = g.Player;
        g.Stick(0, 1);
        Assert.True(g.World.StepUntil(() => p._wallTouching, 600));
        var after = p.Transform.Forward;
        // Called directly, because the snake is already heading away from the wall. A second
        // reversal would point it north again and change the forward vector.
        p.OnCollideWall(); // another contact while the turn is pending
        g.Step(5);
        Assert.Equal(after, p.Transform.Forward);
    }

    [Fact]
    public void InTheBossPhaseTheStickIsIgnoredAndSpeedClosesOn60()
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        g.Seconds(0.2);
        var p = g.Player;
        p.END = true;
        var fwd = p.Transform.Forward;
        g.Stick(1, 0);
        var gap = 60f - p.startSpeed;
        g.Step(1);
        // The speed closes a fraction k of the remaining gap per step. With steps of 1/60 s, k is
        // 5/60, so 11/12 of the gap is left after one step and about 0.2% after all 71.
        var k = MathF.Min(1f, 5f * g.World.FixedDeltaTime);
        Assert.Equal(gap * (1 - k), 60f - p.startSpeed, 3);
        g.Step(70);
        Assert.Equal(fwd, p.Transform.Forward);
        Assert.True(60f - p.startSpeed < 0.1f);
    }
}
