using System.Diagnostics;
using System.Diagnostics.Tracing;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Bench;

internal static class SimSuites
{
    private const double BudgetMs = 1000.0 / 60.0;

    public static Dictionary<string, object> Arena(int frames)
    {
        using var g = new BenchGame();
        var world = g.World;
        // Warm-up: menu, Play, and a few seconds of the arena so pools and caches are filled.
        world.Step(600);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var gen0 = GC.CollectionCount(0);
        long bytes = 0, ticks = 0;
        int measured = 0, levels = GameBootstrap.levelsCompleted;
        var phases = new long[(int)FramePhase.Count];
        var frame = new long[(int)FramePhase.Count];
        // Arena frames only, over as many levels as it takes: the boss fight, the boards and the
        // reloads between them run but are not counted.
        while (measured < frames && world.Frame < 60 * 60 * 60)
        {
            bool arena = BenchGame.Phase == "arena";
            world.PhaseTicks = arena ? frame : null;
            Array.Clear(frame);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step();
            long spent = Stopwatch.GetTimestamp() - t0;
            if (!arena || BenchGame.Phase != "arena") continue;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            ticks += spent;
            for (int k = 0; k < phases.Length; k++) phases[k] += frame[k];
            measured++;
        }
        world.PhaseTicks = null;
        double ms = ticks * 1000.0 / Stopwatch.Frequency;
        return new Dictionary<string, object>
        {
            ["frames"] = measured,
            ["levels"] = GameBootstrap.levelsCompleted - levels,
            ["msPerFrame"] = Stats.R(ms / Math.Max(1, measured)),
            ["budgetShare"] = Stats.R(ms / Math.Max(1, measured) / BudgetMs),
            ["bytesPerFrame"] = Math.Round((double)bytes / Math.Max(1, measured), 2),
            // Over every frame run, the boss fights and reloads between the arenas included.
            ["gen0"] = GC.CollectionCount(0) - gen0,
            ["phaseMs"] = PhaseMs(phases, measured),
        };
    }

