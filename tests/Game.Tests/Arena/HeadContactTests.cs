/*
 * Checks what follows when a snake's head touches another head, a body segment or an item. The
 * tests set levels and shields, bring the parties together around Contact.Offsite, step the world
 * so that the contact is found, and read the resulting flags, scores, sounds and pools. Scores and
 * counters are compared with values read beforehand, because the player may already have eaten
 * something. The cooldown, boss and splash tests then run on to see how the effects end.
 */
using System.Numerics;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Arena;

/// <summary>
/// The result as seen from snake A: Kill means that A ate B, Killed that B ate A. Cut and Bounce
/// come from A's head on B's body.
/// </summary>
public enum Outcome { Nothing, Cut, Bounce, Kill, Killed }

public class HeadContactTests
{
    // One table for both kinds of contact: A's head meets B's head, or A's head meets B's segment 1.
    // Scores and counters are A's; bScore is B's.
    [Theory]
    // body: a level at least the other's cuts (for nothing), a lower one bounces for +5
    [InlineData("body", Who.Player, 10, false, Who.Rival, 10, false, Outcome.Cut, 0, 0, 0, 0, null)]
    [InlineData("body", Who.Player, 9, false, Who.Rival, 10, false, Outcome.Bounce, 5, 0, 1, 0, null)]
    [InlineData("body", Who.Player, 10, false, Who.Rival, 5, true, Outcome.Nothing, 0, 0, 0, 0, null)]
    [InlineData("body", Who.Rival, 9, false, Who.Player, 10, true, Outcome.Bounce, 5, 0, 1, 0, null)]
    [InlineData("body", Who.Rival, 12, false, Who.Player, 10, false, Outcome.Cut, 0, 0, 0, 0, null)]
    [InlineData("body", Who.Rival, 10, false, Who.Rival, 10, false, Outcome.Cut, 0, 0, 0, 0, null)]
    // head: higher eats lower for +10, the player also eats its equal for +20 whatever the shield
    [InlineData("head", Who.Player, 20, false, Who.Rival, 20, false, Outcome.Kill, 20, 1, 0, 0, "small")]
    [InlineData("head", Who.Player, 20, false, Who.Rival, 20, true, Outcome.Kill, 20, 1, 0, 0, "small")]
    [InlineData("head", Who.Rival, 20, false, Who.Rival, 20, false, Outcome.Nothing, 0, 0, 0, 0, null)]
    [InlineData("head", Who.Player, 25, false, Who.Rival, 30, false, Outcome.Killed, 0, 0, 0, 10, null)]
    [InlineData("head", Who.Player, 8, false, Who.Rival, 5, true, Outcome.Nothing, 0, 0, 0, 0, null)]
    [InlineData("head", Who.Player, 10, true, Who.Rival, 12, false, Outcome.Nothing, 0, 0, 0, 0, null)]
    [InlineData("head", Who.Rival, 30, false, Who.Rival, 20, false, Outcome.Kill, 10, 1, 0, 0, null)]
    [InlineData("head", Who.Player, 60, false, Who.Rival, 55, false, Outcome.Kill, 10, 1, 0, 0, "medium")]
    [InlineData("head", Who.Player, 150, false, Who.Rival, 150, false, Outcome.Kill, 20, 1, 0, 0, "medium")]
    [InlineData("head", Who.Player, 300, false, Who.Rival, 151, false, Outcome.Kill, 10, 1, 0, 0, "big")]
    public void ContactRules(string touches, Who aWho, int aLevel, bool aShield, Who bWho, int bLevel, bool bShield,
        Outcome expected, int aScore, int aKills, int aBodyEat, int bScore, string? killSound)
    {
        // In the rows above, a shield stops a cut but not a bounce: level 10 on a shielded 5 does
        // nothing, yet 9 on a shielded 10 still bounces for +5. When heads of equal level meet,
        // the player wins, while two rivals leave each other alone.
        using var g = new GameHarness();
        g.Step();
        // Made far apart and brought together only below, so the contact that happens is the one
        // the row asks for.
        var a = Contact.Make(g, aWho, Contact.Offsite + new Vector3(0, 0, 100));
        var b = Contact.Make(g, bWho, Contact.Offsite + new Vector3(0, 0, 200));
        a.Level = aLevel; a.isInvinsible = aShield;
        b.Level = bLevel; b.isInvinsible = bShield;
        var audio = AudioManager.instance!;
        var sounds = new[] { audio.smallSnakeEat!, audio.mediumSnakeEat!, audio.bigSnakeEat! };
        // Sounds may have played before the contact, so each one is judged by the difference in
        // its count.
        var soundsBefore = sounds.Select(s => s.PlayCount).ToArray();
        var device = g.World.GetService<Device>()!;
        var vibrations = device.VibrateCount;
        // The player may have eaten feed at its start point in the first frame: count from here.
        int aScore0 = a.playerScore, aKills0 = a.totalSnakeKills, aBodyEat0 = a.totalBodyEat, bScore0 = b.playerScore;

        var at = Contact.Offsite;
        SnakeBody? bitten = null;
        if (touches == "head")
        {
            // Heads face each other one unit apart; neither body is near.
            a.Transform.Position = at;
            b.Transform.Position = at + new Vector3(1f, 0, 0);
        }
        else
        {
            Contact.Lay(b, at);
            bitten = b.SegmentAt(1)!;
            // 0.9 units beside segment 1 is close enough for the head to touch it.
            a.Transform.Position = bitten.Transform.Position + new Vector3(0.9f, 0, 0);
        }
        g.Step();

        // Each flag is checked for both values, so a row also fails when a second outcome happens
        // beside the expected one.
        Assert.Equal(expected == Outcome.Kill, b.isDead);
        Assert.Equal(expected == Outcome.Killed, a.isDead);
        Assert.Equal(expected == Outcome.Cut, b.clearBody);
        Assert.Equal(expected == Outcome.Bounce, a._wallTouching);
        Assert.Equal(expected == Outcome.Bounce ? 1 : 0, a.hitPart.Count);
        if (expected == Outcome.Cut)
        {
            // A cut remembers the bitten segment, switches off its collider and starts the biter's
            // cooldown.
            Assert.Same(bitten, b.snakeBodyCutRef);
            Assert.False(bitten!.coll.Enabled);
            Assert.True(a.snakeHead!.cooldownBodyEating);
        }
        if (expected == Outcome.Kill) Assert.False(b.main.ActiveSelf);
        if (expected == Outcome.Killed) Assert.False(a.main.ActiveSelf);
        Assert.Equal(aScore, a.playerScore - aScore0);
        Assert.Equal(aKills, a.totalSnakeKills - aKills0);
        Assert.Equal(aBodyEat, a.totalBodyEat - aBodyEat0);
        Assert.Equal(bScore, b.playerScore - bScore0);

        var names = new[] { "small", "medium", "big" };
        for (int i = 0; i < 3; i++)
            Assert.Equal(names[i] == killSound ? 1 : 0, sounds[i].PlayCount - soundsBefore[i]);
        // The device vibrates once exactly when a kill sound is due, which is for the player's
        // kills and not for those between rivals.
        Assert.Equal(killSound != null ? 1 : 0, device.VibrateCount - vibrations);
        if (a.isPLayer && expected == Outcome.Kill)
            Assert.Equal("X" + a.totalSnakeKills, GameplayManager.instance!.totalKilSnake!.Text);
    }

