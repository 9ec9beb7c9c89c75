using System.Diagnostics;
using System.Runtime.InteropServices;
using CoilRush.Desktop;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Bench;

/// <summary>
/// The standard arena's game step as the window's loop runs it: each one right after a real draw,
/// which has filled the caches with the renderer's data, unlike the headless figure's back-to-back
/// steps. Every other draw waits for GL to finish after its swap, so a step that shares the cores
/// with the rasteriser's threads and one that does not are told apart in the same run; headless
/// controls after the loop's kind of idle wait, a busy wait and a sweep through 64 MB say how much of
/// the figure is the draw's and how much any pause between steps costs on this machine.
/// </summary>
internal static partial class InLoopStep
{
    private const int WarmPasses = 600;
    private const int Frames = 2400;

    /// <summary>The figures; null without a display.</summary>
    public static Dictionary<string, object>? Measure()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var pass = new List<double>(Frames);
        var steps = new List<double>(Frames);
        var synced = new List<double>(Frames / 2);
        var unsynced = new List<double>(Frames / 2);
        var phases = new long[(int)FramePhase.Count];
        var bot = new List<double>(Frames);
        using (var g = new BenchGame())
        {
            var world = g.World;
            var frame = new long[(int)FramePhase.Count];
            var pilot = world.GetService<InputRecorder>()?.Script as Autopilot;
            long botTicks = 0;
            int arenaFrames = 0;
            bool finishNext = false, finished = false, lastFinished = false;
            var host = new DesktopHost(world, new DesktopOptions
            {
                CollectUi = UIDrawList.Collect,
                BeforeStep = w =>
                {
                    botTicks = pilot?.stepTicks ?? 0;
                    Array.Clear(frame);
                    w.PhaseTicks = frame;
                },
                AfterDraw = () =>
                {
                    finished = finishNext;
                    if (finishNext) glFinish();
                },
                FrameTimed = t =>
                {
                    world.PhaseTicks = null;
                    bool afterFinished = lastFinished;
                    lastFinished = finished;
                    finishNext = !finishNext;
                    if (BenchGame.Phase != "arena") return;
                    // A pass that ran one step ran it after the previous pass's draw (and, as the
                    // draw takes less than a frame, after the idle passes waiting for the next one).
                    if (++arenaFrames <= WarmPasses || t.Steps != 1 || steps.Count >= Frames) return;
                    long sum = 0;
                    for (int k = 0; k < frame.Length; k++)
                    {
                        sum += frame[k];
                        phases[k] += frame[k];
                    }
                    double ms = sum * 1000.0 / Stopwatch.Frequency;
                    pass.Add(t.StepMilliseconds);
                    bot.Add(((pilot?.stepTicks ?? 0) - botTicks) * 1000.0 / Stopwatch.Frequency);
                    steps.Add(ms);
                    (afterFinished ? synced : unsynced).Add(ms);
                    if (steps.Count >= Frames || world.Frame > 60 * 60 * 5) world.Quit();
                },
            });
            try
            {
                host.Run();
            }
            finally
            {
                host.Dispose();
            }
        }
        if (steps.Count == 0) return null;
        var phaseMs = new Dictionary<string, object>();
        for (int i = 0; i < (int)FramePhase.Count; i++)
            phaseMs[((FramePhase)i).ToString()] = Stats.R(phases[i] * 1000.0 / Stopwatch.Frequency / steps.Count);
        var result = new Dictionary<string, object>
        {
            // The pass's step part, as the window's loop times it (its input mapping included).
            ["inLoopStepMs"] = Stats.R(Stats.Median(pass), 3),
            ["inLoopWorldStepMs"] = Stats.R(Stats.Median(steps), 3),
            ["inLoopAfterGlFinishMs"] = Stats.R(Stats.Median(synced), 3),
            ["inLoopWithoutGlFinishMs"] = Stats.R(Stats.Median(unsynced), 3),
            ["inLoopPhaseMs"] = phaseMs,
            // The bot steering in the player's place, inside the input part (median).
            ["inLoopAutopilotMs"] = Stats.R(Stats.Median(bot), 3),
        };
        foreach (var (k, v) in Headless()) result[k] = v;
        return result;
    }

    /// <summary>
    /// The same arena without a window, each step after one of: the previous step, eight 1-ms sleeps
    /// (the loop's idle passes), an 8-ms busy wait, a sweep through 64 MB (a draw's worth of other data).
    /// </summary>
    private static Dictionary<string, object> Headless()
    {
        using var g = new BenchGame();
        var world = g.World;
        if (!g.StepToPhase("arena")) throw new InvalidOperationException("The arena never started.");
        world.Step(WarmPasses);
        var after = new List<double>[4];
        for (int k = 0; k < after.Length; k++) after[k] = new List<double>(Frames / 4);
        var junk = new byte[64 << 20];
        for (int i = 0; i < Frames && BenchGame.Phase == "arena"; i++)
        {
            int mode = i % 4;
            if (mode == 1) for (int k = 0; k < 8; k++) Thread.Sleep(1);
            else if (mode == 2)
            {
                long s0 = Stopwatch.GetTimestamp();
                while (Stopwatch.GetElapsedTime(s0).TotalMilliseconds < 8) { }
            }
            else if (mode == 3) for (int k = 0; k < junk.Length; k += 64) junk[k]++;
            long t0 = Stopwatch.GetTimestamp();
            world.Step();
            after[mode].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return new Dictionary<string, object>
        {
            ["headlessBackToBackMs"] = Stats.R(Stats.Median(after[0]), 3),
            ["headlessAfterSleepMs"] = Stats.R(Stats.Median(after[1]), 3),
            ["headlessAfterBusyWaitMs"] = Stats.R(Stats.Median(after[2]), 3),
            ["headlessAfterSweepMs"] = Stats.R(Stats.Median(after[3]), 3),
        };
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
