/*
 * Plays levels through GameHarness and checks what hangs on the level's clock: the HUD countdown,
 * the boss transition, the reward buttons, rewarded-ad requests and pausing. Each test builds its
 * own harness, starts a level with Play when it needs one, moves time on with Seconds or Step,
 * then reads phases, labels and UI visibility. Most checks come in pairs set just before and just
 * after a threshold, so the durations in a test add up and changing one shifts all the later ones.
 * The managers are reached through static instances, which belong to the harness alive at that
 * moment.
 */
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Level;

public class LevelControllerTests
{
    [Theory]
    // what the player does with the offer that opened in the level's last second → the phase that follows
    [InlineData(true, "arena")]
    [InlineData(false, "result")]
    public void ADeathInTheLastSecondHoldsTheBossFightUntilTheOfferIsAnswered(bool revive, string then)
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        // The first second comes off at once (01:15 to 01:14), so 74.5 s later the label has
        // already reached 00:00 while about half a second of the level is left for the death to
        // fall into.
        g.Step();
        g.Seconds(74.5); // "00:00" shows: the last second's wait runs
        Assert.Equal("00:00", g.Label("UI/HUD/TimeText").Text);
        Boards.Die(g);
        g.Seconds(2); // past the end of that wait
        Assert.Equal("revive", GameplayManager.instance!.phase);
        // ClickButton reports whether the press succeeded; asserting it keeps a missing or covered
        // button from passing as an unanswered offer.
        Assert.True(UIPath.ClickButton(g.World, revive ? BoardScreens.ReviveButton : BoardScreens.NoThanksButton));
        g.Step();
        Assert.Equal(then, GameplayManager.instance.phase);
        g.Seconds(2);
        // Revived, the fight starts a second later; declined, the boards stay and it never does.
        Assert.Equal(revive ? "bossTransition" : "result", GameplayManager.instance.phase);
    }

    [Fact]
    public void TheTimerShows0114AfterPlayAndStartsTheBossTransitionAt75Seconds()
    {
        using var g = new GameHarness(quiet: true);
        Assert.Equal("01:15", g.Label("UI/HUD/TimeText").Text);
        g.Play();
        Assert.Equal("arena", GameplayManager.instance!.phase);
        Assert.True(GameManager.instance!.isGameStarted);
        Assert.False(UIPath.IsShown(g.World, "UI/MainMenu"));
        Assert.True(UIPath.IsShown(g.World, "UI/HUD"));
        g.Step();
        Assert.Equal("01:14", g.Label("UI/HUD/TimeText").Text);

        // One second is taken at once and one more after each full second: 75 - 1 - 69 = 5 after
        // 69.5 s.
        g.Seconds(69.5);
        Assert.Equal("00:05", g.Label("UI/HUD/TimeText").Text);
        g.Seconds(0.5); // the big countdown has slid in
        Assert.Equal(0f, g.Label("UI/HUD/BigTimeText").GetComponent<UIRect>()!.AnchoredPosition.X, 2);

        // This makes 74.8 s of play, inside the wait that follows 00:00; the 0.3 s below carries
        // it to 75.1 s, over the end. Reaching 00:00 is therefore not yet the end of the level.
        g.Seconds(4.8);
        Assert.Equal("00:00", g.Label("UI/HUD/TimeText").Text);
        Assert.Equal("arena", GameplayManager.instance.phase);
        g.Seconds(0.3);
        Assert.Equal("bossTransition", GameplayManager.instance.phase);
        Assert.False(GameManager.instance.isGameStarted);
        g.Seconds(0.5);
        Assert.True(g.Player.stopTemp, "everything freezes half a second after time is up");

        // The two flags change at different moments: isGameStarted falls as the transition begins,
        // isGameEnded is checked only once the boss phase is reached, when the freeze has also
        // been lifted.
        g.Seconds(4);
        Assert.Equal("boss", GameplayManager.instance.phase);
        Assert.True(GameManager.instance.isGameEnded);
        Assert.False(g.Player.stopTemp);
        var arena = GameplayManager.instance.bossFightManager!.bossParent!;
        Assert.True(arena.ActiveInHierarchy);
        // A distance rather than an exact place, because the player is no longer frozen and may
        // have moved since arriving.
        Assert.True((g.Player.Transform.Position - GameScene.BossArenaCenter).Length() < 45f, "the player is in the boss arena");
    }

    [Fact]
    public void TheTimerHoldsWhileThePlayerIsDeadAndGoesOnASecondAfterRevival()
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        g.Seconds(10.5);
        Assert.Equal("01:04", g.Label("UI/HUD/TimeText").Text);
        // The flag is set directly instead of through Boards.Die, so clearing it below is all it
        // takes to bring the player back.
        g.Player.isDead = true;
        g.Seconds(20);
        // It drops once more: the death fell inside a one-second wait.
        Assert.Equal("01:03", g.Label("UI/HUD/TimeText").Text);
        g.Player.isDead = false;
        // 0.9 s and then 0.2 s bracket the full second that must pass after revival before the
        // count goes on.
        g.Seconds(0.9);
        Assert.Equal("01:03", g.Label("UI/HUD/TimeText").Text);
        g.Seconds(0.2);
        Assert.Equal("01:02", g.Label("UI/HUD/TimeText").Text);
    }

    [Fact]
    public void TheRewardButtonsAppear10SecondsAfterPlayPulseFor5AndReturn10Later()
    {
        using var g = new GameHarness(quiet: true);
        var ads = new GameObject(g.World, "Ads").AddComponent<MaxAdManager>();
        var buttons = new[] { RewardButton(g.World, "A"), RewardButton(g.World, "B") };
        // The buttons have to be handed over before Play, which hides them: they are created
        // active, and the first check finds them inactive.
        GameplayManager.instance!.inGameRewardButtons = buttons;
        g.Play();
        Assert.All(buttons, b => Assert.False(b.ActiveSelf));
        // The checks fall at 9.9, 10.4, 15.5, 25.0 and 26.0 s after Play. The buttons come in
        // after 10 s, pulse until about 15 s, and must be back between the last two checks.
        g.Seconds(9.9);
        Assert.All(buttons, b => Assert.False(b.ActiveSelf));
        g.Seconds(0.5);
        Assert.All(buttons, b => Assert.True(b.ActiveSelf));
        Assert.True(g.World.Tweens.IsTweening(buttons[0].Transform), "the pulse runs");
        g.Seconds(5.1);
        // The pulse changes the scale, so its end has to leave the buttons at exactly 1 and not at
        // whatever size the tween had reached.
        Assert.All(buttons, b => Assert.Equal(1f, b.GetComponent<UIRect>()!.Scale.X));
        Assert.False(g.World.Tweens.IsTweening(buttons[1].Transform));
        g.Seconds(9.5);
        Assert.False(g.World.Tweens.IsTweening(buttons[0].Transform));
        g.Seconds(1);
        Assert.True(g.World.Tweens.IsTweening(buttons[0].Transform), "back 10 s after hiding");
    }

    [Fact]
    public void WithAllAdsOffTheRewardButtonsNeverShowAndRewardsPayAtOnce()
    {
        using var g = new GameHarness();
        var ads = new GameObject(g.World, "Ads").AddComponent<MaxAdManager>();
        ads.snakedisableallads4 = true;
        var b = RewardButton(g.World, "A");
        GameplayManager.instance!.inGameRewardButtons = new[] { b };
        g.Play();
        // Time is stopped first so that the check for 1 below shows that paying the reward also
        // sets game time running again.
        g.World.TimeScale = 0f;
        var paid = 0;
        GameManager.instance!.ShowRewardedAd(() => paid++);
        Assert.Equal(1, paid);
        Assert.Equal(1f, g.World.TimeScale);
        // Three times the 10 s after which the buttons would otherwise appear.
        g.Seconds(30);
        Assert.False(b.ActiveSelf);
    }

    [Fact]
    public void TheWrapperAdmitsOneRequestAtATimeInRealTime()
    {
        using var g = new GameHarness(quiet: true);
        var ads = new GameObject(g.World, "Ads").AddComponent<MaxAdManager>();
        g.Play();
        g.World.TimeScale = 0f; // the wrapper waits in real time
        var gm = GameManager.instance!;
        gm.ShowRewardedAd(() => { });
        g.Step(2);
        Assert.True(UIPath.IsShown(g.World, "UI/WatchAdLoadingPanel"));
        gm.ShowRewardedAd(() => { }); // within the first's routine: dropped
        // Seconds still moves real time while TimeScale is 0, and 1.05 s is just enough for the
        // first request's routine to finish.
        g.Seconds(1.05);
        Assert.Equal(1, ads.rewardedRequests);
        Assert.False(gm.oneTimeWatchAdClicked);
        Assert.False(UIPath.IsShown(g.World, "UI/WatchAdLoadingPanel"));
        Assert.True(UIPath.IsShown(g.World, Hud.AdNotAvailablePath), "nothing could be shown");
        // With oneTimeWatchAdClicked cleared, a new request is admitted and the count goes from 1
        // to 2; this shows that the earlier one was dropped for its timing and not for good.
        gm.ShowRewardedAd(() => { });
        g.Seconds(1.05);
        Assert.Equal(2, ads.rewardedRequests);
    }

    [Fact]
    public void EscapeInTheLevelPausesGameTimeAndEscapeAgainResumes()
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        g.Seconds(1);
        g.Tap(Key.Escape);
        Assert.True(UIPath.IsShown(g.World, "UI/PauseMenu"));
        Assert.Equal(0f, g.World.TimeScale);
        var pos = g.Player.Transform.Position;
        var label = g.Label("UI/HUD/TimeText").Text;
        // Both the player's position and the clock must stand still, though three seconds pass for
        // the harness.
        g.Seconds(3);
        Assert.Equal(pos, g.Player.Transform.Position);
        Assert.Equal(label, g.Label("UI/HUD/TimeText").Text);
        g.Tap(Key.Escape);
        Assert.False(UIPath.IsShown(g.World, "UI/PauseMenu"));
        g.Seconds(0.5);
        Assert.NotEqual(pos, g.Player.Transform.Position);
        Assert.False(g.World.QuitRequested);
    }

    [Fact]
    public void EscapeInTheMenuQuitsAndLosingFocusInALevelPauses()
    {
        // Blocks instead of using declarations, so the first harness is disposed before the second
        // one replaces the static managers.
        using (var g = new GameHarness())
        {
            g.Step();
            g.Tap(Key.Escape);
            Assert.True(g.World.QuitRequested);
        }
        using (var g = new GameHarness())
        {
            g.Play();
            g.World.SetApplicationFocus(false);
            g.Step();
            Assert.True(UIPath.IsShown(g.World, "UI/PauseMenu"));
            Assert.Equal(0f, g.World.TimeScale);
        }
    }

    [Fact]
    public void QuitToMenuReloadsTheSceneWithoutAdvancingTheLevel()
    {
        using var g = new GameHarness();
        g.Play();
        g.Seconds(2);
        g.Tap(Key.Escape);
        Assert.True(UIPath.ClickButton(g.World, "UI/PauseMenu/QuitToMenu"));
        g.Step(2);
        // The instance is read again after the reload, since a reference kept from before would
        // point to the old scene's manager. The pause had stopped time, so the scale of 1 below is
        // part of what the reload must restore.
        Assert.Equal("menu", GameplayManager.instance!.phase);
        Assert.True(UIPath.IsShown(g.World, "UI/MainMenu"));
        Assert.Equal(1f, g.World.TimeScale);
        Assert.Equal(0, MyPlayerPrefs.currentLevel);
    }

    [Theory]
    [InlineData(0, "500")]
    [InlineData(3, "800")]
    public void TheBossLevelFollowsTheClearedLevels(int cleared, string label)
    {
        // The save is filled before the game starts, so the boss level is worked out from it at
        // load. The rows fit 500 plus 100 for each cleared level: 500 + 3 x 100 = 800.
        using var g = new GameHarness(prepareSave: s => s.SetInt("thisLevel", cleared));
        g.Step();
        Assert.Equal(label, g.Label("UI/HUD/BossText").Text);
        Assert.Equal(int.Parse(label, System.Globalization.CultureInfo.InvariantCulture), GameplayManager.instance!.bossFightManager!.bossLevel);
    }

    /// <summary>
    /// Makes an active child of the HUD with the UIRect whose Scale the pulse test reads; the HUD
    /// must already exist, or the lookup gives null.
    /// </summary>
    private static GameObject RewardButton(World w, string name)
    {
        var canvas = UIPath.Find(w, "UI/HUD")!;
        var go = new GameObject(w, name, canvas.Transform);
        go.AddComponent<UIRect>();
        go.AddComponent<UIImage>();
        return go;
    }
}
