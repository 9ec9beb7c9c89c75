/*
 * Lets the autopilot play unattended runs of two levels and checks what it does at the lucky
 * wheel. The boot options switch the autopilot on, and the tests then step the world until the
 * wheel opens, closes or the run asks to quit, each with a limit on frames so that a stuck run
 * fails. Counts come from the wheel section of the game's report.
 */
using CoilRush.Engine;

namespace CoilRush.Game.Tests.Wheel;

/// <summary>The autopilot's visits to the wheel in unattended runs.</summary>
public class WheelAutopilotTests
{
    [Fact]
    public void The_second_menu_of_a_run_and_every_fifth_after_it_visit_the_wheel()
    {
        // The range covers menus 1 to 18, so the result also shows that the first menu and those
        // in between are skipped.
        var visits = Enumerable.Range(1, 18).Where(Autopilot.visitsWheel);
        Assert.Equal([2, 7, 12, 17], visits);
    }

    [Theory]
    // mode, an ad service with every ad off (the wrapper pays the double at once)
    [InlineData(AutopilotMode.Pointer, false)]
    [InlineData(AutopilotMode.Keys, false)]
    [InlineData(AutopilotMode.Pointer, true)]
    [InlineData(AutopilotMode.Keys, true)]
    public void On_the_second_menu_it_spins_twice_claims_doubling_the_first_when_an_ad_pays_leaves_and_plays_on(AutopilotMode mode, bool adsOff)
    {
        using var g = new GameHarness(boot: o =>
        {
            o.Autopilot = true;
            o.AutopilotKeys = mode == AutopilotMode.Keys;
            // Two levels are the fewest that reach the second menu and still leave a level to play
            // after the wheel.
            o.Levels = 2;
        });
        if (adsOff)
        {
            var ads = WheelKit.Ads(g, allOff: true);
            // The run reloads scenes between levels, and the ad manager has to outlive that to be
            // there when the wheel opens.
            GameObject.DontDestroyOnLoad(ads.GameObject);
        }
        // The first level, then the wheel on the menu after it.
        Assert.True(g.World.StepUntil(() => MiniGameController.ins != null, 60 * 60 * 3), "the wheel was never opened");
        // One level completed places the wheel on the second menu, as visitsWheel(2) promises.
        Assert.Equal(1, GameBootstrap.levelsCompleted);
        Assert.Equal("menu", g.Gameplay.phase);
        Assert.True(g.World.StepUntil(() => MiniGameController.ins == null, 60 * 30), "the wheel was never left");
        var wheel = Assert.IsType<Dictionary<string, object?>>(GameBootstrap.Report(g.World)["wheel"]);
        Assert.Equal(1, wheel["opens"]);
        Assert.Equal(2, wheel["spins"]);
        Assert.Equal(2, wheel["claims"]);
        // Of the two claims one at most is doubled: 1 when the wrapper pays at once, 0 when there
        // is no ad service.
        Assert.Equal(adsOff ? 1 : 0, wheel["doubled"]);
        Assert.NotNull(wheel["lastPiece"]);
        // Leaving the wheel must give back normal speed, or the second level would not play at its
        // usual pace.
        Assert.Equal(1f, g.World.TimeScale);

        // And plays on: the second level, then the quit.
        Assert.True(g.World.StepUntil(() => g.World.QuitRequested, 60 * 60 * 3), "the run did not end");
        Assert.Equal(2, GameBootstrap.levelsCompleted);
        // Still 1 at the end, so the rest of the run did not open the wheel again.
        Assert.Equal(1, ((Dictionary<string, object?>)GameBootstrap.Report(g.World)["wheel"]!)["opens"]);
        Assert.Empty(Autoplay.Errors(g));
        Assert.Equal(0, g.World.Log.ExceptionsCaught);
        // In key mode the whole run, wheel included, has to work without a single pointer click.
        if (mode == AutopilotMode.Keys) Assert.Equal(0, UISystem.Of(g.World).PointerClicks);
    }

    [Fact]
    public void A_wheel_that_does_not_open_is_given_up_and_the_menu_plays_on()
    {
        using var g = new GameHarness(boot: o =>
        {
            o.Autopilot = true;
            o.Levels = 2;
        });
        var ads = WheelKit.Ads(g);
        GameObject.DontDestroyOnLoad(ads.GameObject);
        // Without a connection the wheel refuses to open. The autopilot must then go on to finish
        // both levels instead of waiting for it.
        g.World.GetService<Device>()!.InternetReachable = false;
        Assert.True(g.World.StepUntil(() => g.World.QuitRequested, 60 * 60 * 6), "the run did not end");
        Assert.Equal(2, GameBootstrap.levelsCompleted);
        Assert.True(g.World.Log.Contains("Not Connected to Internet"));
        Assert.Equal(0, ((Dictionary<string, object?>)GameBootstrap.Report(g.World)["wheel"]!)["opens"]);
    }
}
