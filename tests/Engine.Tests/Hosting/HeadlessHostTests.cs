/*
 * Runs a HeadlessHost by frame count alone and checks when Run and RunUntil stop: on a quit, on a
 * met condition or at the end of the budget.
 */
namespace CoilRush.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    [Fact]
    public void Run_stops_early_when_the_game_quits()
    {
        var host = new HeadlessHost(new World(seed: 1));
        // The quit comes before the fourth frame, which still completes, hence 4; a later Run does
        // nothing.
        host.BeforeStep = w => { if (w.Frame == 3) w.Quit(); };

        Assert.Equal(4, host.Run(100));
        Assert.Equal(4, host.World.Frame);
        Assert.Equal(0, host.Run(100));
    }

    [Theory]
    [InlineData(0, 10, true, 0)]   // already true: no frame runs
    [InlineData(5, 10, true, 5)]
    [InlineData(10, 10, true, 10)] // reached on the last frame of the budget
    [InlineData(11, 10, false, 10)]
    public void RunUntil_checks_before_each_frame_within_the_budget(int target, int budget, bool expected, long frames)
    {
        var host = new HeadlessHost(new World(seed: 1));

        Assert.Equal(expected, host.RunUntil(w => w.Frame >= target, budget));
        Assert.Equal(frames, host.World.Frame);
    }
}
