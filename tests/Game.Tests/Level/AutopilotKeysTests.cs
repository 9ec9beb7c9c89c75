/*
 * Runs the autopilot in a headless world and checks that keys alone carry it through a level, and
 * that the run report names who played and counts the input. Piloted starts a game with the chosen
 * pilot, the tests step the world until the phase they expect, and Input picks the report's input
 * section for the final checks.
 */
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Level;

/// <summary>The autopilot with the keyboard only, and the input the run report counts.</summary>
public class AutopilotKeysTests
{
    private static GameplayManager Gp => GameplayManager.instance!;

    /// <summary>
    /// The options go in through boot because they must be set before the game installs; save fills
    /// the store earlier still.
    /// </summary>
    private static GameHarness Piloted(AutopilotMode mode, int levels = 1, Action<KeyValueStore>? save = null) =>
        new(prepareSave: save, boot: o =>
        {
            o.Autopilot = true;
            o.AutopilotKeys = mode == AutopilotMode.Keys;
            o.Levels = levels;
        });

    /// <summary>
    /// The counts are boxed longs, which is why callers compare with 0L or cast; a boxed int of the
    /// same value would not be equal.
    /// </summary>
    private static Dictionary<string, object?> Input(GameHarness g) =>
        Assert.IsType<Dictionary<string, object?>>(GameBootstrap.Report(g.World)["input"]);

    [Fact]
    public void TheKeysPilotLeavesEveryScreenWithoutAClick_StealsNoSteering_AndQuitsAfterItsLevel()
    {
        using var g = Piloted(AutopilotMode.Keys, save: KeyNavigationTests.WinsSkin1);
        // The limit is in frames at 60 a second, so 150 allows 2.5 seconds.
        Assert.True(g.World.StepUntil(() => Gp.phase == "arena", 150), "Play was not pressed");
        Boards.Calm(g);
        Assert.True(g.World.StepUntil(() => g.World.Input.KeyboardStick() != System.Numerics.Vector2.Zero, 120), "it does not steer with the arrows");
        // A null scripted stick shows that the steering seen above came from the arrow keys and
        // not from a direction set by code.
        Assert.Null(g.World.Input.ScriptedStick);
        Boards.Die(g);
        // Checking isDead as well keeps the wait from ending while the snake is still dead in the
        // arena phase.
        Assert.True(g.World.StepUntil(() => Gp.phase == "arena" && !g.Player.isDead, 180), "the first offer was not taken");
        g.Seconds(1);
        Boards.Die(g);
        Assert.True(g.World.StepUntil(() => Gp.phase == "result", 120), "the second offer was not declined");
        Assert.True(g.World.StepUntil(() => Gp.phase == "levelComplete", 120), "the result board was not continued");
        Assert.True(g.World.StepUntil(() => g.World.QuitRequested, 600), "no quit after the level");
        Assert.Equal("menu", Gp.phase);

        // The won skin was taken free and put on before the plain collection.
        Assert.Equal(1, MyPlayerPrefs.getOwnPlayer(1));
        Assert.Equal(1, MyPlayerPrefs.getSelectedPlayer);
        var report = GameBootstrap.Report(g.World);
        var level = Assert.Single(Assert.IsType<List<Dictionary<string, object?>>>(report["levels"]));
        Assert.Equal(1000, level["payout"]);
        var input = Input(g);
        Assert.Equal("keys", input["mode"]);
        Assert.Equal(0L, input["mouseClicks"]);
        Assert.True((long)input["keyPresses"]! >= 8, "fewer presses than the screens need");
        Assert.Equal(0, UISystem.Of(g.World).PointerClicks);
    }

    [Theory]
    [InlineData(null, "player", 0, 1)]
    [InlineData(AutopilotMode.Pointer, "pointer", 0, 1)]
    [InlineData(AutopilotMode.Keys, "keys", 1, 0)]
    public void TheReportSaysWhoPlayed_CountingKeyPressesAndPointerClicks(AutopilotMode? mode, string name, int keyPresses, int clicks)
    {
        using var g = mode is { } m ? Piloted(m) : new GameHarness();
        // The harness's Play clicks the button once, hence one click and no key press for
        // "player". Counting stops on reaching the arena, so pressing Play is the single input
        // expected in each row.
        if (mode == null) g.Play();
        else Assert.True(g.World.StepUntil(() => Gp.phase == "arena", 150), "Play was not pressed");
        var input = Input(g);
        Assert.Equal(name, input["mode"]);
        Assert.Equal((long)keyPresses, input["keyPresses"]);
        Assert.Equal((long)clicks, input["mouseClicks"]);
    }
}