    [Fact]
    public void CooldownsClearAQuarterSecondAfterACutAndAHeadIgnoresItsOwnBody()
    {
        using var g = new GameHarness();
        g.Step();
        var p = g.Player;
        var r = Contact.Rival(g, Contact.Offsite + new Vector3(0, 0, 100));
        Contact.Lay(r, Contact.Offsite);
        // Equal levels are enough for a cut, so the bite on the rival further down succeeds.
        p.Level = r.Level = 10;

        // Its own segments under the head: nothing.
        var own = p.SegmentAt(1)!;
        // The same 0.9 offset that cuts a rival must do nothing here, because the segment belongs
        // to the head's own snake.
        p.Transform.Position = own.Transform.Position + new Vector3(0.9f, 0, 0);
        g.Step();
        Assert.False(p.clearBody);
        Assert.True(own.coll.Enabled);

        p.Transform.Position = r.SegmentAt(2)!.Transform.Position + new Vector3(0.9f, 0, 0);
        g.Step();
        Assert.True(p.snakeHead!.cooldownBodyEating);
        // 0.2 s lies inside the quarter second and 0.3 s beyond it, so the two checks bracket the
        // end without resting on a single frame.
        g.Seconds(0.2);
        Assert.True(p.snakeHead.cooldownBodyEating);
        g.Seconds(0.1);
        Assert.False(p.snakeHead.cooldownBodyEating);
        Assert.False(p.snakeHead.cooldownHeadEating);
    }

