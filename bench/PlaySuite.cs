using System.Diagnostics;
using System.Globalization;
using CoilRush.Desktop;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Bench;

/// <summary>
/// Whole levels as a player meets them: the autopilot plays in the game's real window loop (fixed
/// steps on real time, a draw per pass), each seed in a fresh process so its first frames, first
/// Play and first boss fight pay for what a fresh start pays. Every presented frame is logged with
/// its work (steps + draw + swap) and present interval, then summed up by the phase of play.
/// </summary>
internal static class PlaySuite
{
    private static readonly int[] s_seeds = [7, 11];
    private const int Levels = 2;

    /// <summary>Game frames after a load of "Game" (a level's reload) counted as the reload's.</summary>
    private const int ReloadFrames = 15;

    private static readonly string[] s_phases =
        ["menu", "arena 0-15 s", "arena 15-55 s", "arena 55-75 s", "boss transition", "boss", "boards", "reload"];

    public static Dictionary<string, object> Run()
    {
        var all = new List<Frame>();
        var seeds = new Dictionary<string, object>();
        foreach (var seed in s_seeds)
        {
            var frames = PlayInChild(seed);
            all.AddRange(frames.Skip(1));
            seeds[seed.ToString(CultureInfo.InvariantCulture)] = Summary(frames);
        }
        var result = new Dictionary<string, object>
        {
            ["measured"] = $"seeds {string.Join(" and ", s_seeds)}, {Levels} levels each, each in a fresh process: the autopilot in the "
                + "real window loop (fixed steps on real time, one draw a pass, no vsync), ads off (BootOptions without ads: "
                + "no start-up scene, \"Game\" is built before the window opens, no ad card holds a frame); the process's first "
                + "frame is firstFrameMs and left out of the table; the game's background garbage collector",
            ["ads"] = false,
            ["startupScene"] = false,
        };
        foreach (var (k, v) in Totals(all)) result[k] = v;
        result["seeds"] = seeds;
        return result;
    }

    /// <summary>The figures of one seed, its first frame apart.</summary>
    private static Dictionary<string, object> Summary(List<Frame> frames)
    {
        var d = new Dictionary<string, object>
        {
            ["frames"] = frames.Count,
            ["firstFrameMs"] = frames.Count > 0 ? Stats.R(frames[0].Work, 1) : 0,
            ["droppedMs"] = Stats.R(frames.Sum(f => f.Dropped), 1),
            ["levels"] = frames.Count > 0 ? frames[^1].Levels : 0,
        };
        foreach (var (k, v) in Totals(frames.Skip(1).ToList())) d[k] = v;
        // Where the long frames were, and whether the step or the draw made them long.
        d["over33"] = frames.Skip(1).Where(f => f.Work > 33.0).Select(f =>
            string.Create(CultureInfo.InvariantCulture, $"{f.Phase}, game frame {f.GameFrame}: {f.Work:0.0} ms ({f.Steps} steps {f.Step:0.0} ms, draw {f.Work - f.Step:0.0} ms{(f.Gen2 > 0 ? ", a gen-2 collection" : f.Gen1 > 0 ? ", a gen-1 collection" : "")})")).ToArray();
        return d;
    }

    private static Dictionary<string, object> Totals(List<Frame> frames)
    {
        var phases = new Dictionary<string, object>();
        foreach (var name in s_phases)
        {
            var work = frames.Where(f => f.Phase == name).Select(f => f.Work).ToList();
            var interval = frames.Where(f => f.Phase == name).Select(f => f.Interval).ToList();
            phases[name] = new Dictionary<string, object>
            {
                ["frames"] = work.Count,
                ["gen2"] = frames.Where(f => f.Phase == name).Sum(f => f.Gen2),
                ["work"] = Spread(work),
                ["interval"] = Spread(interval),
            };
        }
        var late = frames.Where(f => f.Phase == "arena 55-75 s").Select(f => f.Work).ToList();
        return new Dictionary<string, object>
        {
            ["phases"] = phases,
            ["worstMs"] = frames.Count > 0 ? Stats.R(frames.Max(f => f.Work), 1) : 0,
            ["gen2"] = frames.Sum(f => f.Gen2),
            ["worstPhase"] = frames.Count > 0 ? frames.MaxBy(f => f.Work).Phase : "",
            ["hitches33"] = frames.Count(f => f.Work > 33.0),
            ["lateArenaP95Ms"] = Stats.R(Stats.Percentile(late, 0.95), 2),
        };
    }

    private static Dictionary<string, object> Spread(List<double> ms) => new()
    {
        ["medianMs"] = Stats.R(Stats.Median(ms), 2),
        ["p95Ms"] = Stats.R(Stats.Percentile(ms, 0.95), 2),
        ["p99Ms"] = Stats.R(Stats.Percentile(ms, 0.99), 2),
        ["maxMs"] = ms.Count > 0 ? Stats.R(ms.Max(), 2) : 0,
        ["over16_7"] = ms.Count(x => x > 1000.0 / 60.0),
        ["over33"] = ms.Count(x => x > 33.0),
    };

