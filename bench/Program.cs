using System.Diagnostics;
using System.Text.Json;
using CoilRush.Engine;
using CoilRush.Game;

// Benchmarks of the real game scenes, run headless. Figures are per frame, measured in one run;
// absolute times drift on shared machines, so compare ratios from the same run.
var suite = args.Length > 0 ? args[0] : "arena";
string? jsonPath = null;
int frames = 10_000;
for (int i = 1; i < args.Length; i++)
{
    if (args[i] == "--json" && i + 1 < args.Length) jsonPath = args[++i];
    else if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
}

var results = suite switch
{
    "arena" => ArenaSuite(frames),
    _ => null,
};
if (results == null)
{
    Console.Error.WriteLine($"unknown suite '{suite}'. Suites: arena");
    return 2;
}
foreach (var (k, v) in results) Console.WriteLine($"{k}: {v}");
if (jsonPath != null) File.WriteAllText(jsonPath, JsonSerializer.Serialize(results, new JsonSerializerOptions { WriteIndented = true }));
return 0;

static Dictionary<string, object> ArenaSuite(int frames)
{
    var dir = Path.Combine(Path.GetTempPath(), "coilrush-bench-" + Environment.ProcessId);
    Directory.CreateDirectory(dir);
    var world = new World(7);
    GameBootstrap.Install(world, new BootOptions { DataDir = dir, Seed = 7, Autopilot = true, Headless = true });
    try
    {
        // Warm-up: menu, Play, and a few seconds of the arena so pools and caches are filled.
        world.Step(600);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var gen0 = GC.CollectionCount(0);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        world.Step(frames);
        sw.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return new Dictionary<string, object>
        {
            ["frames"] = frames,
            ["msPerFrame"] = Math.Round(sw.Elapsed.TotalMilliseconds / frames, 4),
            ["budgetShare"] = Math.Round(sw.Elapsed.TotalMilliseconds / frames / (1000.0 / 60.0), 4),
            ["bytesPerFrame"] = Math.Round((double)allocated / frames, 2),
            ["gen0"] = GC.CollectionCount(0) - gen0,
            ["phaseAtEnd"] = GameplayManager.instance?.phase ?? "",
        };
    }
    finally
    {
        GameBootstrap.Shutdown(world);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
