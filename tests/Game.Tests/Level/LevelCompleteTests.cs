/*
 * Exercises the level-complete screen: the multiplier bar, the plain and multiplied payouts, the
 * progress towards the next skin, and the way from a finished level back to the menu. Tests start
 * a GameHarness, press Play, bring up a board through the Boards helpers, click buttons by their
 * UI path and let time run before looking at the result. A collection pays the gem, then the
 * coins, then reloads into a new GameplayManager, so the waits between assertions decide which
 * stage is seen. Balances and level records outlive that reload, which is how the tests tell a
 * single payment from a repeated one.
 */
using System.Globalization;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Level;

public class LevelCompleteTests
{
    private const string Percent = BoardScreens.LevelComplete + "/CarFill/Percent";

    /// <summary>
    /// Must be read again after a collection, because the reload replaces the instance. Tests that
    /// check for the reload keep the earlier one in a local and compare.
    /// </summary>
    private static GameplayManager Gp => GameplayManager.instance!;

    /// <summary>
    /// Gives the first highlighted index, or −1 when none is. A second highlighted text would go
    /// unnoticed here, so the zone test also counts them.
    /// </summary>
    private static int Highlighted(LevelCompleteManager lc) => Array.FindIndex(lc.xTexts, t => t.Color == LevelCompleteManager.Highlight);

    /// <summary>
    /// A boundary value belongs to the zone before it: 0.085 still pays double, 2000, while 0.086
    /// pays triple, 3000. Positions outside 0 to 1 pay nothing and must leave the highlight where
    /// it was.
    /// </summary>
    [Theory]
    // bar position → coins for a base reward of 1000, highlighted zone (−1: unchanged)
    [InlineData(0f, 2000, 0)]
    [InlineData(0.085f, 2000, 0)]
    [InlineData(0.086f, 3000, 1)]
    [InlineData(0.254f, 3000, 1)]
    [InlineData(0.419f, 4000, 2)]
    [InlineData(0.42f, 5000, 3)]
    [InlineData(0.584f, 5000, 3)]
    [InlineData(0.752f, 4000, 4)]
    [InlineData(0.911f, 3000, 5)]
    [InlineData(0.912f, 2000, 6)]
    [InlineData(1f, 2000, 6)]
    [InlineData(-0.01f, 0, -1)]
    [InlineData(1.01f, 0, -1)]
    public void TheMultiplierZonesTakeTheirBoundariesIntoTheEarlierZone(float at, int coins, int zone)
    {
        using var g = new GameHarness();
        g.Play();
        var lc = Boards.OpenLevelComplete(g);
        g.Seconds(0.3);
        // Stops the sweep, which would otherwise go on moving the highlight while the test calls
        // coinMul with its own position.
        lc.mulBarFloat!.Kill();
        // Taken before coinMul, because that call moves the highlight as well as returning the
        // coins.
        var before = Highlighted(lc);
        Assert.Equal(coins, lc.coinMul(at));
        Assert.Equal(zone >= 0 ? zone : before, Highlighted(lc));
        Assert.Equal(1, lc.xTexts.Count(t => t.Color == LevelCompleteManager.Highlight));
    }

    /// <summary>
    /// One pass takes 1.5 s. The marker is near the middle at 0.75 s, where the label reads 5000,
    /// at the far end at 1.5 s, where it reads 2000, and back at 0 after 3 s.
    /// </summary>
    [Fact]
    public void TheMarkerSweepsBackAndForthAndTheLabelFollowsIt()
    {
        using var g = new GameHarness();
        g.Play();
        var lc = Boards.OpenLevelComplete(g);
        var bar = lc.coinMultiPlierBar!;
        g.Seconds(0.75);
        Assert.InRange(bar.value, 0.4f, 0.6f);
        Assert.Equal("5000", g.Label(BoardScreens.MultiplyButton + "/Amount").Text);
        g.Seconds(0.75);
        Assert.Equal(1f, bar.value, 2);
        Assert.Equal("2000", g.Label(BoardScreens.MultiplyButton + "/Amount").Text);
        g.Seconds(1.5);
        Assert.Equal(0f, bar.value, 2);
    }

