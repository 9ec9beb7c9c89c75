/*
 * Drives a simulated game to a chosen moment around the end of a level, leaves it by a chosen exit
 * and checks what the save holds afterwards. Reach plays up to the moment and asserts the phase,
 * Leave takes the exit and finishes with GameBootstrap.Shutdown, and only then does a test open
 * its own KeyValueStore on the same data directory. That order matters, because the checks are
 * about what was written out and not about values in memory. Two tests seed the save first, to
 * cover a nearly full progress bar and a complete set of skins.
 */
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Level;

/// <summary>
/// An ended level left by any way but its collection is paid as the plain collection pays it, once:
/// read back from prefs.json after the quit, as the next run would find it.
/// </summary>
public class LeavingTheLevelTests
{
    /// <summary>
    /// The last six members share the default branch of Reach, which walks through the
    /// level-complete screen and stops at the one asked for. A new member lands there too, and is
    /// expected in the levelComplete phase, unless it gets its own case.
    /// </summary>
    public enum At
    {
        ResultBoardDeclined,
        ResultBoardBossBeaten,
        ResultBoardKilledByBoss,
        BossBeatenBeforeTheBoard,
        KilledByBossBeforeTheBoard,
        LevelCompleteJustOpened,
        LevelCompleteProgressShown,
        CollectPressedGemPaid,
        CollectPressedCoinsPaid,
        MultipliedCollectionPaying,
        Collected,
    }

    public enum Exit { QuitToMenu, CloseWindow, FocusLossThenClose, FocusLossThenQuitToMenu }

    /// <summary>
    /// Looked up afresh on each use, since the reload after a collection puts another
    /// GameplayManager in instance; a reference kept across it would report the old phase.
    /// </summary>
    private static GameplayManager Gp => GameplayManager.instance!;

    private static void Reach(GameHarness g, At at)
    {
        g.Play();
        g.Seconds(1);
        switch (at)
        {
            case At.ResultBoardDeclined:
                Boards.Decline(g);
                break;
            case At.ResultBoardBossBeaten or At.BossBeatenBeforeTheBoard:
                Boards.Calm(g);
                Gp.beatTheBoss();
                // Both waits start at the win. 3.5 s is enough for the result board to open, while
                // 1 s stops short of the count, so the saved level number of 1 expected later has
                // to come from the leaving itself.
                g.Seconds(at == At.ResultBoardBossBeaten ? 3.5 : 1); // the level counts at 2 s
                break;
            case At.ResultBoardKilledByBoss or At.KilledByBossBeforeTheBoard:
                Boards.Calm(g);
                Gp.KilledByBoss();
                g.Seconds(at == At.ResultBoardKilledByBoss ? 3.5 : 1);
                break;
            default:
                var lc = Boards.OpenLevelComplete(g);
                if (at == At.LevelCompleteJustOpened) break;
                g.Seconds(1.5); // the quarter is saved as the fill completes
                if (at == At.MultipliedCollectionPaying)
                {
                    // A running sweep would move the marker off the value set next. Held at 0.5 it
                    // lies in the x5 zone, which turns the base 1000 into 5000.
                    lc.mulBarFloat!.Kill();
                    lc.coinMultiPlierBar!.value = 0.5f; // x5; no ad service, so paid at once
                    Assert.True(UIPath.ClickButton(g.World, BoardScreens.MultiplyButton));
                    g.Seconds(0.2);
                    break;
                }
                if (at == At.LevelCompleteProgressShown) break;
                Assert.True(UIPath.ClickButton(g.World, BoardScreens.CollectButton));
                // The gem is paid before the coins: 0.2 s falls between the two, 0.8 s after both
                // but before the reload, and 2 s after the reload to the menu.
                g.Seconds(at switch { At.CollectPressedGemPaid => 0.2, At.CollectPressedCoinsPaid => 0.8, _ => 2 });
                break;
        }
        var expected = at switch
        {
            At.BossBeatenBeforeTheBoard or At.KilledByBossBeforeTheBoard => "arena", // the boss is met off stage
            At.ResultBoardDeclined or At.ResultBoardBossBeaten or At.ResultBoardKilledByBoss => "result",
            At.Collected => "menu",
            _ => "levelComplete",
        };
        // Pins the moment down: if a delay in the game changes, the row fails here and does not
        // quietly test another screen.
        Assert.Equal(expected, Gp.phase);
    }

