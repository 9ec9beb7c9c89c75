using System.Diagnostics;
using System.Text.Json;
using CoilRush.Bench;

// Benchmarks of the real game scenes. Figures are per frame, measured in one run; absolute times
// drift on shared machines, so compare ratios from the same run.
var suite = args.Length > 0 ? args[0] : "arena";
string? jsonPath = null;
int frames = 10_000;
bool types = false;
double minutes = 30;
bool window = false;
int seed = 7;
for (int i = 1; i < args.Length; i++)
{
    if (args[i] == "--json" && i + 1 < args.Length) jsonPath = args[++i];
    else if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--types") types = true;
    else if (args[i] == "--minutes" && i + 1 < args.Length) minutes = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--window") window = true;
    else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
}

Dictionary<string, object>? results = suite switch
{
    "arena" => SimSuites.Arena(frames),
    "sim" => SimSuites.Sim(),
    "inloop" => InLoopStep.Measure() ?? throw new InvalidOperationException("inloop needs a display (run under xvfb-run)"),
    "alloc" => SimSuites.Alloc(frames, types),
    "startup" => StartupSuite.Run(),
    "render" => RenderSuite.Run(),
    "soak" => SoakSuite.Run(minutes, window),
    "play" => PlaySuite.Run(),
    // One seed of "play" in its own process; --json names its frame log.
    "play-seed" => PlaySuite.PlaySeed(seed, jsonPath ?? throw new ArgumentException("play-seed needs --json PATH")),
    _ => null,
};
if (results == null)
{
    Console.Error.WriteLine($"unknown suite '{suite}'. Suites: arena, sim, inloop, alloc, startup, render, soak, play");
    return 2;
}
foreach (var (k, v) in results) Console.WriteLine($"{k}: {(v is Dictionary<string, object> or Array ? JsonSerializer.Serialize(v) : v)}");
if (jsonPath != null && suite != "play-seed") File.WriteAllText(jsonPath, JsonSerializer.Serialize(results, new JsonSerializerOptions { WriteIndented = true }));
return 0;
