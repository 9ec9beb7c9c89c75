/*
 * Drives a FixedStepLoop with a hand-moved clock and checks how many world frames each tick runs.
 * Advance moves the clock by a number of fixed steps and ticks once, so the expected counts read
 * directly as steps. Every test gets a new world, clock and loop, because xUnit builds the class
 * anew for each case. Within a test the calls build on each other, since the loop carries its
 * remainder, warnings and stop state from tick to tick.
 */
namespace CoilRush.Engine.Tests.Hosting;

public sealed class FixedStepLoopTests
{
    private readonly World _world = new(seed: 1);
    private double _now = 100.0; // not zero, so the loop must measure from its first reading
    private readonly FixedStepLoop _loop;

    public FixedStepLoopTests() => _loop = new FixedStepLoop(_world, () => _now);

    private double Step => _world.FixedDeltaTime;

    /// <summary>
    /// Takes fractions and negative values, and returns the frames that this one tick ran.
    /// </summary>
    private int Advance(double steps)
    {
        _now += steps * Step;
        return _loop.Tick();
    }

    private int KeepUpWarnings() =>
        _world.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("cannot keep up"));

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.5, 0)]
    [InlineData(1.0, 1)]
    [InlineData(2.5, 2)]
    [InlineData(5.0, 5)]
    public void Runs_one_frame_per_whole_step_of_elapsed_time(double steps, int expected)
    {
        Assert.Equal(expected, Advance(steps));
        Assert.Equal(expected, _world.Frame);
        Assert.Equal(0, KeepUpWarnings());
    }

    [Fact]
    public void Carries_the_remainder_to_the_next_tick()
    {
        // 2.5 steps run two frames and leave 0.5; 0.4 more makes 0.9, still short; the last 0.1
        // completes the third frame.
        Assert.Equal(2, Advance(2.5));
        Assert.Equal(0, Advance(0.4));
        Assert.Equal(1, Advance(0.1));
        Assert.Equal(3, _world.Frame);
    }

    [Fact]
    public void Rounding_in_the_clock_sums_loses_no_frame()
    {
        int ran = 0;
        // 0.1 of a step has no exact binary form, so the sums can land a hair under a whole step.
        // The loop must tolerate that and still give 600 frames for 6000 tenths.
        for (int i = 0; i < 6000; i++) ran += Advance(0.1);
        Assert.Equal(600, ran);
    }

    [Fact]
    public void Caps_a_tick_at_five_frames_drops_the_rest_and_warns_once()
    {
        // Of 12.5 steps five run, seven are dropped and 0.5 is kept.
        Assert.Equal(5, Advance(12.5));
        Assert.Equal(7 * Step, _loop.DroppedTime, 9);
        Assert.Equal(1, KeepUpWarnings());

        // The part-step remainder survives the drop; only whole frames were thrown away.
        Assert.Equal(1, Advance(0.5));

        Assert.Equal(5, Advance(30));
        Assert.Equal(1, KeepUpWarnings());
        Assert.Equal(11, _world.Frame);
    }

    [Fact]
    public void A_clock_that_goes_backwards_runs_nothing_and_owes_nothing()
    {
        Assert.Equal(0, Advance(-3));
        // The loop must measure from the lower reading. Measured from the old one, the clock would
        // still be two steps behind and nothing would run.
        Assert.Equal(1, Advance(1));
    }

    [Fact]
    public void Single_step_mode_ignores_time_and_runs_requested_frames()
    {
        _loop.SingleStepMode = true;
        Assert.Equal(0, Advance(10));
        _loop.RequestStep();
        _loop.RequestStep();
        Assert.Equal(2, Advance(0));
        Assert.Equal(0, Advance(3));

        // The 13 steps that passed in single-step mode are not owed afterwards, so one new step
        // gives one frame.
        _loop.SingleStepMode = false;
        Assert.Equal(1, Advance(1));
        Assert.Equal(3, _world.Frame);
    }

    [Fact]
    public void Stops_at_the_frame_limit_however_much_time_passes()
    {
        _loop.StopAtFrame = 7;
        Assert.Equal(5, Advance(5));
        // Five frames are already done, so only two fit under the limit of seven although five
        // steps have passed.
        Assert.Equal(2, Advance(5));
        Assert.True(_loop.ReachedStopFrame);
        Assert.Equal(0, Advance(5));
        Assert.Equal(7, _world.Frame);
    }

    [Fact]
    public void A_quit_ends_the_tick_after_the_frame_that_asked_for_it()
    {
        // The hook sees the frame number before it is counted up, so 2 is the third frame. That
        // frame still finishes; the other two steps of the tick do not run.
        _loop.BeforeStep = w => { if (w.Frame == 2) w.Quit(); };
        Assert.Equal(3, Advance(5));
        Assert.Equal(3, _world.Frame);
        Assert.Equal(0, Advance(5));
    }

    [Fact]
    public void Calls_the_before_step_hook_once_per_frame()
    {
        var seen = new List<long>();
        _loop.BeforeStep = w => seen.Add(w.Frame);
        Advance(3);
        Assert.Equal([0L, 1L, 2L], seen);
    }

    [Fact]
    public void A_frame_run_now_owes_no_time_and_keeps_the_hook_and_the_stop_frame()
    {
        var seen = new List<long>();
        _loop.BeforeStep = w => seen.Add(w.Frame);
        _loop.StopAtFrame = 2;
        Assert.True(_loop.StepOnce());
        // It read no clock: the next whole step of real time is still owed in full, no more.
        Assert.Equal(1, Advance(1));
        // Frame 2 is the stop frame, so StepOnce refuses and the hook is not called a third time.
        Assert.False(_loop.StepOnce());
        Assert.Equal(2, _world.Frame);
        Assert.Equal([0L, 1L], seen);
    }
}