    private static void Leave(GameHarness g, Exit exit)
    {
        if (exit is Exit.FocusLossThenClose or Exit.FocusLossThenQuitToMenu)
        {
            g.World.SetApplicationFocus(false);
            g.Step();
            // Losing focus brings up the pause menu except in the main menu, where At.Collected
            // already stands.
            Assert.Equal(Gp.phase != "menu", UIPath.IsShown(g.World, "UI/PauseMenu"));
        }
        if (exit is Exit.QuitToMenu or Exit.FocusLossThenQuitToMenu)
        {
            // Esc leaves these screens by their own way out; the pad's Start pauses over them.
            if (exit == Exit.QuitToMenu) g.Tap(GamepadButton.Start);
            Assert.True(UIPath.ClickButton(g.World, "UI/PauseMenu/QuitToMenu"));
            g.Seconds(3); // what a payout under way would still have done, it must not do again
            Assert.Equal("menu", Gp.phase);
        }
        // Reached by all four exits, so after a quit to the menu it is one more chance to pay the
        // same level, and a double payment would show in the save.
        GameBootstrap.Shutdown(g.World);
    }

    /// <summary>
    /// A death by the boss pays 700 and the x5 collection 5000; the other rows pay 1000, and only a
    /// beaten boss raises the level number. For CollectPressedCoinsPaid the save must hold 2000 +
    /// 1000 = 3000: 4000 would mean that leaving paid again.
    /// </summary>
    [Theory]
    // where the level is left, how → coins paid, saved level number, the recorded outcome
    [InlineData(At.ResultBoardDeclined, Exit.QuitToMenu, 1000, 0, null)]
    [InlineData(At.ResultBoardDeclined, Exit.CloseWindow, 1000, 0, null)]
    [InlineData(At.ResultBoardDeclined, Exit.FocusLossThenClose, 1000, 0, null)]
    [InlineData(At.ResultBoardDeclined, Exit.FocusLossThenQuitToMenu, 1000, 0, null)]
    [InlineData(At.ResultBoardBossBeaten, Exit.QuitToMenu, 1000, 1, "bossBeaten")]
    [InlineData(At.ResultBoardBossBeaten, Exit.CloseWindow, 1000, 1, "bossBeaten")]
    [InlineData(At.ResultBoardKilledByBoss, Exit.QuitToMenu, 700, 0, "killedByBoss")]
    [InlineData(At.ResultBoardKilledByBoss, Exit.FocusLossThenClose, 700, 0, "killedByBoss")]
    [InlineData(At.BossBeatenBeforeTheBoard, Exit.QuitToMenu, 1000, 1, "bossBeaten")]
    [InlineData(At.BossBeatenBeforeTheBoard, Exit.CloseWindow, 1000, 1, "bossBeaten")]
    [InlineData(At.KilledByBossBeforeTheBoard, Exit.CloseWindow, 700, 0, "killedByBoss")]
    [InlineData(At.LevelCompleteJustOpened, Exit.QuitToMenu, 1000, 0, null)]
    [InlineData(At.LevelCompleteJustOpened, Exit.CloseWindow, 1000, 0, null)]
    [InlineData(At.LevelCompleteProgressShown, Exit.QuitToMenu, 1000, 0, null)]
    [InlineData(At.LevelCompleteProgressShown, Exit.CloseWindow, 1000, 0, null)]
    [InlineData(At.LevelCompleteProgressShown, Exit.FocusLossThenClose, 1000, 0, null)]
    [InlineData(At.LevelCompleteProgressShown, Exit.FocusLossThenQuitToMenu, 1000, 0, null)]
    [InlineData(At.CollectPressedGemPaid, Exit.QuitToMenu, 1000, 0, null)]
    [InlineData(At.CollectPressedGemPaid, Exit.CloseWindow, 1000, 0, null)]
    [InlineData(At.CollectPressedCoinsPaid, Exit.QuitToMenu, 1000, 0, null)]
    [InlineData(At.CollectPressedCoinsPaid, Exit.FocusLossThenClose, 1000, 0, null)]
    [InlineData(At.MultipliedCollectionPaying, Exit.QuitToMenu, 5000, 0, null)]
    [InlineData(At.MultipliedCollectionPaying, Exit.CloseWindow, 5000, 0, null)]
    [InlineData(At.Collected, Exit.CloseWindow, 1000, 0, null)]
    [InlineData(At.Collected, Exit.FocusLossThenClose, 1000, 0, null)]
    public void AnEndedLevelLeftAnyWayIsPaidAsItsCollectionOnce(At at, Exit exit, int coins, int level, string? outcome)
    {
        using var g = new GameHarness();
        Reach(g, at);
        Leave(g, exit);

        using var saved = new KeyValueStore(g.DataDir);
        // 2000 is the starting purse and also the fallback, so a key that was never written reads
        // as no payment.
        Assert.Equal(2000 + coins, saved.GetInt("ownCoins", 2000));
        Assert.Equal(1, saved.GetInt("ownGems", 0));
        Assert.Equal(0.25f, saved.GetFloat("carFillAmount", 0f));
        Assert.Equal(level, saved.GetInt("thisLevel", 0));
        // Comparing the whole list catches a second record for the same level as well as a wrong
        // one.
        Assert.Equal([new LevelRecord(outcome, coins)], g.World.GetService<RunRecord>()!.levels);
    }

