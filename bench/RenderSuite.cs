using System.Diagnostics;
using CoilRush.Desktop;
using CoilRush.Engine;

namespace CoilRush.Bench;

/// <summary>
/// The real scene drawn in the game's window (run under xvfb-run on a machine without a screen): the
/// late arena of three seeds, where play is busiest, then a boss fight; the instanced renderer
/// against the same frame drawn an object a call and against the naive way, one immediate-mode
/// primitive per object.
/// </summary>
internal static partial class RenderSuite
{
    private static readonly int[] Seeds = [7, 11, 13];
    // The late arena: the timer's last 20 of its 75 seconds.
    private const int LateSecondsLeft = 20;
    private const int BossFrames = 600;
    private const int PhaseFrames = 120;
    private const int BaselineEvery = 4; // baseline frames are slow; a quarter of the frames is plenty for a median

    private static int TimeLeft => Game.GameplayManager.instance?.timeLeft ?? 0;

    public static Dictionary<string, object> Run()
    {
        // No vsync (and no MSAA, as in the game): frames are timed as fast as they draw.
        using var window = GameWindow.Open(new Log(), new WindowSettings { Title = "Coil Rush render bench", VSync = false, Resizable = false });
        var naive = new NaiveRenderer(window);
        var perObject = new PerObjectRenderer(window);
        var late = new Samples();
        var perSeed = new Dictionary<string, object>();
        Dictionary<string, object>? boss = null, phases = null;
        foreach (int seed in Seeds)
        {
            using var g = new BenchGame(seed);
            var world = g.World;
            if (!g.StepToPhase("arena")) throw new InvalidOperationException($"Seed {seed}: the arena never started.");
            // The first seed's breakdown takes the two seconds before the late arena.
            while (BenchGame.Phase == "arena" && TimeLeft > LateSecondsLeft + (phases == null ? PhaseFrames / 60 : 0)) world.Step();
            phases ??= Phases(world, window);
            while (BenchGame.Phase == "arena" && TimeLeft > LateSecondsLeft) world.Step();
            if (BenchGame.Phase != "arena") throw new InvalidOperationException($"Seed {seed}: the level left the arena before its last {LateSecondsLeft} s.");
            var s = new Samples();
            Warm(world, window, naive, perObject);
            // A death there opens the revive offer over the arena, which is drawn on under it.
            while (BenchGame.Phase is "arena" or "revive" && TimeLeft > 0)
            {
                world.Step();
                s.Frame(world, window, naive, perObject);
            }
            perSeed[seed.ToString(System.Globalization.CultureInfo.InvariantCulture)] = s.Summary(brief: true);
            late.Add(s);
            boss ??= Boss(g, window, naive, perObject);
        }
        var result = late.Summary(brief: false);
        result["measured"] = $"{late.Count} frames of the late arena (55-75 s) over seeds {string.Join(", ", Seeds)}";
        result["seeds"] = perSeed;
        result["phases"] = phases!;
        result["boss"] = boss!;
        return result;
    }

    private static Dictionary<string, object> Boss(BenchGame g, GameWindow window, NaiveRenderer naive, PerObjectRenderer perObject)
    {
        var world = g.World;
        if (!g.StepToPhase("boss")) throw new InvalidOperationException("The boss fight never started.");
        // The autopilot would win in a few seconds and the rest would be the boards and the next
        // arena: both snakes wear the shield the power-up gives, so the fight goes on unresolved.
        var shield = new BossShield();
        world.InputSystems.Add(shield);
        world.Step(3 * 60);
        Warm(world, window, naive, perObject);
        var s = new Samples();
        int inPhase = 0;
        for (int i = 0; i < BossFrames; i++)
        {
            world.Step();
            if (BenchGame.Phase == "boss") inPhase++;
            s.Frame(world, window, naive, perObject);
        }
        world.InputSystems.Remove(shield);
        var boss = s.Summary(brief: false);
        boss["measured"] = $"the boss fight, both snakes shielded: {inPhase} of {BossFrames} frames in the boss phase";
        return boss;
    }

    // Uploads and font atlases on the first frames are not the steady cost.
    private static void Warm(World world, GameWindow window, NaiveRenderer naive, PerObjectRenderer perObject)
    {
        for (int i = 0; i < 10; i++)
        {
            DrawFrame(world, window, Drawer.Instanced, naive, perObject);
            DrawFrame(world, window, Drawer.PerObject, naive, perObject);
            DrawFrame(world, window, Drawer.Naive, naive, perObject);
        }
    }

    private enum Drawer { Instanced, PerObject, Naive }

    /// <summary>Frame times and counts of the renderer, with the baselines on every fourth frame.</summary>
    private sealed class Samples
    {
        private readonly List<double> _fast = new(), _naive = new(), _perObject = new(), _tris = new(), _calls = new();

        public int Count => _fast.Count;

        public void Frame(World world, GameWindow window, NaiveRenderer naive, PerObjectRenderer perObject)
        {
            int i = _fast.Count;
            _fast.Add(DrawFrame(world, window, Drawer.Instanced, naive, perObject));
            _tris.Add(window.Stats.Triangles);
            _calls.Add(window.Stats.DrawCalls);
            if (i % BaselineEvery == 0) _naive.Add(DrawFrame(world, window, Drawer.Naive, naive, perObject));
            if (i % BaselineEvery == BaselineEvery / 2) _perObject.Add(DrawFrame(world, window, Drawer.PerObject, naive, perObject));
        }

        public void Add(Samples other)
        {
            _fast.AddRange(other._fast);
            _naive.AddRange(other._naive);
            _perObject.AddRange(other._perObject);
            _tris.AddRange(other._tris);
            _calls.AddRange(other._calls);
        }

