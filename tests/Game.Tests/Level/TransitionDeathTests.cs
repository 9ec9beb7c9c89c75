/*
 * Shortens the level to two seconds, kills the player once the boss transition has begun, and
 * checks that the result board stays and leads on to level completion.
 */
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Level;

/// <summary>A death right as the time runs out, while the boss transition runs.</summary>
public class TransitionDeathTests
{
    [Fact]
    public void ADeathInTheBossTransition_EndsTheLevelOnTheResultBoard_AndTheTransitionLeavesItThere()
    {
        using var g = new GameHarness(quiet: true);
        // Set before Play, which starts the countdown from it.
        g.Gameplay.gameLevelTime = 2;
        g.Play();
        g.Until(() => g.Gameplay.phase == "bossTransition", 4, "the boss transition");
        Boards.Die(g);
        Assert.Equal("result", g.Gameplay.phase);
        // Long enough for the transition to have moved on to the boss phase, had the death not
        // ended the level.
        g.Seconds(4); // the transition is over
        Assert.Equal("result", g.Gameplay.phase);
        Assert.True(UIPath.IsShown(g.World, BoardScreens.ResultBoard));
        Assert.False(UIPath.IsShown(g.World, BoardScreens.RevivePanel));
        Assert.True(UIPath.ClickButton(g.World, BoardScreens.ContinueButton));
        g.Step();
        Assert.Equal("levelComplete", g.Gameplay.phase);
        Assert.Equal(1000, g.Gameplay.baseReward);
    }
}
