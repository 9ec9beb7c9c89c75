/*
 * Works the lucky wheel with keys and pad buttons alone and checks focus, prizes and where Esc
 * leads. Presses go through the Keys helpers, which step the game a frame per tap, and WheelKit
 * prepares the ads and the wheel. The first test is a single sequence in which every press depends
 * on the focus left by the one before. The last compares the report's wheel section before and
 * after one spin.
 */
using CoilRush.Engine;
using Reward = CoilRush.Game.MiniGameController.RewardEnum;

namespace CoilRush.Game.Tests.Wheel;

/// <summary>The wheel by keyboard and gamepad; Esc leaves the wheel and never the game.</summary>
public class WheelKeysTests
{
    /// <summary>Moves the focus to the button at <paramref name="path"/> with Tab.</summary>
    private static void TabTo(GameHarness g, string path)
    {
        // Gives up after 12 taps, so a button that cannot be reached fails the assertion below
        // instead of looping forever.
        for (int i = 0; i < 12 && g.Focused() != path; i++) g.Press("Tab");
        Assert.Equal(path, g.Focused());
    }

    [Fact]
    public void Spin_claim_double_and_close_are_reached_by_keys_and_Esc_leaves_the_wheel_not_the_game()
    {
        using var g = new GameHarness(quiet: true);
        // With all ads off the wrapper pays at once, so doubling needs no ad card to be watched
        // and closed.
        WheelKit.Ads(g, allOff: true);
        g.Step();
        TabTo(g, Hud.LuckyWheelButton);
        g.Press("Enter");
        g.Step();
        var wheel = MiniGameController.ins!;
        Assert.NotNull(wheel);
        // The wheel is in front, focus on Turn.
        Assert.Equal(LuckyWheelScene.TurnButton, g.Focused());
        g.Press("Enter");
        Assert.True(wheel.isStarted);
        // The prize popup comes when the spin has run its course, so the test steps until it is
        // shown, for 240 frames at most.
        Assert.True(g.World.StepUntil(() => UIPath.IsShown(g.World, LuckyWheelScene.Popup), 240));
        g.Step();
        Assert.Equal(LuckyWheelScene.ClaimButton, g.Focused());
        g.Press("Right");
        Assert.Equal(LuckyWheelScene.DoubleButton, g.Focused());
        g.Press("Enter");
        Assert.False(UIPath.IsShown(g.World, LuckyWheelScene.Popup));
        Assert.Equal(1, WheelKit.Record(g).doubled);
        g.Seconds(0.6);

        // Esc on the popup takes the single prize.
        Assert.Equal(LuckyWheelScene.TurnButton, g.Focused());
        g.Press("Enter");
        Assert.True(g.World.StepUntil(() => UIPath.IsShown(g.World, LuckyWheelScene.Popup), 240));
        g.Press("Esc");
        Assert.False(UIPath.IsShown(g.World, LuckyWheelScene.Popup));
        // Two claims in all: the doubled one counts as a claim as well, and Esc added the second.
        Assert.Equal(2, WheelKit.Record(g).claims);
        g.Seconds(0.6);

        TabTo(g, LuckyWheelScene.CloseButton);
        g.Press("Esc"); // Esc leaves as well as Close does
        // A second Esc straight after the first, while the wheel may still be closing, must not
        // fall through to the menu and quit the game.
        g.Press("Esc");
        g.Seconds(0.7);
        Assert.Null(MiniGameController.ins);
        Assert.False(g.World.QuitRequested);
        Assert.Equal(Hud.LuckyWheelButton, g.Focused()); // back where it was opened from
        g.Press("Esc"); // the bare menu: now Esc quits
        Assert.True(g.World.QuitRequested);
    }

    [Theory]
    [InlineData("PadStart")]
    [InlineData("PadEast")]
    [InlineData("PadBack")]
    public void No_pad_button_quits_the_game_from_under_the_wheel(string button)
    {
        using var g = new GameHarness(quiet: true);
        WheelKit.Open(g);
        g.Press(button);
        g.Seconds(0.7);
        Assert.False(g.World.QuitRequested);
        // PadEast and PadBack close the wheel, while PadStart leaves it open. None of the three
        // may quit.
        Assert.Equal(button != "PadStart", MiniGameController.ins == null);
    }

    [Fact]
    public void The_report_has_the_wheel_its_counts_and_the_saved_totals_also_without_opening_it()
    {
        using var g = new GameHarness(quiet: true);
        g.Step();
        var before = Assert.IsType<Dictionary<string, object?>>(GameBootstrap.Report(g.World)["wheel"]);
        Assert.Equal(0, before["opens"]);
        Assert.Null(before["lastPiece"]);
        var totals = Assert.IsType<Dictionary<string, object?>>(before["totals"]);
        // The order of the keys is checked too, so a new or moved total has to be matched here.
        Assert.Equal(["gold", "energy", "life", "money", "gem1", "gem2", "gem3", "gem4"], totals.Keys);
        Assert.Equal(100, totals["gold"]);

        // A life prize keeps the gold total free of winnings, so any change in gold comes from the
        // spin.
        WheelKit.Open(g, WheelKit.All(Reward.Life, 2).Then(WheelKit.Always(5)));
        WheelKit.Spin(g);
        WheelKit.Claim(g);
        var after = Assert.IsType<Dictionary<string, object?>>(GameBootstrap.Report(g.World)["wheel"]);
        // One open, one spin and one claim, none doubled, with the wheel stopped on piece 5.
        Assert.Equal((1, 1, 1, 0, 5), ((int)after["opens"]!, (int)after["spins"]!, (int)after["claims"]!, (int)after["doubled"]!, (int)after["lastPiece"]!));
        totals = Assert.IsType<Dictionary<string, object?>>(after["totals"]);
        // The spin cost 10 gold: 100 before, 90 after.
        Assert.Equal(90, totals["gold"]);
        Assert.Equal(2, totals["life"]);
    }
}
