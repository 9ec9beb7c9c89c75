using System.CommandLine;

namespace CoilRush.Desktop;

/// <summary>The command line: its options, their checks, and the exit code of a run that never starts.</summary>
internal static class CoilRushCommand
{
    /// <summary>Options that parse but do not go together.</summary>
    public const int UsageError = 2;

    /// <summary>Parses the arguments and runs the game with them, or says why not; returns the exit code.</summary>
    public static int Invoke(string[] args, Func<LaunchOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        var dataDirOption = new Option<string?>("--data-dir") { Description = "Folder for saves, logs and reports (default: the user's data folder)." };
        var seedOption = new Option<int?>("--seed") { Description = "Random seed (default: taken from the clock)." };
        var headlessOption = new Option<bool>("--headless") { Description = "Run without a window; needs --frames." };
        var framesOption = new Option<long?>("--frames") { Description = "Run this many game frames, then exit." };
        var screenshotOption = new Option<string?>("--screenshot") { Description = "Save the last drawn frame as PNG at exit." };
        var reportOption = new Option<string?>("--report") { Description = "Write a JSON summary of the run at exit." };
        var autopilotOption = new Option<bool>("--autopilot") { Description = "Let the game play itself." };
        var levelsOption = new Option<int?>("--levels") { Description = "With --autopilot: play this many whole levels, then exit." };
        // The startup benchmark's: when the first frame was presented, as UTC ticks in this file.
        var firstFrameOption = new Option<string?>("--first-frame-file") { Hidden = true };

        var root = new RootCommand("Coil Rush: a 3D arcade snake game.")
        {
            dataDirOption, seedOption, headlessOption, framesOption, screenshotOption, reportOption, autopilotOption, levelsOption, firstFrameOption,
        };

        var err = error ?? Console.Error;
        root.SetAction(parse =>
        {
            var options = new LaunchOptions
            {
                DataDir = parse.GetValue(dataDirOption),
                Seed = parse.GetValue(seedOption) ?? Environment.TickCount & int.MaxValue,
                Headless = parse.GetValue(headlessOption),
                Frames = parse.GetValue(framesOption),
                Screenshot = parse.GetValue(screenshotOption),
                Report = parse.GetValue(reportOption),
                Autopilot = parse.GetValue(autopilotOption),
                Levels = parse.GetValue(levelsOption),
                FirstFrameFile = parse.GetValue(firstFrameOption),
            };
            if (options.Problem() is { } problem)
            {
                err.WriteLine(problem);
                return UsageError;
            }
            return run(options);
        });

        return root.Parse(args).Invoke(new InvocationConfiguration { Output = output ?? Console.Out, Error = err });
    }
}