    /// <summary>Mean milliseconds a frame in each part of the frame.</summary>
    private static Dictionary<string, object> PhaseMs(long[] ticks, int frames)
    {
        var d = new Dictionary<string, object>();
        for (int i = 0; i < (int)FramePhase.Count; i++)
            d[((FramePhase)i).ToString()] = Stats.R(ticks[i] * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames));
        return d;
    }

    /// <summary>Mean per-frame cost of the arena phase: warm-up after Play, then timed frames.</summary>
    private static double ArenaCost(BenchGame g, int warm, int frames, List<double>? physicsOn = null, List<double>? physicsOff = null)
        => ArenaCost(g, warm, frames, out _, physicsOn, physicsOff);

    private static double ArenaCost(BenchGame g, int warm, int frames, out int measured, List<double>? physicsOn = null, List<double>? physicsOff = null)
    {
        var world = g.World;
        if (!g.StepToPhase("arena")) throw new InvalidOperationException("The arena never started.");
        world.Step(warm);
        long total = 0;
        int n = 0;
        measured = 0;
        for (int i = 0; i < frames && BenchGame.Phase == "arena"; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step();
            total += Stopwatch.GetTimestamp() - t0;
            n++;
            if (physicsOn != null && physicsOff != null)
            {
                // The same frame's contacts again: the pairs are unchanged, so no event is raised twice.
                world.Physics.UseBroadphase = false;
                long a = Stopwatch.GetTimestamp();
                world.Physics.Step();
                long b = Stopwatch.GetTimestamp();
                world.Physics.UseBroadphase = true;
                world.Physics.Step();
                long c = Stopwatch.GetTimestamp();
                physicsOff.Add(b - a);
                physicsOn.Add(c - b);
            }
        }
        measured = n;
        return total * 1000.0 / Stopwatch.Frequency / Math.Max(1, n);
    }

    /// <summary>A stress arena kept at full load (see <see cref="StressKeeper"/>): its mean frame and how many of the frames asked for ran in the arena.</summary>
    private static (double Ms, int Measured) StressCost(int times, List<double>? physicsOn = null, List<double>? physicsOff = null)
    {
        using var g = new BenchGame(rivals: 8 * times, feed: 400 * times);
        g.World.InputSystems.Add(new StressKeeper());
        var ms = ArenaCost(g, 600, StressFrames, out var measured, physicsOn, physicsOff);
        return (ms, measured);
    }

    private const int StressFrames = 2400;

    /// <summary>A whole level from a fresh game: menu, arena, boss fight, result and level complete, until the payout.</summary>
    private static LevelRun PlayLevel()
    {
        // Where the level's time goes, by the game's phase (menu, arena, boss, ...): frames and ticks.
        var phases = new Dictionary<string, (int Frames, long Ticks)>();
        // The scene build (pools, feed, sounds) timed apart from the level it starts.
        var build = Stopwatch.StartNew();
        using var g = new BenchGame();
        build.Stop();
        var world = g.World;
        var sw = Stopwatch.StartNew();
        while (GameBootstrap.levelsCompleted < 1 && world.Frame < 60 * 60 * 10)
        {
            var phase = BenchGame.Phase;
            long t0 = Stopwatch.GetTimestamp();
            world.Step();
            var spent = phases.GetValueOrDefault(phase);
            phases[phase] = (spent.Frames + 1, spent.Ticks + Stopwatch.GetTimestamp() - t0);
        }
        sw.Stop();
        return new LevelRun(sw.Elapsed.TotalMilliseconds, world.Frame, build.Elapsed.TotalMilliseconds, phases);
    }

    private readonly record struct LevelRun(double WallMs, long Frames, double BuildMs, Dictionary<string, (int Frames, long Ticks)> Phases)
    {
        /// <summary>Game seconds simulated per wall second.</summary>
        public double RealtimeFactor => Stats.R(Frames / 60.0 / (WallMs / 1000.0), 1);
    }

    public static Dictionary<string, object> Sim()
    {
        // The first level in a fresh process also pays for compiling the game's code as it is first
        // run; the level after it, from a fresh game, is the simulation's own speed.
        var cold = PlayLevel();
        var level = PlayLevel();
        double standard;
        using (var g = new BenchGame()) standard = ArenaCost(g, 600, 2400);
        var on = new List<double>();
        var off = new List<double>();
        var (stress, stressFrames) = StressCost(4, on, off);
        var (stress16, stress16Frames) = StressCost(16);
        var inLoop = InLoopStep.Measure();
        double onSum = 0, offSum = 0;
        foreach (var x in on) onSum += x;
        foreach (var x in off) offSum += x;
        var result = new Dictionary<string, object>
        {
            ["levelFrames"] = level.Frames,
            ["realtimeFactor"] = level.RealtimeFactor,
            // The same level as the first thing the process runs, compiling included.
            ["coldRealtimeFactor"] = cold.RealtimeFactor,
            ["coldLevelPhases"] = LevelPhases(cold.Phases),
            // The whole level's frames, scene changes included.
            ["levelBudgetShare"] = Stats.R(level.WallMs / level.Frames / BudgetMs),
            ["buildMs"] = Stats.R(level.BuildMs, 1), // not part of the level time
            ["buildShare"] = Stats.R(level.BuildMs / (level.BuildMs + level.WallMs)),
            ["levelPhases"] = LevelPhases(level.Phases),
            ["arenaMsPerFrame"] = Stats.R(standard),
            // The standard arena's frames once warm, the figure the stress arena is compared with.
            ["budgetShare"] = Stats.R(standard / BudgetMs),
            ["stressMsPerFrame"] = Stats.R(stress),
            ["stressBudgetShare"] = Stats.R(stress / BudgetMs),
            ["stressCostRatio"] = Stats.R(stress / standard, 2),
            // Of StressFrames asked for: all of them unless the arena ended under the measurement.
            ["stressFrames"] = stressFrames,
            ["stress16MsPerFrame"] = Stats.R(stress16),
            ["stress16BudgetShare"] = Stats.R(stress16 / BudgetMs),
            ["stress16CostRatio"] = Stats.R(stress16 / standard, 2),
            ["stress16Frames"] = stress16Frames,
            ["inLoopStepMs"] = "needs a display (run under xvfb-run)",
            ["physicsMsBroadphase"] = Stats.R(onSum * 1000.0 / Stopwatch.Frequency / Math.Max(1, on.Count)),
            ["physicsMsAllPairs"] = Stats.R(offSum * 1000.0 / Stopwatch.Frequency / Math.Max(1, off.Count)),
            ["broadphaseSpeedup"] = Stats.R(offSum / Math.Max(1, onSum), 2),
        };
        // With a display: inLoopStepMs itself, where it goes, and its controls.
        if (inLoop != null) foreach (var (k, v) in inLoop) result[k] = v;
        return result;
    }

    /// <summary>Per game phase: frames, total milliseconds and mean milliseconds a frame.</summary>
    private static Dictionary<string, object> LevelPhases(Dictionary<string, (int Frames, long Ticks)> phases)
    {
        var d = new Dictionary<string, object>();
        foreach (var (phase, (frames, ticks)) in phases)
        {
            var ms = ticks * 1000.0 / Stopwatch.Frequency;
            d[phase.Length == 0 ? "none" : phase] = $"{frames} frames, {ms:0.#} ms, {ms / Math.Max(1, frames):0.###} ms/frame";
        }
        return d;
    }

    public static Dictionary<string, object> Alloc(int frames, bool types)
    {
        // As coilrush plays: a save's file work and its JSON on a worker, the frame only takes a snapshot.
        var result = Alloc(frames, types, saveInBackground: true);
        // As the tests play: every save written in the frame, the file work and the JSON included.
        var inFrame = Alloc(frames, false, saveInBackground: false);
        result["inFrameSaves"] = new Dictionary<string, object> { ["bytesPerFrame"] = inFrame["bytesPerFrame"], ["gen0"] = inFrame["gen0"] };
        return result;
    }

    private static Dictionary<string, object> Alloc(int frames, bool types, bool saveInBackground)
    {
        using var g = new BenchGame(saveInBackground: saveInBackground);
        var world = g.World;
        // Warm-up: a whole level (menu, arena, boss) so pools, caches and tweens exist.
        while (GameBootstrap.levelsCompleted < 1 && world.Frame < 60 * 60 * 10) world.Step();
        if (!g.StepToPhase("arena")) throw new InvalidOperationException("The next arena never started.");
        world.Step(120);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var listener = types ? new AllocListener() : null;
        var poolsBefore = types ? PoolSizes(world) : null;
        long bytes = 0;
        int gen0 = 0, measured = 0;
        while (measured < frames && world.Frame < 60 * 60 * 60)
        {
            bool arena = BenchGame.Phase == "arena";
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            int c0 = GC.CollectionCount(0);
            if (listener != null) listener.On = arena;
            world.Step();
            if (!arena || BenchGame.Phase != "arena") continue;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            gen0 += GC.CollectionCount(0) - c0;
            measured++;
        }
        var result = new Dictionary<string, object>
        {
            ["frames"] = measured,
            ["bytesPerFrame"] = Math.Round((double)bytes / Math.Max(1, measured), 2),
            ["gen0"] = gen0,
        };
        if (poolsBefore != null)
        {
            // Pools that still grew in the measured frames: each clone is a whole object tree.
            foreach (var (name, created) in PoolSizes(world))
            {
                var before = poolsBefore.GetValueOrDefault(name);
                if (created > before) Console.WriteLine($"  pool {name} grew {before} -> {created}");
            }
        }
        if (listener != null)
        {
            int k = 0;
            foreach (var (type, count) in listener.Top())
            {
                Console.WriteLine($"  {count,6} samples  {type}");
                if (++k == 25) break;
            }
        }
        return result;
    }

    internal static Dictionary<string, int> PoolSizes(World world)
    {
        var sizes = new Dictionary<string, int>();
        var pools = new List<ObjectPool>();
        // The persistent scene too: the spilled-feed and splash pools live there across reloads.
        foreach (var scene in world.Scenes.LoadedScenes.Append(world.Scenes.Persistent))
            foreach (var root in scene.RootObjects)
            {
                pools.Clear();
                root.GetComponentsInChildren(pools, includeInactive: true);
                foreach (var p in pools)
                {
                    var name = (p.GameObject?.Transform.Parent?.GameObject.Name ?? "") + "/" + (p.GameObject?.Name ?? "?");
                    var key = name;
                    for (int k = 2; sizes.ContainsKey(key); k++) key = $"{name}#{k}";
                    sizes[key] = p.CountCreated;
                }
            }
        return sizes;
    }

    /// <summary>Samples allocations by type name (the runtime's allocation tick, about every 100 KB).</summary>
    private sealed class AllocListener : EventListener
    {
        private readonly Dictionary<string, int> _counts = new();
        public volatile bool On;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            var i = e.PayloadNames!.IndexOf("TypeName");
            if (i < 0) return;
            var name = e.Payload[i]?.ToString() ?? "?";
            lock (_counts) _counts[name] = _counts.GetValueOrDefault(name) + 1;
        }

        public List<(string, int)> Top()
        {
            lock (_counts)
            {
                var list = new List<(string, int)>();
                foreach (var (k, v) in _counts) list.Add((k, v));
                list.Sort((a, b) => b.Item2.CompareTo(a.Item2));
                return list;
            }
        }
    }
}
