/*
 * Plays out the timed effects on a snake's body: speed, magnet and shield pickups, death, cuts by
 * a bite, revival and the boss-phase body. The tests place snakes by hand at Contact.Offsite, set
 * their levels to decide who wins a contact, and step once so that the contact is resolved. They
 * then move the other snake away before waiting, since a head left in place could bite or eat
 * again. Timings are read in game seconds at 60 steps per second, so most waits sit close to the
 * limit they check.
 */
using System.Numerics;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Arena;

public class PowerUpDeathTests
{
    /// <summary>Steps frame by frame until the condition holds; the game seconds it took.</summary>
    private static double SecondsUntil(GameHarness g, Func<bool> done, double limit)
    {
        var t0 = g.World.Time;
        // Turns the limit into steps with two to spare, so 8 s allows 482. StepUntil returns false
        // when they run out, which fails the test instead of returning a misleading time.
        Assert.True(g.World.StepUntil(done, (int)(limit * 60) + 2), "never happened");
        return g.World.Time - t0;
    }

    [Fact]
    public void ASecondSpeedPickupResetsTheSharedCountdownWhichBothCountDownTogether()
    {
        using var g = new GameHarness();
        g.Step();
        var p = g.Player;
        var loop = AudioManager.instance!.speedPickLoop!;
        p.startSpeedEffect();
        g.Step(2);
        Assert.Equal(10f, p._bonusSpeed);
        Assert.True(p.snakeHead!._boostFX!.ActiveSelf);
        g.Seconds(2);

        p.startSpeedEffect();
        g.Step(2);
        // A restarted timer has lost at most three ticks of 1/60 s here. Had the second pickup
        // left the old countdown alone, more than two seconds would already be missing.
        Assert.InRange(p.speedTimer, 7.5f - 3.5f / 60f, 7.5f);
        // Sampled on every frame inside the condition, because a bonus that rose to 20 and fell
        // back would not show in the final state.
        var bonusStayed = true;
        var took = SecondsUntil(g, () =>
        {
            if (p._bonusSpeed != 0f && p._bonusSpeed != 10f) bonusStayed = false;
            return p._bonusSpeed == 0f;
        }, 8);
        Assert.True(bonusStayed, "the bonus stacked");
        // Half of 7.5 s is 3.75 s, less the two steps already taken. A single countdown would need
        // about twice as long and fall outside the range.
        Assert.InRange(took, 3.6, 3.85); // 7.5 s counted down twice per frame
        Assert.False(p.snakeHead._boostFX.ActiveSelf);
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void AMagnetInsideAMagnetNarrowsTheMouthWhenTheFirstEnds()
    {
        using var g = new GameHarness();
        g.Step();
        var p = g.Player;
        var mouth = p.snakeHead!._mouth!;
        p.startMagnetEffect();
        g.Step(2);
        Assert.Equal(SnakeMouthManager.MAGNET_MOUTH_SIZE, mouth.size);
        g.Seconds(3);
        p.startMagnetEffect();
        // About 4.83 s after the first pickup, just short of its 5 s; the 0.3 s further on crosses
        // that end while the second magnet has run only about 2.1 s.
        g.Seconds(1.8);
        Assert.Equal(SnakeMouthManager.MAGNET_MOUTH_SIZE, mouth.size);
        g.Seconds(0.3); // 5 s after the first pickup
        Assert.Equal(SnakeMouthManager.DEFAULT_MOUTH_SIZE, mouth.size);
        Assert.False(p.snakeHead._magnetFX!.ActiveSelf);
        g.Seconds(2);   // the second one is still counting: the mouth stays narrow
        Assert.Equal(SnakeMouthManager.DEFAULT_MOUTH_SIZE, mouth.size);
    }

    [Fact]
    public void AShieldCyclesTheOutlineHueThenTurnsItBlackAndTheBodyCanBeCutAgain()
    {
        using var g = new GameHarness();
        g.Step();
        var p = g.Player;
        Contact.Lay(p, Contact.Offsite);
        p.Level = 10;
        // The rival waits 100 units off, so it touches the player only where the test puts it.
        var rival = Contact.Rival(g, Contact.Offsite + new Vector3(0, 0, 100));
        rival.Level = 10;
        p.startShieldEffect();
        g.Step(2);
        Assert.True(p.isInvinsible);

        var head = p.currentHead.GameObject.GetComponent<Outline>()!;
        var hues = new List<float>();
        for (int i = 0; i < 18; i++) // one 0.3 s turn of the hue circle
        {
            g.Step();
            Color.RGBToHSV(head.OutlineColor, out var h, out var s, out var v);
            Assert.Equal(1f, s, 3);
            Assert.Equal(1f, v, 3);
            hues.Add(h);
            foreach (var seg in p._snakePart) Assert.Equal(head.OutlineColor, seg.cuurentBodyOutline!.OutlineColor);
        }
        // Hue is sampled at 18 separate points and a hue of 1 reads back as 0, so the spread stays
        // below a full 1. A spread over 0.7 still needs colours from most of the circle.
        Assert.True(hues.Max() - hues.Min() > 0.7f, "the hue did not run round the circle");
        p.startShieldEffect(); // a second pickup: one shared countdown, one colour tween

        // Shielded: an equal rival's head bites the body for nothing.
        var seg1 = p.SegmentAt(1)!;
        // 0.9 to the side of the segment is near enough for a bite. The same placement is used
        // again after the shield has ended, so the shield is the only thing that differs.
        rival.Transform.Position = seg1.Transform.Position + new Vector3(0.9f, 0, 0);
        g.Step();
        Assert.False(p.clearBody);
        // Taken off the body before the shield runs out; left there, the rival could bite as soon
        // as protection ends and spoil the later check.
        rival.Transform.Position = Contact.Offsite + new Vector3(30, 0, 0);

        g.Seconds(7.5);
        Assert.False(p.isInvinsible);
        Assert.Equal(Color.HSVToRGB(1f, 0f, 0f), head.OutlineColor);
        foreach (var seg in p._snakePart) Assert.Equal(Color.HSVToRGB(1f, 0f, 0f), seg.cuurentBodyOutline!.OutlineColor);
        g.Step(30);
        Assert.Equal(Color.HSVToRGB(1f, 0f, 0f), head.OutlineColor); // no tween left colouring it

        rival.Transform.Position = seg1.Transform.Position + new Vector3(0.9f, 0, 0);
        g.Step();
        Assert.True(p.clearBody);
    }

    [Fact]
    public void DeathEndsEveryRunningPowerUpAtItsNextFrame()
    {
        using var g = new GameHarness();
        g.Step();
        var p = g.Player;
        var r = Contact.Rival(g, Contact.Offsite + new Vector3(0, 0, 100));
        r.startSpeedEffect();
        r.startMagnetEffect();
        g.Step(2);
        Assert.Equal(10f, r._bonusSpeed);
        Assert.Equal(SnakeMouthManager.MAGNET_MOUTH_SIZE, r.snakeHead!._mouth!.size);

        p.Level = 10;
        r.Level = 5;
        p.Transform.Position = Contact.Offsite;
        r.Transform.Position = Contact.Offsite + new Vector3(1f, 0, 0);
        // The higher level wins when the heads meet, 10 against 5. This step only marks the rival
        // dead; its power-ups notice on the following frame, which is why another step comes
        // before the checks.
        g.Step();
        Assert.True(r.isDead);
        g.Step();
        Assert.Equal(0f, r._bonusSpeed);
        Assert.Equal(SnakeMouthManager.DEFAULT_MOUTH_SIZE, r.snakeHead._mouth.size);
        Assert.False(r.snakeHead._boostFX!.ActiveSelf);
        Assert.False(r.snakeHead._magnetFX!.ActiveSelf);
    }

    [Fact]
    public void ACutAtIndex3KeepsTheFrontAndTheTailAndSpillsFeedItsOwnHeadCannotEatAtFirst()
    {
        using var g = new GameHarness();
        g.Step();
        var p = g.Player;
        // A rival starts with three segments and a tail, so seven extra make 11 elements in the
        // chain.
        var r = Contact.Rival(g, Contact.Offsite, extraSegments: 7);
        Assert.Equal(11, r._snakePart.Count); // 10 ordinary segments and the tail
        var front = r._snakePart.Take(3).ToList();
        // Positions are copied now, because the cut takes these elements out of the chain and the
        // spill has to be compared with where they lay.
        var gone = r._snakePart.Skip(3).Select(s => s.Transform.Position).ToList(); // indices 3..9 and the tail
        var tail = r.tailRef!;
        p.Level = r.Level = 10;

        p.Transform.Position = r.SegmentAt(3)!.Transform.Position + new Vector3(0.9f, 0, 0);
        g.Step();
        Assert.True(r.clearBody);
        p.Transform.Position = Contact.Offsite + new Vector3(30, 0, 0); // near enough to spill at once, too far to eat

        g.Seconds(0.1);
        Assert.Equal(11, r._snakePart.Count); // the cut waits 0.2 s
        g.Seconds(0.1);
        // The bitten segment goes too: a bite at index 3 keeps indices 0 to 2 and moves the tail
        // up behind them, leaving four elements.
        Assert.Equal(front.Append(tail), r._snakePart);
        Assert.False(r.clearBody);

        var items = r.bodyFeedParent.GameObject.GetComponentsInChildren<GameItem>();
        var perElement = new int[gone.Count];
        foreach (var item in items)
        {
            var at = item.Transform.Position;
            // Feed lands 1.2 away from its element on both x and z, at one of four corners. The
            // outer Abs folds the corners into one test: for an element at (0, 0), an item at
            // (1.2, -1.2) gives 0 on both axes and matches.
            var k = gone.FindIndex(e => MathF.Abs(MathF.Abs(at.X - e.X) - 1.2f) < 1e-3f && MathF.Abs(MathF.Abs(at.Z - e.Z) - 1.2f) < 1e-3f);
            Assert.True(k >= 0, "a feed item away from every cut element");
            perElement[k]++;
            Assert.Same(r.snakeHead, item.currentCutFeedHead);
            Assert.Null(item.rand);
        }
        // All eight removed positions spill, the old place of the tail included, although the tail
        // itself stays on the snake. A dead snake's tail, by contrast, spills nothing.
        Assert.All(perElement, n => Assert.InRange(n, 3, 4));

        // Its own head over the spill: counted, but nothing is eaten.
        var level = r.Level;
        var feedEat = r.totalFeedEat;
        r.Transform.Position = items[0].Transform.Position;
        g.Step(3);
        Assert.Equal(level, r.Level);
        Assert.True(r.totalFeedEat > feedEat);
        Assert.All(items, i => Assert.False(i.isFlying));

        // Half a second after the spill the block is gone.
        r.Transform.Position += new Vector3(0, 0, 40);
        g.Seconds(0.5);
        r.Transform.Position = items[0].Transform.Position;
        g.Step();
        Assert.True(r.Level > level);
    }

    [Fact]
    public void ABiteArrivingWhileACutWaitsIsServedNext()
    {
        using var g = new GameHarness();
        g.Step();
        var p = g.Player;
        var r = Contact.Rival(g, Contact.Offsite, extraSegments: 7);
        var rival2 = Contact.Rival(g, Contact.Offsite + new Vector3(0, 0, 100));
        p.Level = rival2.Level = r.Level = 10;
        var tail = r.tailRef!;

        p.Transform.Position = r.SegmentAt(6)!.Transform.Position + new Vector3(0.9f, 0, 0);
        g.Step();
        p.Transform.Position = Contact.Offsite + new Vector3(30, 0, 0);
        // Three steps are 0.05 s, so the second bite arrives while the first cut is still inside
        // its 0.2 s wait.
        g.Step(3);
        rival2.Transform.Position = r.SegmentAt(2)!.Transform.Position + new Vector3(-0.9f, 0, 0);
        g.Step();
        rival2.Transform.Position = Contact.Offsite + new Vector3(-30, 0, 0);

        g.Seconds(0.6);
        // The first cut, at index 6, would leave six segments and the tail. Only the second, at
        // index 2, brings the chain down to three, so a count of 7 would mean the later bite was
        // lost.
        Assert.Equal(3, r._snakePart.Count); // segments 0 and 1 and the tail
        Assert.Same(tail, r._snakePart.Last!.Value);
        Assert.False(r.clearBody);
    }

    [Theory]
    [InlineData(50f, false)]
    [InlineData(150f, true)]
    public void ADeadRivalFarFromThePlayerSpillsOneSegmentPerTenthOfASecond(float distance, bool slowly)
    {
        using var g = new GameHarness();
        g.Step();
        var p = g.Player;
        p.Transform.Position = Contact.Offsite;
        var at = Contact.Offsite + new Vector3(distance, 0, 0);
        var victim = Contact.Rival(g, at, extraSegments: 3);
        Assert.Equal(7, victim._snakePart.Count);
        var killer = Contact.Rival(g, at + new Vector3(0, 0, 100));
        // Level 30 against 20 makes the killer the winner; the player only supplies the distance
        // that decides how fast the victim dissolves.
        killer.Level = 30;
        victim.Level = 20;

        killer.Transform.Position = at + new Vector3(1f, 0, 0);
        g.Step();
        Assert.True(victim.isDead);
        Assert.All(victim._snakePart, s => Assert.False(s.GameObject.ActiveSelf));
        // Moved off before the spill begins, so the killer does not eat the feed that is counted
        // below.
        killer.Transform.Position = at + new Vector3(0, 0, 40);

        g.Step();
        if (!slowly)
        {
            Assert.Empty(victim._snakePart);
            Assert.InRange(Contact.FeedAround(victim), 6 * 3, 6 * 4); // the tail spills nothing
            return;
        }
        // One element goes at once and one more each 0.1 s: seven become 6, then 5, 4, 3 and 2
        // inside the loop, and the wait of its last pass leaves 1.
        for (int left = 6; left >= 2; left--)
        {
            Assert.Equal(left, victim._snakePart.Count);
            g.Seconds(0.1);
        }
        Assert.Single(victim._snakePart);
        g.Seconds(0.1);
        Assert.Empty(victim._snakePart);
        Assert.InRange(Contact.FeedAround(victim), 6 * 3, 6 * 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ARevivedPlayerStandsAtItsStartPointWithItsLevelAndANewBodyOf16To24Segments(int seed)
    {
        // The seed varies the random length of the new body, so the range is tried with three
        // different draws.
        using var g = new GameHarness(seed);
        g.Step();
        var p = g.Player;
        var r = Contact.Rival(g, Contact.Offsite + new Vector3(0, 0, 100));
        p.startPoint = Contact.Offsite + new Vector3(0, 0, -50); // a start point without feed around it
        p.Level = 12;
        r.Level = 20;
        var heading = p.Transform.Rotation;
        var oldTail = p.tailRef!;
        p.Transform.Position = Contact.Offsite;
        r.Transform.Position = Contact.Offsite + new Vector3(1f, 0, 0);
        g.Step();
        Assert.True(p.isDead);
        Assert.Equal("revive", GameplayManager.instance!.phase);
        g.Seconds(0.5);
        Assert.Empty(p._snakePart);

        GameplayManager.instance.revivePlayer();
        p.revive(); // a second payout must not lay a second body
        g.Seconds(0.4);
        Assert.True(p.isDead); // revival waits half a second
        // With the 0.4 s before, 1.6 s have passed since the revival was asked for: half a second
        // of waiting and about 1.1 s for the body to be laid.
        g.Seconds(1.2);

        Assert.False(p.isDead);
        Assert.True(p.main.ActiveSelf);
        Assert.Equal(p.startPoint, p.Transform.Position);
        Assert.Equal(heading, p.Transform.Rotation);
        Assert.Equal(12, p.Level);
        Assert.Equal("LV12", p._levelTMP.Text);
        // The tail is in the chain but is not an ordinary segment, so it is taken off the count.
        Assert.InRange(p._snakePart.Count - 1, 16, 24);
        // The last life's tail is either the new one again (kept aside, not rebuilt) or gone.
        Assert.True(ReferenceEquals(oldTail, p.tailRef) || oldTail.IsDestroyed, "a stray tail was left behind");
        Assert.Same(p.tailRef, p._snakePart.Last!.Value);
        Assert.Single(p._snakePart, s => s.spawner == null); // one tail
        Assert.All(p._snakePart, s => Assert.True(s.GameObject.ActiveInHierarchy && s.coll.Enabled));
        Assert.All(p._snakePart, s => Assert.Same(p, s.snakeBase));
    }

    [Fact]
    public void InTheBossPhaseThePlayersBodyLiesAlongMinusXAndTrailsTheHeadAtPlayerDesire()
    {
        using var g = new GameHarness();
        g.Step();
        var p = g.Player;
        p.Transform.Position = Contact.Offsite;
        // Enters the boss phase as well as laying the body: END is set by this call, and the test
        // never sets it itself.
        p.placeSnakeBodyEnd();
        Assert.True(p.END);
        AssertTrails(p, alongMinusX: true);

        for (int i = 0; i < 30; i++)
        {
            // The head is moved along z, across the line of the body, so the body has to bend.
            // That is why the later checks ask only for spacing and no longer for the -x
            // direction.
            p.Transform.Position += new Vector3(0, 0, 0.4f);
            g.Step();
            AssertTrails(p, alongMinusX: false);
        }
        Assert.Equal(1f, p.playerDesire);
    }

    /// <summary>First segment at the neck, each further one exactly playerDesire (1 up to level 50) behind the one before.</summary>
    private static void AssertTrails(PlayerSnake p, bool alongMinusX)
    {
        var head = p.Transform.Position;
        Assert.Equal(p.pathAnchor.Position, p._snakePart.First!.Value.Transform.Position);
        SnakeBody? prev = null;
        foreach (var seg in p._snakePart)
        {
            var at = seg.Transform.Position;
            Assert.Equal(head.Y, at.Y, 4);
            // The first segment has no predecessor; its place was already checked against the neck
            // anchor.
            if (prev != null)
            {
                Assert.Equal(1f, Vector3.Distance(prev.Transform.Position, at), 3);
                if (alongMinusX) Assert.True(at.X < prev.Transform.Position.X - 0.5f, "not laid out along -x");
            }
            prev = seg;
        }
    }
}
