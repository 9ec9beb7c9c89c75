/*
 * Runs command lines through CoilRushCommand.Invoke without starting the game, and checks the exit
 * code, the text on each writer and the options parsed. Control goes from a test to the Invoke
 * helper, into the command and, if the line is accepted, on to a delegate that keeps the options
 * in _ran. The exit code tells the outcomes apart: 7 is the delegate's own, 2 a rejected line, 0
 * the help. A test reads _ran and the writers only after Invoke, which fills them.
 */
namespace CoilRush.Desktop.Tests;

/// <summary>
/// xUnit builds a new instance for each test and each InlineData case, so the folder, the writers
/// and _ran start fresh.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("coilrush-cli-").FullName;
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();
    /// <summary>
    /// Stays null until the delegate is called, which is how a test proves that a rejected line or
    /// a help request started nothing.
    /// </summary>
    private LaunchOptions? _ran;

    /// <summary>
    /// Recursive because tests leave a file or nested folders behind, and a plain delete throws on
    /// a folder that isn't empty.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Runs the command line with a stand-in for the game that exits with 7.</summary>
    private int Invoke(string args) =>
        CoilRushCommand.Invoke(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), o => { _ran = o; return 7; }, _output, _error);

    // "{file}" stands for a file in a fresh temporary folder.
    [Theory]
    // a value that is not of the option's form
    [InlineData("--seed abc", "coilrush: --seed expects a whole number (--seed N), not 'abc'.")]
    [InlineData("--seed 1.5", "coilrush: --seed expects a whole number (--seed N), not '1.5'.")]
    [InlineData("--seed 99999999999", "coilrush: --seed expects a whole number (--seed N), not '99999999999'.")]
    [InlineData("--frames abc", "coilrush: --frames expects a whole number of 0 or more (--frames N), not 'abc'.")]
    [InlineData("--frames -1", "coilrush: --frames expects a whole number of 0 or more (--frames N), not '-1'.")]
    [InlineData("--headless --frames -1", "coilrush: --frames expects a whole number of 0 or more (--frames N), not '-1'.")]
    [InlineData("--levels 0 --autopilot", "coilrush: --levels expects a whole number of 1 or more (--levels N), not '0'.")]
    [InlineData("--levels -3", "coilrush: --levels expects a whole number of 1 or more (--levels N), not '-3'.")] // before the autopilot check
    [InlineData("--seed=abc", "coilrush: --seed expects a whole number (--seed N), not 'abc'.")]
    // a value missing, or the next option taken for it, or an option twice
    [InlineData("--seed", "coilrush: --seed needs a value, a whole number (--seed N).")]
    [InlineData("--levels", "coilrush: --levels needs a value, a whole number of 1 or more (--levels N).")]
    [InlineData("--data-dir", "coilrush: --data-dir needs a value, a folder (--data-dir DIR).")]
    [InlineData("--seed --headless", "coilrush: --seed needs a value, a whole number (--seed N).")]
    [InlineData("--report --frames 5", "coilrush: --report needs a value, a file path (--report PATH).")]
    [InlineData("--services", "coilrush: --services needs a value, a file path (--services PATH).")]
    [InlineData("--services --offline", "coilrush: --services needs a value, a file path (--services PATH).")]
    [InlineData("--offline no", "coilrush: --offline takes no value, not 'no'.")]
    [InlineData("--seed 1 --seed 2", "coilrush: --seed is given more than once; it takes one value, a whole number (--seed N).")]
    [InlineData("--frames 5 --frames", "coilrush: --frames is given more than once; it takes one value, a whole number of 0 or more (--frames N).")]
    // words that belong to no option; the first problem on the line is the one told
    [InlineData("--bogus", "coilrush: unknown option '--bogus' (coilrush --help lists the options).")]
    [InlineData("-x --seed abc", "coilrush: unknown option '-x' (coilrush --help lists the options).")]
    [InlineData("--seed abc --bogus", "coilrush: --seed expects a whole number (--seed N), not 'abc'.")]
    [InlineData("--frames 1.5 --seed x", "coilrush: --frames expects a whole number of 0 or more (--frames N), not '1.5'.")]
    [InlineData("--headless yes", "coilrush: --headless takes no value, not 'yes'.")]
    [InlineData("--seed 1 2", "coilrush: unexpected '2': a value follows its option, as in --seed 42 (coilrush --help lists the options).")]
    [InlineData("play", "coilrush: unexpected 'play': a value follows its option, as in --seed 42 (coilrush --help lists the options).")]
    // options that do not go together
    [InlineData("--levels 2", "coilrush: --levels plays unattended and needs --autopilot.")]
    [InlineData("--levels 2 --headless", "coilrush: --levels plays unattended and needs --autopilot.")]
    [InlineData("--headless", "coilrush: --headless needs --frames N or --levels N (there is no window to close).")]
    [InlineData("--headless --autopilot", "coilrush: --headless needs --frames N or --levels N (there is no window to close).")]
    // a data folder that cannot be made or written
    [InlineData("--data-dir {file}", "coilrush: cannot write to {file}: it is a file, not a folder.")]
    [InlineData("--data-dir {file}/saves", "coilrush: cannot write to {file}/saves: {file} is a file, not a folder.")]
    [InlineData("--autopilot fast --levels 1", "coilrush: --autopilot takes no value or keys (--autopilot [keys]), not 'fast'.")]
    [InlineData("--replay", "coilrush: --replay needs a value, a replay file (--replay PATH).")]
    [InlineData("--record --headless", "coilrush: --record needs a value, a file path (--record PATH).")]
    [InlineData("--replay r.coilreplay --seed 4", "coilrush: --replay plays the recorded run as it was and does not go with --seed.")]
    [InlineData("--autopilot --replay r.coilreplay", "coilrush: --replay plays the recorded run as it was and does not go with --autopilot.")]
    [InlineData("--replay r.coilreplay --headless --frames 10", "coilrush: --replay plays the recorded run as it was and does not go with --frames.")]
    [InlineData("--replay r.coilreplay --record again.coilreplay", "coilrush: --replay plays the recorded run as it was and does not go with --record.")]
    [InlineData("--replay r.coilreplay --data-dir {file}", "coilrush: --replay plays the recorded run as it was and does not go with --data-dir.")]
    [InlineData("--replay r.coilreplay --offline", "coilrush: --replay plays the recorded run as it was and does not go with --offline.")]
    public void Bad_options_exit_with_2_and_one_line_that_names_the_option_and_run_nothing(string args, string message)
    {
        // Has to be a real file, so that no folder can be made at its path or beneath it.
        var file = Path.Combine(_dir, "taken");
        File.WriteAllText(file, "");
        // With _dir at /tmp/d, {file}/saves becomes /tmp/d/taken/saves. The message gets the same
        // replacement at both its places: the path asked for, then the part of it that is a file.
        Assert.Equal(2, Invoke(args.Replace("{file}", file, StringComparison.Ordinal)));
        // Compares the whole error text, so a second message or a missing line end fails the case:
        // for -x --seed abc, only -x may be told.
        Assert.Equal(message.Replace("{file}", file, StringComparison.Ordinal) + Environment.NewLine, _error.ToString());
        Assert.Equal("", _output.ToString());
        Assert.Null(_ran);
    }

    [Fact]
    public void A_data_folder_is_made_and_left_with_no_probe_file_in_it()
    {
        // Neither new nor saves exists yet, so the command has to make both levels.
        var dir = Path.Combine(_dir, "new", "saves");
        Assert.Equal(7, Invoke($"--data-dir {dir}"));
        // GetFileSystemEntries throws if the folder is missing, so this also proves that it was
        // made.
        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }

    /// <summary>
    /// These cases hold the edges of the rules above: 0 is the lowest frame count and still
    /// satisfies --headless, which accepts --frames, --levels or a replay.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("--frames 0")]
    [InlineData("--headless --frames 0")]
    [InlineData("--headless --autopilot --levels 1")]
    [InlineData("--autopilot --levels 3 --frames 10")]
    [InlineData("--headless --autopilot keys --levels 2")]
    [InlineData("--replay r.coilreplay")]
    [InlineData("--headless --replay r.coilreplay --report r.json")] // a replay's length is its own
    [InlineData("--headless --autopilot --levels 1 --record r.coilreplay")]
    public void Options_that_go_together_run_the_game_and_exit_with_its_code(string args)
    {
        Assert.Equal(7, Invoke(args));
        Assert.NotNull(_ran);
        Assert.Equal("", _error.ToString());
    }

    [Fact]
    public void Values_reach_the_game_as_given()
    {
        // -42 begins with a dash yet must be read as the value of --seed, whereas in --seed
        // --headless the next word is an option and the value counts as missing.
        Invoke($"--data-dir {_dir} --seed -42 --headless --frames 90 --screenshot s.png --report r.json --autopilot --levels 2 --dev --services ads.json --offline --record r.coilreplay");
        // Needs LaunchOptions to compare by value; properties left out here, such as Replay and
        // AutopilotKeys, are expected at their defaults.
        Assert.Equal(new LaunchOptions
        {
            DataDir = _dir, Seed = -42, Headless = true, Frames = 90, Screenshot = "s.png", Report = "r.json", Autopilot = true, Levels = 2, Dev = true,
            Services = "ads.json", Offline = true, Record = "r.coilreplay",
        }, _ran);
        Invoke("--replay r.coilreplay --headless --report r.json");
        // The second call has replaced _ran. No seed was given, so the parsed one is copied into
        // the expected options and the comparison is about the rest.
        Assert.Equal(new LaunchOptions { Seed = _ran!.Seed, Replay = "r.coilreplay", Headless = true, Report = "r.json" }, _ran);
    }

    [Theory]
    [InlineData("--autopilot --levels 3", false)]
    [InlineData("--autopilot keys --levels 3", true)]
    [InlineData("--levels 3 --autopilot=keys", true)]
    [InlineData("--autopilot --seed 4", false)]      // the next option is not taken for its value
    public void The_autopilot_takes_an_optional_keys(string args, bool keys)
    {
        // The word keys sets AutopilotKeys on top of Autopilot, whether it follows a space or an
        // equals sign. Another word is rejected, as fast is above.
        Assert.Equal(7, Invoke(args));
        Assert.True(_ran!.Autopilot);
        Assert.Equal(keys, _ran.AutopilotKeys);
    }

    [Fact]
    public void Without_options_a_window_opens_with_a_seed_from_the_clock()
    {
        Invoke("");
        Assert.Equal(new LaunchOptions { Seed = _ran!.Seed }, _ran);
        // The line above compares the seed with itself, so this is its only check: a seed not
        // given is zero or more, while a given one may be negative.
        Assert.True(_ran.Seed >= 0);
    }

    [Fact]
    public void Help_lists_every_option_and_runs_nothing()
    {
        Assert.Equal(0, Invoke("--help"));
        // Kept by hand: a new option is checked only once its name is added here.
        foreach (var option in new[] { "--data-dir", "--seed", "--headless", "--frames", "--screenshot", "--report", "--autopilot", "--levels", "--dev", "--services", "--offline", "--record", "--replay" })
            Assert.Contains(option, _output.ToString());
        // Matches the exact run of spaces, so changing the width of the help's name column breaks
        // this too.
        Assert.Contains("--headless           Run without a window; needs --frames N or --levels N", _output.ToString());
        Assert.Null(_ran);
    }
}