    /// <summary>
    /// The three positions fall in the x5, x3 and x2 zones: 0.9 lies below the 0.911 boundary, and
    /// 0.085 sits exactly on the first one.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5000)]
    [InlineData(0.9f, 3000)]
    [InlineData(0.085f, 2000)]
    public void TheMultipliedCollectionPaysTheZoneUnderTheMarkerAtThePressAndDisablesBothButtons(float at, int paid)
    {
        using var g = new GameHarness();
        g.Play();
        var lc = Boards.OpenLevelComplete(g);
        lc.mulBarFloat!.Kill();
        lc.coinMultiPlierBar!.value = at;
        Assert.True(UIPath.ClickButton(g.World, BoardScreens.MultiplyButton)); // no ad service: paid at once
        // ClickButton returns false for a button that cannot be pressed, so these two lines show
        // that neither payout can be started again while the first is running.
        Assert.False(UIPath.ClickButton(g.World, BoardScreens.CollectButton));
        Assert.False(UIPath.ClickButton(g.World, BoardScreens.MultiplyButton));
        g.Seconds(0.6);
        Assert.Equal(2000 + paid, MyPlayerPrefs.getCoins());
        Assert.Equal(1, MyPlayerPrefs.totalOwnGems);
        // Kept to prove that the reload took place within the next second; the balance is then
        // read once more, since the reload must not pay again.
        var before = Gp;
        g.Seconds(1);
        Assert.NotSame(before, Gp);
        Assert.Equal(2000 + paid, MyPlayerPrefs.getCoins());
    }

