using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;

namespace CoilRush.Desktop;

/// <summary>The command line: its options, their checks, and the exit code of a run that never starts.</summary>
internal static class CoilRushCommand
{
    /// <summary>A bad value, an unknown option or options that do not go together: one line on stderr, nothing runs.</summary>
    public const int UsageError = 2;

    private const string HelpHint = "coilrush --help lists the options";

    /// <summary>What each value option takes and how it is written, as its messages say it.</summary>
    private static readonly Dictionary<string, string> s_forms = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = "a folder (--data-dir DIR)",
        ["--seed"] = "a whole number (--seed N)",
        ["--frames"] = "a whole number of 0 or more (--frames N)",
        ["--fault-at-frame"] = "a whole number of 1 or more (--fault-at-frame N)",
        ["--screenshot"] = "a file path (--screenshot PATH)",
        ["--report"] = "a file path (--report PATH)",
        ["--levels"] = "a whole number of 1 or more (--levels N)",
        ["--services"] = "a file path (--services PATH)",
        ["--record"] = "a file path (--record PATH)",
        ["--replay"] = "a replay file (--replay PATH)",
    };

    /// <summary>Parses the arguments and runs the game with them, or says why not; returns the exit code.</summary>
    public static int Invoke(string[] args, Func<LaunchOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        var dataDirOption = Text("--data-dir", "DIR", "Folder for saves, logs and reports (default: the user's data folder).");
        var seedOption = Whole<int>("--seed", null, "Random seed (default: taken from the clock).");
        var headlessOption = new Option<bool>("--headless") { Description = "Run without a window; needs --frames N or --levels N, as nothing else ends the run." };
        var framesOption = Whole<long>("--frames", 0, "Run this many game frames, then exit.");
        var screenshotOption = Text("--screenshot", "PATH", "Save the last drawn frame as PNG at exit.");
        var reportOption = Text("--report", "PATH", "Write a JSON summary of the run at exit.");
        var autopilotOption = new Option<string?>("--autopilot")
        {
            Description = "Let the game play itself; --autopilot keys plays with the keyboard only.",
            Arity = ArgumentArity.ZeroOrOne,
            HelpName = "keys",
        };
        var levelsOption = Whole<int>("--levels", 1, "With --autopilot: play this many whole levels, then exit.");
        var devOption = new Option<bool>("--dev") { Description = "Developer keys: L levels the player up." };
        var servicesOption = Text("--services", "PATH", "Settings of the ad and analytics stand-ins (default: services.json in the data folder).");
        var offlineOption = new Option<bool>("--offline") { Description = "Every outside request fails, as on a phone without a network." };
        var recordOption = Text("--record", "PATH", "Write a replay of the run to PATH at exit.");
        var replayOption = Text("--replay", "PATH", "Play a replay file (in the window, or with --headless), on a temporary copy of its save.");

        // The startup benchmark's: when the first frame was presented, as UTC ticks in this file.
        var firstFrameOption = new Option<string?>("--first-frame-file") { Hidden = true };
        // The reliability tests': a fault outside the engine's guards once that many frames ran, as a crash would be.
        var faultOption = Whole<long>("--fault-at-frame", 1, "");
        faultOption.Hidden = true;

        var root = new RootCommand("Coil Rush: a 3D arcade snake game.")
        {
            dataDirOption, seedOption, headlessOption, framesOption, screenshotOption, reportOption, autopilotOption, levelsOption, devOption,
            servicesOption, offlineOption, recordOption, replayOption, firstFrameOption,
        };
        root.Options.Add(faultOption);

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
                Autopilot = parse.GetResult(autopilotOption) != null,
                AutopilotValue = parse.GetValue(autopilotOption),
                Levels = parse.GetValue(levelsOption),
                FaultAtFrame = parse.GetValue(faultOption),
                Dev = parse.GetValue(devOption),
                FirstFrameFile = parse.GetValue(firstFrameOption),
                Services = parse.GetValue(servicesOption),
                Offline = parse.GetValue(offlineOption),
                Record = parse.GetValue(recordOption),
                Replay = parse.GetValue(replayOption),
                // A replay sets these itself from its file.
                BesideReplay = parse.GetResult(replayOption) is null ? null
                    : FirstGiven(parse, recordOption, seedOption, autopilotOption, levelsOption, framesOption, dataDirOption, servicesOption, offlineOption, devOption),
            };
            // A data folder that cannot be written would fail later with a missing-file message.
            var problem = options.Problem() ?? (options.DataDir is { } dir ? WritableFolder.Problem(dir) : null);
            if (problem != null)
            {
                err.WriteLine($"coilrush: {problem}");
                return UsageError;
            }
            return run(options);
        });

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // One line in our words: the parser's own texts name .NET types and come with the whole help.
            err.WriteLine(FirstProblem(parsed, args));
            return UsageError;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = output ?? Console.Out, Error = err });
    }

    /// <summary>The first of these options the line names; null when none.</summary>
    private static string? FirstGiven(ParseResult parse, params Option[] options)
    {
        foreach (var o in options)
            if (parse.GetResult(o) is { Implicit: false }) return o.Name;
        return null;
    }

    /// <summary>A value option whose value is text; a missing value, or the next option taken for one, is an error.</summary>
    private static Option<string?> Text(string name, string helpName, string description) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = result => Value(result, name),
    };

    /// <summary>A whole-number option of at least <paramref name="min"/> (any value when null).</summary>
    private static Option<T?> Whole<T>(string name, T? min, string description) where T : struct, IBinaryInteger<T> => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = result =>
        {
            if (Value(result, name) is not { } text) return null;
            if (T.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && !(value < min)) return value;
            result.AddError($"coilrush: {name} expects {s_forms[name]}, not '{text}'.");
            return null;
        },
    };

    /// <summary>The option's one value as written, or null after adding the error.</summary>
    private static string? Value(ArgumentResult result, string name)
    {
        if (Count(result.Tokens, name, result.Parent as OptionResult) is { } problem)
        {
            result.AddError(problem);
            return null;
        }
        return result.Tokens[0].Value;
    }

    /// <summary>Why these are not one value for the option (an option's name is no value); null when they are.</summary>
    private static string? Count(IReadOnlyList<Token> tokens, string name, OptionResult? option)
    {
        if (tokens.Count > 1 || option?.IdentifierTokenCount > 1) return $"coilrush: {name} is given more than once; it takes one value, {s_forms[name]}.";
        if (tokens.Count == 0 || string.IsNullOrWhiteSpace(tokens[0].Value) || tokens[0].Value.StartsWith("--", StringComparison.Ordinal))
            return $"coilrush: {name} needs a value, {s_forms[name]}.";
        return null;
    }

    /// <summary>The first thing wrong with the arguments, in their order, as the one line printed.</summary>
    private static string FirstProblem(ParseResult parse, string[] args)
    {
        (int At, string Text) first = (int.MaxValue, "");
        int unmatched = 0;
        foreach (var e in parse.Errors)
        {
            (int At, string Text) problem;
            if (OptionResultOf(e.SymbolResult) is { } result)
            {
                var name = result.Option.Name;
                problem.At = Position(args, name);
                if (e.Message.StartsWith("coilrush: ", StringComparison.Ordinal)) problem.Text = e.Message;
                // The parser counts values before it reads them: an option last on the line, or twice on it, comes here.
                else if (s_forms.TryGetValue(name, out var form)) problem.Text = Count(result.Tokens, name, result) ?? $"coilrush: {name} expects {form}.";
                else problem.Text = $"coilrush: {e.Message} ({HelpHint}).";
            }
            else if (unmatched < parse.UnmatchedTokens.Count)
            {
                // The parser reports each word it could not place, in order.
                var token = parse.UnmatchedTokens[unmatched++];
                problem = (Position(args, token), Unmatched(token, parse, args));
            }
            else
            {
                problem = (int.MaxValue - 1, $"coilrush: {e.Message} ({HelpHint}).");
            }
            if (problem.At < first.At) first = problem;
        }
        return first.Text;
    }

    /// <summary>Where the word first stands on the line; one written another way (--seed=x) sorts last.</summary>
    private static int Position(string[] args, string word) => Array.IndexOf(args, word) is >= 0 and var at ? at : int.MaxValue - 1;

    private static OptionResult? OptionResultOf(SymbolResult? result) => result switch
    {
        OptionResult o => o,
        ArgumentResult { Parent: OptionResult o } => o,
        _ => null,
    };

    private static string Unmatched(string token, ParseResult parse, string[] args)
    {
        if (token.StartsWith('-')) return $"coilrush: unknown option '{token}' ({HelpHint}).";
        // A word after a switch: the switch takes no value.
        int at = Array.IndexOf(args, token);
        if (at > 0 && Find(parse.RootCommandResult.Command, args[at - 1]) is { ValueType: var type } flag && type == typeof(bool))
            return $"coilrush: {flag.Name} takes no value, not '{token}'.";
        return $"coilrush: unexpected '{token}': a value follows its option, as in --seed 42 ({HelpHint}).";
    }

    private static Option? Find(Command command, string name)
    {
        foreach (var o in command.Options)
            if (o.Name == name || o.Aliases.Contains(name)) return o;
        return null;
    }
}