    /// <summary>
    /// The counterpart of the paying rows: after two seconds of play the level has no outcome yet,
    /// so neither exit may add coins, a gem, progress or a record.
    /// </summary>
    [Theory]
    [InlineData(Exit.QuitToMenu)]
    [InlineData(Exit.CloseWindow)]
    public void ALevelLeftBeforeItEndsIsNotPaid(Exit exit)
    {
        using var g = new GameHarness();
        g.Play();
        g.Seconds(2);
        Leave(g, exit);

        using var saved = new KeyValueStore(g.DataDir);
        Assert.Equal(2000, saved.GetInt("ownCoins", 2000));
        Assert.Equal(0, saved.GetInt("ownGems", 0));
        Assert.Equal(0f, saved.GetFloat("carFillAmount", 0f));
        Assert.Empty(g.World.GetService<RunRecord>()!.levels);
    }

    /// <summary>
    /// Three saved quarters plus this level's one make 0.75 + 0.25 = 1. The full bar must be saved
    /// as 1, neither wrapped to 0 nor left at 0.75.
    /// </summary>
    [Fact]
    public void QuittingFromTheResultBoardOfAFourthLevelFillsTheBarAsItsCollectionWould()
    {
        using var g = new GameHarness(prepareSave: s => s.SetFloat("carFillAmount", 0.75f));
        Reach(g, At.ResultBoardDeclined);
        Leave(g, Exit.QuitToMenu);

        using var saved = new KeyValueStore(g.DataDir);
        Assert.Equal(1f, saved.GetFloat("carFillAmount", 0f));
    }

    [Fact]
    public void WithEverySkinOwnedQuittingPaysAndLeavesTheProgressAlone()
    {
        // Counted from the default data, so the seeding loop still covers the whole set when skins
        // are added.
        var skins = PlayerData.Default.playerProfile.Length;
        using var g = new GameHarness(prepareSave: s =>
        {
            for (int i = 0; i < skins; i++) s.SetInt("ownPlayer" + i, 1);
            // Half full tells the failures apart: a quarter added by mistake would read 0.75, and
            // a reset would read 0.
            s.SetFloat("carFillAmount", 0.5f);
        });
        Reach(g, At.ResultBoardDeclined);
        Leave(g, Exit.CloseWindow);

        using var saved = new KeyValueStore(g.DataDir);
        Assert.Equal(3000, saved.GetInt("ownCoins", 2000));
        Assert.Equal(0.5f, saved.GetFloat("carFillAmount", 0f));
    }
}