    [Theory]
    [InlineData(true)]  // the boss eats the player
    [InlineData(false)] // the player eats the boss
    public void BossContactsEndTheLevel(bool bossWins)
    {
        using var g = new GameHarness();
        g.Step();
        var p = g.Player;
        var boss = Contact.Rival(g, Contact.Offsite + new Vector3(0, 0, 100));
        boss.isBoss = true;
        boss.Level = 500;
        // One level is enough to win: 501 beats the boss's 500, while 20 loses to it.
        p.Level = bossWins ? 20 : 501;
        // Both stored values are read before the contact, since the end of the level changes them.
        var stored = MyPlayerPrefs.getPlayerScore;
        var levelBefore = MyPlayerPrefs.currentLevel;

        p.Transform.Position = Contact.Offsite;
        boss.Transform.Position = Contact.Offsite + new Vector3(1f, 0, 0);
        g.Step();

        if (bossWins)
        {
            Assert.True(p.isDead);
            Assert.True(p.killedByBoss);
            // The death callback saw the flag: the boss-loss flow, not the revive offer.
            Assert.Equal(stored + 200, MyPlayerPrefs.getPlayerScore);
            Assert.Equal("killedByBoss", GameplayManager.instance!.outcome);
            Assert.NotEqual("revive", GameplayManager.instance.phase);
        }
        else
        {
            Assert.True(boss.isDead);
            Assert.Equal("bossBeaten", GameplayManager.instance!.outcome);
            // The outcome is set in the frame of the contact, but the level number is checked
            // later, after the ending has had time to run.
            g.Seconds(3.5);
            Assert.Equal(levelBefore + 1, MyPlayerPrefs.currentLevel);
            Assert.True(p.stopTemp);
        }
    }

