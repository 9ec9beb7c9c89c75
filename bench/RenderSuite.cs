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
internal static class RenderSuite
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
            world.Step(3 * 60);
            var boss = Measure(world, renderer, painter, fonts);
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
        for (int i = 0; i < Frames; i++)
        {
            world.Step();
            fast.Add(DrawFrame(world, renderer, painter, fonts, ui, w, h, false));
            tris.Add(renderer.Stats.Triangles);
            calls.Add(renderer.Stats.DrawCalls);
            if (i % NaiveEvery == 0) naive.Add(DrawFrame(world, renderer, painter, fonts, ui, w, h, true));
        }
        double median = Stats.Median(fast), naiveMedian = Stats.Median(naive);
        return new Dictionary<string, object>
        {
            ["frames"] = Frames,
            ["medianMs"] = Stats.R(median, 2),
            ["p95Ms"] = Stats.R(Stats.Percentile(fast, 0.95), 2),
            ["triangles"] = (int)Stats.Median(tris),
            ["drawCalls"] = (int)Stats.Median(calls),
            ["naiveMedianMs"] = Stats.R(naiveMedian, 2),
            ["naiveRatio"] = Stats.R(naiveMedian / median, 2),
        };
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
