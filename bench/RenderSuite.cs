using System.Diagnostics;
using CoilRush.Desktop;
using CoilRush.Engine;

namespace CoilRush.Bench;

/// <summary>
/// The real scene drawn in the game's window (run under xvfb-run on a machine without a screen): the
/// instanced renderer against the naive way, one immediate-mode primitive per object.
/// </summary>
internal static partial class RenderSuite
{
    private const int Frames = 600;
    private const int NaiveEvery = 4; // naive frames are slow; a quarter of the frames is plenty for a median

    public static Dictionary<string, object> Run()
    {
        using var g = new BenchGame();
        var world = g.World;
        if (!g.StepToPhase("arena")) throw new InvalidOperationException("The arena never started.");
        world.Step(30 * 60); // about 30 s in: rivals spawned, feed spilled, power-ups out

        // No vsync (and no MSAA, as in the game): frames are timed as fast as they draw.
        using var window = GameWindow.Open(world.Log, new WindowSettings { Title = "Coil Rush render bench", VSync = false, Resizable = false });
        var naive = new NaiveRenderer(window);
        var arena = Measure(world, window, naive);
        if (!g.StepToPhase("boss")) throw new InvalidOperationException("The boss fight never started.");
        // The autopilot would win in a few seconds and the rest would be the boards and the next
        // arena: both snakes wear the shield the power-up gives, so the fight goes on unresolved.
        var shield = new BossShield();
        world.InputSystems.Add(shield);
        world.Step(3 * 60);
        var boss = Measure(world, window, naive);
        world.InputSystems.Remove(shield);
        boss["measured"] = $"the boss fight, both snakes shielded: {boss["measured"]}";
        var result = new Dictionary<string, object>(arena) { ["boss"] = boss };
        return result;
    }

    private static Dictionary<string, object> Measure(World world, GameWindow window, NaiveRenderer naiveRenderer)
    {
        var fast = new List<double>(Frames);
        var naive = new List<double>(Frames / NaiveEvery + 1);
        var tris = new List<double>(Frames);
        var calls = new List<double>(Frames);
        // Uploads and font atlases on the first frames are not the steady cost.
        for (int i = 0; i < 10; i++) { DrawFrame(world, window, null); DrawFrame(world, window, naiveRenderer); }
        string phase = BenchGame.Phase;
        int inPhase = 0;
        for (int i = 0; i < Frames; i++)
        {
            world.Step();
            if (BenchGame.Phase == phase) inPhase++;
            fast.Add(DrawFrame(world, window, null));
            tris.Add(window.Stats.Triangles);
            calls.Add(window.Stats.DrawCalls);
            if (i % NaiveEvery == 0) naive.Add(DrawFrame(world, window, naiveRenderer));
        }
        double median = Stats.Median(fast), naiveMedian = Stats.Median(naive);
        var phases = Phases(world, window);
        return new Dictionary<string, object>
        {
            ["frames"] = Frames,
            ["medianMs"] = Stats.R(median, 2),
            ["p95Ms"] = Stats.R(Stats.Percentile(fast, 0.95), 2),
            ["triangles"] = (int)Stats.Median(tris),
            ["drawCalls"] = (int)Stats.Median(calls),
            ["naiveMedianMs"] = Stats.R(naiveMedian, 2),
            ["naiveRatio"] = Stats.R(naiveMedian / median, 2),
            ["measured"] = $"{inPhase} of {Frames} frames in the {phase} phase",
            ["phases"] = phases,
        };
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

    private const int PhaseFrames = 120;

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1")]
    private static partial void glFinish();

    /// <summary>
    /// Where a frame's time goes: each stage waits for GL to finish before the next, so CPU work and
    /// the rasteriser are timed apart (the sum runs above an unsynced frame, which overlaps them).
    /// </summary>
    private static Dictionary<string, object> Phases(World world, GameWindow window)
    {
        string[] names = ["collectMs", "worldSubmitMs", "worldGlMs", "uiCpuMs", "uiGlMs", "presentMs"];
        var t = new List<double>[names.Length];
        for (int k = 0; k < t.Length; k++) t[k] = new List<double>(PhaseFrames);
        for (int i = 0; i < PhaseFrames; i++)
        {
            world.Step();
            glFinish();
            long a = Stopwatch.GetTimestamp();
            window.BeginFrame();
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
            double Ms(long x, long y) => Stopwatch.GetElapsedTime(x, y).TotalMilliseconds;
            t[0].Add(window.Stats.CollectMilliseconds);
            t[1].Add(Ms(a, b) - window.Stats.CollectMilliseconds);
            t[2].Add(Ms(b, c));
            t[3].Add(Ms(c, d));
            t[4].Add(Ms(d, e));
            t[5].Add(Ms(e, f));
        }
        var result = new Dictionary<string, object>();
        for (int k = 0; k < names.Length; k++) result[names[k]] = Stats.R(Stats.Median(t[k]), 2);
        return result;
    }

    /// <summary>One whole frame, the scene drawn by the renderer or, given one, the naive way; its time in milliseconds.</summary>
    private static double DrawFrame(World world, GameWindow window, NaiveRenderer? naive)
    {
        long start = Stopwatch.GetTimestamp();
        window.BeginFrame();
        if (naive != null) naive.DrawScene(world);
        else window.DrawScene(world);
        window.DrawUi(world, UIDrawList.Collect);
        window.EndFrame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