    // What the mouth does with each kind of item: (kind, level, blocked for this head) →
    // (level after, segments gained, feed counter, score, caught).
    [Theory]
    [InlineData(EGameItemType.Feed, 4, false, 5, 1, 1, 3, true)]
    [InlineData(EGameItemType.Feed, 5, false, 6, 0, 1, 3, true)]
    [InlineData(EGameItemType.Feed, 4, true, 4, 0, 1, 3, false)]
    [InlineData(EGameItemType.Unknown, 4, false, 4, 0, 0, 0, false)]
    [InlineData(EGameItemType.Speed, 4, false, 4, 0, 0, 0, true)]
    [InlineData(EGameItemType.Invincible, 4, false, 4, 0, 0, 0, true)]
    [InlineData(EGameItemType.Magnet, 4, false, 4, 0, 0, 0, true)]
    public void TheMouthEatsByKind(EGameItemType kind, int level, bool blocked, int levelAfter, int gained, int feedEat, int score, bool caught)
    {
        using var g = new GameHarness();
        g.Step();
        var p = g.Player;
        p.Transform.Position = Contact.Offsite;
        p.Level = level;
        // Feed raises the level by one, but of the rows above only the step from 4 to 5 adds a
        // segment; 5 to 6 adds none. Feed blocked for this head still counts and scores 3, yet
        // gives no level and is not caught.
        var segments = p._snakePart.Count;
        int feed0 = p.totalFeedEat, score0 = p.playerScore;
        // About 2.8 units from the head: within the mouth's reach, but far enough that a caught
        // item is still flying when checked.
        var item = Item(g, kind, Contact.Offsite + new Vector3(2f, 0, 2f));
        if (blocked) item.OnGenerate(p.snakeHead!);
        var itemAt = item.Transform.Position;

        g.Step(); // the item enters the mouth
        Assert.Equal(levelAfter, p.Level);
        Assert.Equal(segments + gained, p._snakePart.Count);
        Assert.Equal(feedEat, p.totalFeedEat - feed0);
        Assert.Equal(score, p.playerScore - score0);
        Assert.Equal(caught, item.isFlying);
        // An unknown kind leaves an error in the log and changes nothing on the snake.
        if (kind == EGameItemType.Unknown)
            Assert.Contains(g.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text == "sddfksdhfdj : fatal error");

        g.Step(2); // power-ups begin a frame after the pickup
        // Every row checks all three effects, so a pickup that starts the wrong one fails as well.
        Assert.Equal(kind == EGameItemType.Speed ? 10f : 0f, p._bonusSpeed);
        Assert.Equal(kind == EGameItemType.Invincible, p.isInvinsible);
        Assert.Equal(kind == EGameItemType.Magnet ? SnakeMouthManager.MAGNET_MOUTH_SIZE : SnakeMouthManager.DEFAULT_MOUTH_SIZE, p.snakeHead!._mouth!.size);
        if (!caught) Assert.Equal(itemAt, item.Transform.Position);
    }

    [Theory]
    [InlineData(0.2, true)]
    [InlineData(0.3, false)]
    public void FreshSpilledFeedLeavesAPaintSplash(double age, bool splash)
    {
        using var g = new GameHarness();
        g.Step();
        var p = g.Player;
        p.Transform.Position = Contact.Offsite;
        // The feed ages 30 units away, out of reach, and only then comes to the mouth. SetMaterial
        // starts its quarter-second window, so at 0.2 s it is still fresh and at 0.3 s it is not.
        var item = Item(g, EGameItemType.Feed, Contact.Offsite + new Vector3(0, 0, 30f));
        item.SetMaterial(2);
        g.Seconds(age);
        item.Transform.Position = Contact.Offsite + new Vector3(1f, 0, 1f);
        g.Step();

        var fx = p.snakeHead!.bshb;
        Assert.Equal(splash, fx != null);
        if (fx == null) return;
        // The splash follows the skin given to SetMaterial, 2, although Item took the feed from
        // pool 0.
        var pool = GameplayManager.instance!.paintFeed[2];
        Assert.True(pool.IsSpawned(fx.GameObject));
        Assert.Same(p.bodyParent, fx.Transform.Parent);
        // The splash goes back to its pool by itself; 2.1 s is long enough for that.
        g.Seconds(2.1);
        Assert.False(pool.IsSpawned(fx.GameObject));
    }

    /// <summary>Spilled feed from the first skin's pool, or a power-up that belongs to an arena field.</summary>
    internal static GameItem Item(GameHarness g, EGameItemType kind, Vector3 at)
    {
        GameItem item;
        // Pooled items carry their pool in bodyPart and power-ups a field in rand, so an eaten
        // item has somewhere to go back to. SetMaterial is not called here; a test that needs the
        // fresh window calls it itself.
        if (kind is EGameItemType.Feed or EGameItemType.Unknown)
        {
            var pool = GameplayManager.instance!.bodyFeed[0];
            item = pool.Spawn<GameItem>(at, Quaternion.Identity)!;
            item.bodyPart = pool;
            // Overwrites the kind of the spawned feed, which is how an Unknown item comes about.
            item.eItemType = kind;
        }
        else
        {
            item = ItemModels.BuildPowerUp(g.World, GameplayManager.instance!.gameItemParent!.Transform, kind);
            item.rand = g.World.FindObjectOfType<FindRandomPoint>();
            item.Transform.Position = at;
        }
        return item;
    }
}