    private readonly record struct Frame(string Phase, double Work, double Interval, int Steps, double Dropped, int Levels, double Step, long GameFrame, int Gen1, int Gen2);

    /// <summary>Runs one seed in a fresh copy of this program and reads back its frame log.</summary>
    private static List<Frame> PlayInChild(int seed)
    {
        var log = Path.Combine(Path.GetTempPath(), $"coilrush-play-{Environment.ProcessId}-{seed}.txt");
        var psi = new ProcessStartInfo(Environment.ProcessPath!, ["play-seed", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--json", log])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The game's own collector: coilrush runs the background one, which the other suites turn off.
        psi.Environment["DOTNET_gcConcurrent"] = "1";
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine($"  [seed {seed}] {e.Data}"); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(20 * 60_000)) { p.Kill(); throw new TimeoutException($"The seed {seed} run did not end."); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"The seed {seed} run failed (exit code {p.ExitCode}).");
        var frames = new List<Frame>();
        foreach (var line in File.ReadLines(log))
        {
            var f = line.Split('\t');
            frames.Add(new Frame(f[0], D(f[1]), D(f[2]), int.Parse(f[3], CultureInfo.InvariantCulture), D(f[4]),
                int.Parse(f[5], CultureInfo.InvariantCulture), D(f[6]), long.Parse(f[7], CultureInfo.InvariantCulture),
                int.Parse(f[8], CultureInfo.InvariantCulture), int.Parse(f[9], CultureInfo.InvariantCulture)));
        }
        File.Delete(log);
        Console.WriteLine($"  seed {seed}: {frames.Count} frames presented");
        return frames;
    }

    private static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>The child's side: plays the levels in the window and writes one line per presented frame.</summary>
    public static Dictionary<string, object> PlaySeed(int seed, string logPath)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"coilrush-play-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        SoftwareGl.LimitRasterThreads();
        // As coilrush starts: the window's text sizes rasterise and the code compiles on workers while the scene builds.
        FontCache.RasteriseAhead(1280, 720);
        CompileAhead.Start(typeof(World).Assembly, typeof(GameBootstrap).Assembly, typeof(DesktopHost).Assembly);
        var world = new World(seed);
        world.Log.OpenFile(Path.Combine(dir, "coilrush.log"));
        GameBootstrap.Install(world, new BootOptions { DataDir = dir, Seed = seed, Autopilot = true, Levels = Levels, SaveInBackground = true });
        // Subscribed after the start's own load (no start-up scene without ads: "Game" is built
        // before the window opens), so only the levels' reloads count.
        long? loadedAt = null;
        world.Scenes.SceneLoaded += s => { if (s.Name == GameScene.Name) loadedAt = world.Frame; };
        var lines = new List<string>(16_000);
        int gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        var host = new DesktopHost(world, new DesktopOptions
        {
            CaptureFolder = dir,
            CollectUi = UIDrawList.Collect,
            FrameTimed = t =>
            {
                var phase = world.Frame - loadedAt < ReloadFrames ? "reload" : PhaseOf(GameplayManager.instance);
                lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{phase}\t{t.WorkMilliseconds:0.000}\t{t.IntervalMilliseconds:0.000}\t{t.Steps}\t{t.DroppedMilliseconds:0.000}\t{GameBootstrap.levelsCompleted}\t{t.StepMilliseconds:0.000}\t{world.Frame}\t{GC.CollectionCount(1) - gen1}\t{GC.CollectionCount(2) - gen2}"));
                gen1 = GC.CollectionCount(1);
                gen2 = GC.CollectionCount(2);
            },
        });
        try
        {
            host.Run();
        }
        finally
        {
            host.Dispose();
            GameBootstrap.Shutdown(world);
            world.Log.Close();
        }
        File.WriteAllLines(logPath, lines);
        var caught = world.Log.ExceptionsCaught;
        try { Directory.Delete(dir, true); } catch (IOException) { }
        if (caught > 0) throw new InvalidOperationException($"{caught} exceptions caught in play.");
        return new Dictionary<string, object> { ["frames"] = lines.Count, ["levels"] = GameBootstrap.levelsCompleted };
    }

    private static string PhaseOf(GameplayManager? gp)
    {
        switch (gp?.phase)
        {
            case null or "menu": return "menu";
            case "arena":
                // The timer shows 74 from Play on and counts down once a second.
                int elapsed = gp.gameLevelTime - 1 - gp.timeLeft;
                return elapsed < 15 ? "arena 0-15 s" : elapsed < 55 ? "arena 15-55 s" : "arena 55-75 s";
            case "bossTransition": return "boss transition";
            case "boss": return "boss";
            default: return "boards"; // revive, result, levelComplete
        }
    }
}
