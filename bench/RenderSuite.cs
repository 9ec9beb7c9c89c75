using System.Diagnostics;
using System.Numerics;
using CoilRush.Desktop;
using CoilRush.Engine;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace CoilRush.Bench;

/// <summary>
/// The real scene drawn in a raylib window (run under xvfb-run on a machine without a screen): the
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

        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        SetConfigFlags(0); // no MSAA, no vsync
        InitWindow(1280, 720, "Coil Rush render bench");
        if (!IsWindowReady()) throw new InvalidOperationException("No window (run under xvfb-run).");
        var gpu = new GpuCache();
        var fonts = new FontCache(world.Log);
        var renderer = new Renderer(gpu);
        var painter = new UiPainter(gpu, fonts);
        try
        {
            var arena = Measure(world, renderer, painter, fonts);
            if (!g.StepToPhase("boss")) throw new InvalidOperationException("The boss fight never started.");
            // The autopilot would win in a few seconds and the rest would be the boards and the next
            // arena: both snakes wear the shield the power-up gives, so the fight goes on unresolved.
            var shield = new BossShield();
            world.InputSystems.Add(shield);
            world.Step(3 * 60);
            var boss = Measure(world, renderer, painter, fonts);
            world.InputSystems.Remove(shield);
            boss["measured"] = $"the boss fight, both snakes shielded: {boss["measured"]}";
            var result = new Dictionary<string, object>(arena) { ["boss"] = boss };
            return result;
        }
        finally
        {
            renderer.Dispose();
            fonts.Dispose();
            gpu.Dispose();
            CloseWindow();
        }
    }

    private static Dictionary<string, object> Measure(World world, Renderer renderer, UiPainter painter, FontCache fonts)
    {
        var ui = new List<UIDrawCommand>();
        var fast = new List<double>(Frames);
        var naive = new List<double>(Frames / NaiveEvery + 1);
        var tris = new List<double>(Frames);
        var calls = new List<double>(Frames);
        int w = 1280, h = 720;
        // Uploads and font atlases on the first frames are not the steady cost.
        for (int i = 0; i < 10; i++) { DrawFrame(world, renderer, painter, fonts, ui, w, h, false); DrawFrame(world, renderer, painter, fonts, ui, w, h, true); }
        string phase = BenchGame.Phase;
        int inPhase = 0;
        for (int i = 0; i < Frames; i++)
        {
            world.Step();
            if (BenchGame.Phase == phase) inPhase++;
            fast.Add(DrawFrame(world, renderer, painter, fonts, ui, w, h, false));
            tris.Add(renderer.Stats.Triangles);
            calls.Add(renderer.Stats.DrawCalls);
            if (i % NaiveEvery == 0) naive.Add(DrawFrame(world, renderer, painter, fonts, ui, w, h, true));
        }
        double median = Stats.Median(fast), naiveMedian = Stats.Median(naive);
        var phases = Phases(world, renderer, painter, fonts, ui, w, h);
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
    private static Dictionary<string, object> Phases(World world, Renderer renderer, UiPainter painter, FontCache fonts, List<UIDrawCommand> ui, int w, int h)
    {
        string[] names = ["collectMs", "worldSubmitMs", "worldGlMs", "uiCpuMs", "uiGlMs", "presentMs"];
        var t = new List<double>[names.Length];
        for (int k = 0; k < t.Length; k++) t[k] = new List<double>(PhaseFrames);
        for (int i = 0; i < PhaseFrames; i++)
        {
            world.Step();
            glFinish();
            long a = Stopwatch.GetTimestamp();
            BeginDrawing();
            renderer.DrawWorld(world, w, h, fonts);
            long b = Stopwatch.GetTimestamp();
            glFinish();
            long c = Stopwatch.GetTimestamp();
            ui.Clear();
            UIDrawList.Collect(world, ui);
            painter.Paint(ui);
            long d = Stopwatch.GetTimestamp();
            glFinish();
            long e = Stopwatch.GetTimestamp();
            EndDrawing();
            glFinish();
            long f = Stopwatch.GetTimestamp();
            double Ms(long x, long y) => Stopwatch.GetElapsedTime(x, y).TotalMilliseconds;
            t[0].Add(renderer.Stats.CollectMilliseconds);
            t[1].Add(Ms(a, b) - renderer.Stats.CollectMilliseconds);
            t[2].Add(Ms(b, c));
            t[3].Add(Ms(c, d));
            t[4].Add(Ms(d, e));
            t[5].Add(Ms(e, f));
        }
        var result = new Dictionary<string, object>();
        for (int k = 0; k < names.Length; k++) result[names[k]] = Stats.R(Stats.Median(t[k]), 2);
        return result;
    }

    private static double DrawFrame(World world, Renderer renderer, UiPainter painter, FontCache fonts, List<UIDrawCommand> ui, int w, int h, bool naive)
    {
        long start = Stopwatch.GetTimestamp();
        BeginDrawing();
        if (naive) DrawNaive(world, renderer, fonts, w, h);
        else renderer.DrawWorld(world, w, h, fonts);
        ui.Clear();
        UIDrawList.Collect(world, ui);
        painter.Paint(ui);
        if (!naive) renderer.Stats.DrawCalls += painter.DrawCalls;
        EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Every object with its own immediate-mode sphere (or cube for particles): no batching, no culling.</summary>
    private static void DrawNaive(World world, Renderer renderer, FontCache fonts, int w, int h)
    {
        var cam = world.Render.MainCamera;
        if (cam == null) { ClearBackground(Rl.Color.Black); return; }
        ClearBackground(Renderer.ToRl(cam.Background));
        renderer.SetupCamera(cam, w, h);
        Rl.Rlgl.SetClipPlanes(renderer.Near, renderer.Far);
        BeginMode3D(renderer.Camera);
        foreach (var item in world.Render.Items)
        {
            switch (item)
            {
                case MeshRenderer { Mesh: { } mesh } mr:
                {
                    var m = mr.Transform.WorldMatrix;
                    var scale = new Vector3(m.M11, m.M12, m.M13).Length();
                    var centre = Renderer.Mirror(Vector3.Transform(mesh.BoundsCenter, m));
                    var c = mr.Material?.Color ?? Engine.Color.White;
                    DrawSphere(centre, MathF.Max(0.05f, mesh.BoundsSize.Length() * 0.5f * scale), Renderer.ToRl(c * mr.Tint));
                    break;
                }
                case Outline o:
                {
                    var p = Renderer.Mirror(o.Transform.Position);
                    DrawSphereWires(p, 0.5f, 6, 6, Renderer.ToRl(o.OutlineColor));
                    break;
                }
            }
        }
        foreach (var fx in world.Render.Particles)
            foreach (var p in fx.Particles)
                if (p.Color.A > 0f && p.Size > 0f) DrawCube(Renderer.Mirror(p.Position), p.Size, p.Size, p.Size, Renderer.ToRl(p.Color));
        EndMode3D();
        renderer.CollectLabels(world);
        renderer.DrawLabels(w, h, fonts);
    }
}