    [Theory]
    [InlineData("killedByBoss", 700)]
    [InlineData(null, 1000)] // the revival declined
    public void ThePlainCollectionPaysTheLevelsRewardAndAGemInRealTimeThenReloads(string? outcome, int coins)
    {
        using var g = new GameHarness();
        g.Play();
        g.Seconds(1);
        if (outcome == "killedByBoss")
        {
            // The flag has to be set before the death, as it is what makes the outcome
            // killedByBoss and the reward 700 instead of 1000.
            g.Player.killedByBoss = true;
            Boards.Die(g);
            g.Seconds(3);
        }
        else Boards.Decline(g);
        Assert.Equal("result", Gp.phase);
        Assert.Equal(outcome, Gp.outcome);
        Assert.True(UIPath.ClickButton(g.World, BoardScreens.ContinueButton));
        g.Step();
        Assert.Equal("levelComplete", Gp.phase);
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), g.Label(BoardScreens.CollectButton + "/Amount").Text);

        // With game time stopped, a payout that waited in scaled time would never arrive and the
        // assertions below would fail.
        g.World.TimeScale = 0f; // the payout waits in real time
        Assert.True(UIPath.ClickButton(g.World, BoardScreens.CollectButton));
        // At 0.3 s the gem is in and the coins are not; by 0.6 s the coins have followed. This
        // fixes the order of the two payments.
        g.Seconds(0.3);
        Assert.Equal(1, MyPlayerPrefs.totalOwnGems);
        Assert.Equal(2000, MyPlayerPrefs.getCoins());
        g.Seconds(0.3);
        Assert.Equal(2000 + coins, MyPlayerPrefs.getCoins());
        Assert.Equal(StringFormatNumber.FormatNumberAbbreviated(2000 + coins), g.Label(BoardScreens.LevelComplete + "/CoinsText").Text);
        var before = Gp;
        g.Seconds(1);
        Assert.NotSame(before, Gp);
        Assert.Equal("menu", Gp.phase);
        // Neither a death by the boss nor a declined revival advances the level, so the number
        // stays at 0 although the reward was paid.
        Assert.Equal(0, MyPlayerPrefs.currentLevel);
        Assert.Equal(new LevelRecord(outcome, coins), GameBootstrap.levels[^1]);
    }

    [Fact]
    public void ALateMultiplierRewardAfterThePlainCollectionPaysNothingMore()
    {
        using var g = new GameHarness();
        // With this component present the multiply button asks for an advertisement first. Without
        // it the press would pay at once and there would be no late reward to test.
        var ads = new GameObject(g.World, "Ads").AddComponent<MaxAdManager>();
        g.Play();
        Boards.OpenLevelComplete(g);
        Assert.True(UIPath.ClickButton(g.World, BoardScreens.MultiplyButton));
        g.Seconds(1.1); // no advertisement could be shown; the plain collection stays
        Assert.True(UIPath.ClickButton(g.World, BoardScreens.CollectButton));
        // Called by hand while the plain collection is still paying out. The purse must end at
        // 2000 + 1000 = 3000, with one gem and one record, so the late call may not add a
        // multiplied reward.
        GameManager.instance!.callRewardFunc(); // the network pays out late
        g.Seconds(1.6);
        Assert.Equal(3000, MyPlayerPrefs.getCoins());
        Assert.Equal(1, MyPlayerPrefs.totalOwnGems);
        Assert.Single(GameBootstrap.levels);
    }

    /// <summary>
    /// Owning skin 0 makes skin 1 the one to be won. The bar goes from 0 to 25% in the first round
    /// and from 75 to 100% in the fourth, and only then may the win panel show.
    /// </summary>
    [Fact]
    public void EveryLevelFillsAQuarterOfTheNextSkinAndTheFourthLevelWinsIt()
    {
        using var g = new GameHarness(prepareSave: s => s.SetInt("ownPlayer0", 1));
        var skins = GameManager.instance!.playerData.playerProfile;
        for (int level = 0; level < 4; level++)
        {
            g.Play();
            var lc = Boards.OpenLevelComplete(g);
            Assert.Equal(1, lc.unlockCarId);
            Assert.Same(skins[1].playerSprite, lc.carFillImage!.Sprite);
            Assert.Equal($"{25 * level}%", g.Label(Percent).Text);
            Assert.Equal(0.25f * level, lc.carFillImage.FillAmount, 3);

            // Long enough for the fill to finish. The label, the image and the saved amount are
            // then compared separately, as they could drift apart.
            g.Seconds(1.6);
            Assert.Equal($"{25 * (level + 1)}%", g.Label(Percent).Text);
            Assert.Equal(0.25f * (level + 1), lc.carFillImage.FillAmount, 3);
            Assert.Equal(0.25f * (level + 1), MyPlayerPrefs.getCarFillAmountAdd(), 3);
            Assert.Equal(level == 3, UIPath.IsShown(g.World, BoardScreens.CarWinPanel));
            if (level == 3)
            {
                // Taking comes before using: the first click makes the skin owned, the second
                // selects it and closes the panel, after which the collect button can be clicked.
                Assert.True(UIPath.ClickButton(g.World, BoardScreens.TakeSkinButton));
                Assert.Equal(1, MyPlayerPrefs.getOwnPlayer(1));
                Assert.True(UIPath.ClickButton(g.World, BoardScreens.UseSkinButton));
                Assert.Equal(1, MyPlayerPrefs.getSelectedPlayer);
                Assert.False(UIPath.IsShown(g.World, BoardScreens.CarWinPanel));
            }
            Assert.True(UIPath.ClickButton(g.World, BoardScreens.CollectButton));
            // Waits out the payout and the reload, so that the next round can press Play from the
            // menu.
            g.Seconds(1.6);
        }

        // The fifth level shows what winning left behind: the player wears skin 1, skin 2 is next
        // in line, and the full bar has started again from zero.
        g.Play();
        Assert.Equal(1, g.Player.mainHeadTex);
        var next = Boards.OpenLevelComplete(g);
        Assert.Equal(2, next.unlockCarId);
        Assert.Equal("0%", g.Label(Percent).Text);
        Assert.Equal(0f, next.carFillImage!.FillAmount);
    }

    /// <summary>
    /// The save starts at 0.75 on purpose: one more quarter would fill the bar, so a win panel
    /// would pop up if progress were still counted with no skin left, which unlockCarId reports as
    /// −1.
    /// </summary>
    [Fact]
    public void WithEverySkinOwnedNoProgressIsShownAndNoWinPanelPopsUp()
    {
        var count = PlayerData.Default.playerProfile.Length;
        using var g = new GameHarness(prepareSave: s =>
        {
            for (int i = 0; i < count; i++) s.SetInt("ownPlayer" + i.ToString(CultureInfo.InvariantCulture), 1);
            s.SetFloat("carFillAmount", 0.75f);
        });
        g.Play();
        var lc = Boards.OpenLevelComplete(g);
        Assert.Equal(-1, lc.unlockCarId);
        Assert.False(UIPath.IsShown(g.World, BoardScreens.LevelComplete + "/CarFill"));
        g.Seconds(2);
        Assert.False(UIPath.IsShown(g.World, BoardScreens.CarWinPanel));
        Assert.True(UIPath.ClickButton(g.World, BoardScreens.CollectButton));
    }

    [Fact]
    public void AScriptedLevelFromPlayToTheReloadAdvancesTheLevelAndPays()
    {
        using var g = new GameHarness();
        g.Play();
        Boards.Calm(g);
        Assert.True(g.World.StepUntil(() => Gp.phase == "boss", 80 * 60), "no boss phase");
        // The fight's outcome is scripted: both snakes hold still while the win is played out.
        g.Player.stopTemp = true;
        // The fight may have no boss snake at this point, hence the null check.
        if (Boards.Fight.bossSnakle != null) Boards.Fight.bossSnakle.stopTemp = true;
        Gp.beatTheBoss();
        // Lands between two events: the level number has already gone up, but the phase is still
        // boss. One more second brings the result board.
        g.Seconds(2.1);
        Assert.Equal("boss", Gp.phase);
        Assert.True(g.Player.stopTemp);
        Assert.Equal(1, MyPlayerPrefs.currentLevel);
        g.Seconds(1);
        Assert.Equal("result", Gp.phase);
        Assert.Equal("bossBeaten", Gp.outcome);
        Assert.True(UIPath.IsShown(g.World, BoardScreens.ResultBoard));

        g.Seconds(1);
        Assert.True(UIPath.ClickButton(g.World, BoardScreens.ContinueButton));
        g.Step();
        Assert.Equal("LEVEL COMPLETE", g.Label(BoardScreens.LevelComplete + "/Title").Text);
        g.Seconds(1.6);
        Assert.True(UIPath.ClickButton(g.World, BoardScreens.CollectButton));
        g.Seconds(1.6);

        Assert.Equal("menu", Gp.phase);
        Assert.True(UIPath.IsShown(g.World, "UI/MainMenu"));
        Assert.Equal(1, MyPlayerPrefs.currentLevel);
        Assert.Equal(3000, MyPlayerPrefs.getCoins());
        Assert.Equal(1, MyPlayerPrefs.totalOwnGems);
        Assert.Equal(0.25f, MyPlayerPrefs.getCarFillAmountAdd(), 3);
        // The saved number counts from zero and the label from one, so a saved 1 reads LEVEL 2.
        Assert.Equal("LEVEL 2", g.Label("UI/MainMenu/LevelText").Text);
        Assert.Equal(600, Gp.bossFightManager!.bossLevel);
        Assert.Equal(new LevelRecord("bossBeaten", 1000), Assert.Single(GameBootstrap.levels));
    }

    /// <summary>
    /// The pilot is added as an input system and does the pressing itself; the test only causes the
    /// two deaths and waits for the phase that follows each of the pilot's decisions.
    /// </summary>
    [Fact]
    public void TheAutopilotRevivesOnceDeclinesTheSecondDeathCollectsAndQuitsAfterItsLevels()
    {
        using var g = new GameHarness();
        var pilot = new Autopilot(levels: 1);
        g.World.InputSystems.Add(pilot);
        Assert.True(g.World.StepUntil(() => Gp.phase == "arena", 150), "Play was not pressed");
        Boards.Calm(g);
        g.Seconds(1);
        Boards.Die(g);
        // Both conditions are needed: the phase alone could be met by a player who has just died,
        // before the offer is dealt with.
        Assert.True(g.World.StepUntil(() => Gp.phase == "arena" && !g.Player.isDead, 180), "the first offer was not taken");
        g.Seconds(1);
        Boards.Die(g);
        Assert.True(g.World.StepUntil(() => Gp.phase == "result", 120), "the second offer was not declined");
        Assert.True(g.World.StepUntil(() => Gp.phase == "levelComplete", 120), "the result board was not continued");
        Assert.True(g.World.StepUntil(() => g.World.QuitRequested, 400), "no quit after the level");
        Assert.Equal(1, pilot.reloads);
        Assert.Equal("menu", Gp.phase);

        var report = GameBootstrap.Report(g.World);
        Assert.Equal(1, report["levelsCompleted"]);
        var levels = Assert.IsType<List<Dictionary<string, object?>>>(report["levels"]);
        // Dying without a boss kill and declining the revival leaves no outcome, yet the level
        // counts as completed and pays the full 1000.
        Assert.Null(Assert.Single(levels)["outcome"]);
        Assert.Equal(1000, levels[0]["payout"]);
    }
}
