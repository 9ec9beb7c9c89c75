/*
 * Checks that --first-frame-file reaches the game's options yet stays out of the help text.
 */
namespace CoilRush.Desktop.Tests;

public sealed class FirstFrameOptionTests
{
    [Fact]
    public void The_startup_benchmarks_option_reaches_the_game_and_is_not_in_the_help()
    {
        LaunchOptions? ran = null;
        var output = new StringWriter();
        Assert.Equal(7, CoilRushCommand.Invoke(["--frames", "2", "--first-frame-file", "/tmp/mark"], o => { ran = o; return 7; }, output, new StringWriter()));
        Assert.Equal("/tmp/mark", ran!.FirstFrameFile);

        // Shares its writer with the run above, so neither call may print the option.
        Assert.Equal(0, CoilRushCommand.Invoke(["--help"], _ => 7, output, new StringWriter()));
        Assert.DoesNotContain("first-frame", output.ToString());
    }
}
