/*
 * Checks the player's snake as a chain: how many segments it has, how it grows, how size tiers
 * change it and how segments follow the head's recorded path. Each test builds its own quiet
 * GameHarness, so no feed or rival can change the level behind its back. Apart from the first
 * test, which looks at the snake still waiting in the menu, they press Play before touching it.
 * From there they set levels directly or tap the developer key, step frames, and read the snake's
 * fields.
 */
using System.Numerics;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Arena;

public class SnakeChainTests
{
    [Fact]
    public void NewPlayerSnakeHasFourSegmentsOneUnitApartAlongMinusZAndReadsLv1()
    {
        using var g = new GameHarness(quiet: true);
        g.Step(); // the menu's first frame builds the snake; it waits for Play
        var p = g.Player;
        var head = p.Transform.Position;
        Assert.Equal(4, p._snakePart.Count);
        Assert.Same(p.tailRef, p._snakePart.Last!.Value);
        // Counting starts at 1 because the list leaves the head out: with the head at Z = 0 the
        // four segments sit at -1, -2, -3 and -4.
        int i = 1;
        foreach (var seg in p._snakePart)
        {
            var s = seg.Transform.Position;
            Assert.Equal(head.X, s.X, 4);
            Assert.Equal(head.Z - i, s.Z, 4);
            Assert.Same(p, seg.snakeBase);
            i++;
        }
        Assert.Equal("LV1", p._levelTMP.Text);
        Assert.Equal(22f, p.totalSpeed);
    }

