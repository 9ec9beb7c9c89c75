namespace CoilRush.Desktop.Tests;

public sealed class CommandLineTests
{
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();
    private LaunchOptions? _ran;

    /// <summary>Runs the command line with a stand-in for the game that exits with 7.</summary>
    private int Invoke(string args) =>
        CoilRushCommand.Invoke(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), o => { _ran = o; return 7; }, _output, _error);

    [Theory]
    [InlineData("--levels 0 --autopilot", "coilrush: --levels must be 1 or more.")]
    [InlineData("--levels -3", "coilrush: --levels must be 1 or more.")]            // before the autopilot check
    [InlineData("--levels 0 --headless", "coilrush: --levels must be 1 or more.")]
    [InlineData("--levels 2", "coilrush: --levels plays unattended and needs --autopilot.")]
    [InlineData("--levels 2 --headless", "coilrush: --levels plays unattended and needs --autopilot.")]
    [InlineData("--headless", "coilrush: --headless needs --frames N or --levels N (there is no window to close).")]
    [InlineData("--headless --autopilot", "coilrush: --headless needs --frames N or --levels N (there is no window to close).")]
    [InlineData("--frames -1", "coilrush: --frames must be 0 or more.")]
    [InlineData("--headless --frames -1", "coilrush: --frames must be 0 or more.")]
    [InlineData("--autopilot fast --levels 1", "coilrush: --autopilot takes no value or keys, not 'fast'.")]
    public void Options_that_do_not_go_together_exit_with_2_and_one_line_and_run_nothing(string args, string message)
    {
        Assert.Equal(2, Invoke(args));
        Assert.Equal(message + Environment.NewLine, _error.ToString());
        Assert.Null(_ran);
    }

    [Theory]
    [InlineData("")]
    [InlineData("--frames 0")]
    [InlineData("--headless --frames 0")]
    [InlineData("--headless --autopilot --levels 1")]
    [InlineData("--autopilot --levels 3 --frames 10")]
    [InlineData("--headless --autopilot keys --levels 2")]
    public void Options_that_go_together_run_the_game_and_exit_with_its_code(string args)
    {
        Assert.Equal(7, Invoke(args));
        Assert.NotNull(_ran);
        Assert.Equal("", _error.ToString());
    }

    [Fact]
    public void Values_reach_the_game_as_given()
    {
        Invoke("--data-dir /tmp/d --seed 42 --headless --frames 90 --screenshot s.png --report r.json --autopilot --levels 2");
        Assert.Equal(new LaunchOptions
        {
            DataDir = "/tmp/d", Seed = 42, Headless = true, Frames = 90, Screenshot = "s.png", Report = "r.json", Autopilot = true, Levels = 2,
        }, _ran);
    }

    [Theory]
    [InlineData("--autopilot --levels 3", false)]
    [InlineData("--autopilot keys --levels 3", true)]
    [InlineData("--levels 3 --autopilot=keys", true)]
    [InlineData("--autopilot --seed 4", false)]      // the next option is not taken for its value
    public void The_autopilot_takes_an_optional_keys(string args, bool keys)
    {
        Assert.Equal(7, Invoke(args));
        Assert.True(_ran!.Autopilot);
        Assert.Equal(keys, _ran.AutopilotKeys);
    }

    [Fact]
    public void Without_options_a_window_opens_with_a_seed_from_the_clock()
    {
        Invoke("");
        Assert.Equal(new LaunchOptions { Seed = _ran!.Seed }, _ran);
        Assert.True(_ran.Seed >= 0);
    }

    [Theory]
    [InlineData("--frames many")]
    [InlineData("--seed 1.5")]
    [InlineData("--levels")]
    [InlineData("--bogus")]
    public void Arguments_that_do_not_parse_exit_with_1_and_say_why(string args)
    {
        Assert.Equal(1, Invoke(args));
        Assert.NotEqual("", _error.ToString());
        Assert.Null(_ran);
    }

    [Fact]
    public void Help_lists_every_option_and_runs_nothing()
    {
        Assert.Equal(0, Invoke("--help"));
        foreach (var option in new[] { "--data-dir", "--seed", "--headless", "--frames", "--screenshot", "--report", "--autopilot", "--levels" })
            Assert.Contains(option, _output.ToString());
        Assert.Null(_ran);
    }
}