        public Dictionary<string, object> Summary(bool brief)
        {
            double median = Stats.Median(_fast);
            var r = new Dictionary<string, object>
            {
                ["frames"] = _fast.Count,
                ["medianMs"] = Stats.R(median, 2),
                ["p95Ms"] = Stats.R(Stats.Percentile(_fast, 0.95), 2),
                ["trianglesMedian"] = (int)Stats.Median(_tris),
                ["trianglesP95"] = (int)Stats.Percentile(_tris, 0.95),
            };
            if (brief) return r;
            double naiveMedian = Stats.Median(_naive), perObjectMedian = Stats.Median(_perObject);
            r["drawCalls"] = (int)Stats.Median(_calls);
            r["perObjectMedianMs"] = Stats.R(perObjectMedian, 2);
            r["perObjectRatio"] = Stats.R(perObjectMedian / median, 2);
            r["naiveMedianMs"] = Stats.R(naiveMedian, 2);
            r["naiveRatio"] = Stats.R(naiveMedian / median, 2);
            return r;
        }
    }

    /// <summary>
    /// Keeps the boss fight going while it is measured: the shield stops a head from eating another
    /// head, so neither the player nor the boss can win, while both still move, chase and bounce.
    /// </summary>
    private sealed class BossShield : IFrameSystem
    {
        public void Step(World world)
        {
            var gp = Game.GameplayManager.instance;
            if (gp?.phase != "boss") return;
            if (gp.playerSnake is { } p) p.isInvinsible = true;
            if (gp.bossFightManager?.bossSnakle is { } b) b.isInvinsible = true;
        }
    }

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1")]
    private static partial void glFinish();

    /// <summary>
    /// Where a frame's time goes: each stage waits for GL to finish before the next, so CPU work and
    /// the rasteriser are timed apart (the sum runs above an unsynced frame, which overlaps them).
    /// Beside them, what a frame costs with nothing drawn (the clear and the rasteriser's pass over
    /// every tile), and an unsynced frame split where the CPU stops: the submission, then the swap,
    /// which waits for the rasteriser's last work and presents.
    /// </summary>
    private static Dictionary<string, object> Phases(World world, GameWindow window)
    {
        string[] names = ["collectMs", "worldSubmitMs", "labelsMs", "worldGlMs", "uiCpuMs", "uiGlMs", "presentMs", "clearMs", "frameSubmitMs", "frameSwapMs"];
        var t = new List<double>[names.Length];
        for (int k = 0; k < t.Length; k++) t[k] = new List<double>(PhaseFrames);
        static double Ms(long x, long y) => Stopwatch.GetElapsedTime(x, y).TotalMilliseconds;
        for (int i = 0; i < PhaseFrames; i++)
        {
            world.Step();
            glFinish();
            long a = Stopwatch.GetTimestamp();
            window.BeginFrame();
            long p = Stopwatch.GetTimestamp();
            window.PrepareUi(world, UIDrawList.Collect);
            long q = Stopwatch.GetTimestamp();
            window.DrawScene(world);
            long b = Stopwatch.GetTimestamp();
            glFinish();
            long c = Stopwatch.GetTimestamp();
            window.DrawUi(world, UIDrawList.Collect);
            long d = Stopwatch.GetTimestamp();
            glFinish();
            long e = Stopwatch.GetTimestamp();
            window.EndFrame();
            glFinish();
            long f = Stopwatch.GetTimestamp();
            var stats = window.Stats;
            t[0].Add(stats.CollectMilliseconds);
            t[1].Add(Ms(a, b) - Ms(p, q) - stats.CollectMilliseconds - stats.LabelMilliseconds);
            t[2].Add(stats.LabelMilliseconds);
            t[3].Add(Ms(b, c));
            t[4].Add(Ms(p, q) + Ms(c, d));
            t[5].Add(Ms(d, e));
            t[6].Add(Ms(e, f));

            // Nothing drawn: the clear alone still sends the rasteriser over every tile.
            long g = Stopwatch.GetTimestamp();
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            glFinish();
            t[7].Add(Ms(g, Stopwatch.GetTimestamp()));
            Raylib_cs.Raylib.EndDrawing();
            glFinish();

            long h = Stopwatch.GetTimestamp();
            window.BeginFrame();
            window.PrepareUi(world, UIDrawList.Collect);
            window.DrawScene(world);
            window.DrawUi(world, UIDrawList.Collect);
            long j = Stopwatch.GetTimestamp();
            window.EndFrame();
            long k2 = Stopwatch.GetTimestamp();
            t[8].Add(Ms(h, j));
            t[9].Add(Ms(j, k2));
        }
        var result = new Dictionary<string, object>();
        for (int k = 0; k < names.Length; k++) result[names[k]] = Stats.R(Stats.Median(t[k]), 2);
        return result;
    }

    /// <summary>One whole frame, the scene drawn by the renderer or by a baseline; its time in milliseconds.</summary>
    private static double DrawFrame(World world, GameWindow window, Drawer drawer, NaiveRenderer naive, PerObjectRenderer perObject)
    {
        long start = Stopwatch.GetTimestamp();
        window.BeginFrame();
        window.PrepareUi(world, UIDrawList.Collect);
        switch (drawer)
        {
            case Drawer.Naive: naive.DrawScene(world); break;
            case Drawer.PerObject: perObject.DrawScene(world); break;
            default: window.DrawScene(world); break;
        }
        window.DrawUi(world, UIDrawList.Collect);
        window.EndFrame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