    [Theory]
    [InlineData(4, 5, 1)]  // (4 + 1) is a multiple of 5: a segment
    [InlineData(5, 6, 0)]
    [InlineData(9, 10, 1)]
    [InlineData(10, 11, 0)]
    public void EatingGainsASegmentEveryFifthLevel(int start, int after, int gained)
    {
        using var g = new GameHarness(quiet: true, dev: true);
        g.Play();
        g.Player.upgradeLevel(start);
        // Read after upgradeLevel, so the difference measured below belongs to the single level
        // gained by the key, not to the jump to the start level.
        var before = g.Player._snakePart.Count;
        g.Tap(Key.L); // eats as the feed rule does
        Assert.Equal(after, g.Player.Level);
        Assert.Equal(before + gained, g.Player._snakePart.Count);
        Assert.Same(g.Player.tailRef, g.Player._snakePart.Last!.Value);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)] // L is a developer key: without --dev it does nothing
    public void TheLevelUpKeyWorksOnlyWithTheDeveloperKeys(bool dev, int level)
    {
        using var g = new GameHarness(quiet: true, dev: dev);
        g.Play();
        g.Tap(Key.L);
        g.Step();
        Assert.Equal(level, g.Player.Level);
    }

    [Fact]
    public void SegmentsStopAt26ButTheBounceStillPlays()
    {
        using var g = new GameHarness(quiet: true, dev: true);
        g.Play();
        // The loop ends only because AddBody lengthens the list while the game is running; it
        // relies on Play having been pressed and on the cap not being below 26.
        var p = g.Player;
        while (p._snakePart.Count < 26) p.AddBody();
        g.Seconds(2); // let the bounce wave of the last growth finish
        Assert.False(p.bounceBody);
        // Level 24 makes the next one 25, a multiple of 5, so a segment would be due on this
        // press. The count staying at 26 therefore shows the cap at work and not merely a level
        // that brings no growth.
        p.upgradeLevel(24);
        g.Tap(Key.L);
        Assert.Equal(25, p.Level);
        Assert.Equal(26, p._snakePart.Count);
        Assert.True(p.bounceBody);
        Assert.Same(p.tailRef, p._snakePart.Last!.Value);
    }

    [Fact]
    public void NoSegmentIsAddedOnceTheGameHasEnded()
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        // The flag is set by hand, without playing to an end. AddBody must then leave both the
        // list and the bounce alone, unlike at the 26 cap, where the bounce still starts.
        GameManager.instance!.isGameEnded = true;
        var before = g.Player._snakePart.Count;
        g.Player.AddBody();
        Assert.Equal(before, g.Player._snakePart.Count);
        Assert.False(g.Player.bounceBody);
    }

    /// <summary>
    /// The columns are the level reached, start speed, index of the active head and body look,
    /// uniform scale, and the camera's orthographic size.
    /// </summary>
    [Theory]
    [InlineData(50, 12f, 0, 1f, 16f)]       // below every tier: unchanged
    [InlineData(51, 14.5f, 1, 1.5f, 25f)]
    [InlineData(150, 18.5f, 1, 2f, 35f)]    // keeps the variant it had
    [InlineData(200, 23.5f, 2, 2.5f, 50f)]
    public void SizeTiersSetSpeedLookScaleAndCamera(int reach, float speed, int variant, float scale, float camera)
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        var p = g.Player;
        // Passes through a lower tier first, because level 150 sets no look of its own. For reach
        // 150 the snake takes the tier of level 51, variant 1, and must still show it afterwards;
        // for 200 it comes from the tier of 150.
        if (reach > 150) { p.upgradeLevel(150); p.checkHeadBody(); }
        else if (reach > 51) { p.upgradeLevel(51); p.checkHeadBody(); }
        // Stops one level short so that LevelUp itself makes the last step: for reach 51 the level
        // goes to 50, then LevelUp brings 51 and applies the tier.
        p.upgradeLevel(reach - 1);
        p.LevelUp(true);
        Assert.Equal(reach, p.Level);
        Assert.Equal(speed, p.startSpeed);
        Assert.Same(p.heads[variant].Transform, p.currentHead);
        for (int v = 0; v < 3; v++) Assert.Equal(v == variant, p.heads[v].GameObject.ActiveSelf);
        foreach (var seg in p._snakePart)
        {
            Assert.Same(seg.bodies[variant].Transform, seg.cuurentBodyPart);
            Assert.Equal(new Vector3(scale), seg.Transform.LocalScale);
        }
        Assert.Equal(new Vector3(scale), p.Transform.LocalScale);
        // Speed, look and scale hold right after LevelUp, but the camera size is checked after 1.1
        // seconds, when it must have settled.
        g.Seconds(1.1);
        Assert.Equal(camera, CameraManager.instance!.playerVCam!.OrthographicSize, 3);
    }

    [Fact]
    public void EveryLaterLevelUpReappliesTheTier()
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        var p = g.Player;
        p.upgradeLevel(50);
        p.LevelUp(true);
        // Level 51 has already set 14.5; this overwrites it. The next LevelUp reaches 52, which is
        // no tier boundary, and must still restore 14.5.
        p.startSpeed = 5f; // an upgrade call in between
        p.LevelUp(true);
        Assert.Equal(14.5f, p.startSpeed);
    }

    [Theory]
    [InlineData(30, 12f, 0f, 3)]
    [InlineData(30, 12f, 10f, 2)]
    [InlineData(60, 12f, 0f, 3)]
    [InlineData(60, 14.5f, 10f, 2)]
    [InlineData(160, 18.5f, 0f, 4)]
    [InlineData(160, 18.5f, 10f, 3)]
    [InlineData(250, 23.5f, 10f, 4)]
    public void SpacingDependsOnLevelAndPace(int level, float startSpeed, float bonus, int samples)
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        var p = g.Player;
        // Level, speed and bonus are written directly, so no LevelUp runs to replace the start
        // speed with its tier's value. At level 160 and speed 18.5 the gap is 4 path samples, and
        // a bonus of 10 shortens it to 3.
        p.Level = level;
        p.startSpeed = startSpeed;
        p._bonusSpeed = bonus;
        p.setDistance();
        Assert.Equal(samples, (int)p._bodyDistance);
    }

    [Fact]
    public void SegmentsChaseTheirPathSampleByAFixedFraction()
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        g.Seconds(2);
        var p = g.Player;
        // After a steady straight run every segment sits near its sample: index x 3 samples back.
        int i = 0;
        foreach (var seg in p._snakePart)
        {
            var sample = p._headPosPath[i * 3];
            // A distance below 1.2 is accepted instead of equality, since a segment trails the
            // sample it follows. Segment 2, for example, is compared with sample 6.
            Assert.True(Vector3.Distance(sample, seg.Transform.Position) < 1.2f, $"segment {i} lags its sample");
            i++;
        }
    }

    [Fact]
    public void AFrozenSnakeDoesNotMoveAndTheBouncePauses()
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        g.Seconds(1);
        var p = g.Player;
        p.AddBody();
        g.Step(2); // the wave starts
        p.stopTemp = true;
        var head = p.Transform.Position;
        // ToArray takes the positions now. A lazy Select would be evaluated at the comparison and
        // match itself even if the segments had moved.
        var segs = p._snakePart.Select(s => s.Transform.Position).ToArray();
        // The bounce state is recorded, not assumed, because the claim is that freezing leaves it
        // as it was.
        var bouncing = p.bounceBody;
        g.Seconds(1);
        Assert.Equal(head, p.Transform.Position);
        Assert.Equal(segs, p._snakePart.Select(s => s.Transform.Position).ToArray());
        Assert.Equal(bouncing, p.bounceBody);
        p.stopTemp = false;
        g.Seconds(0.5);
        Assert.NotEqual(head, p.Transform.Position);
    }

    [Fact]
    public void TheHeadPathIsBoundedInStorage()
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        g.Seconds(60);
        var path = g.Player._headPosPath;
        // Sixty seconds at 60 frames a second add about 3600 samples. Count passing 3000 while
        // Capacity stays within 1024 means Count includes samples that are no longer stored.
        Assert.True(path.Count > 3000);
        Assert.True(path.Capacity <= 1024);
        // The newest sample is the anchor's position.
        Assert.Equal(g.Player.pathAnchor.Position, path[0]);
    }
}
