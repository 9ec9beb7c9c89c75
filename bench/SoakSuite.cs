using System.Diagnostics;
using CoilRush.Desktop;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Bench;

/// <summary>
/// Autopilot levels for a number of wall-clock minutes, headless or drawn in the game's window (one
/// frame drawn per game frame, as fast as it draws), sampling once a minute after a full collection
/// what would grow if something leaked: the managed heap, the process's resident memory, the
/// collections, the pools, the pending routines, delayed calls and tweens, open files and the
/// sizes of prefs.json and coilrush.log. Not run by CI: the figures are for a maintainer's soak.
/// </summary>
internal static class SoakSuite
{
    private sealed record Sample(
        double Minute, int Levels, double ManagedMB, double RssMB, int Gen2, int PoolObjects,
        int Routines, int DelayedCalls, int Tweens, int OpenFiles, long PrefsBytes, long LogBytes, int GpuMeshes, int GpuTextures,
        double CommittedMB, double NativeMB, double ReplayMB);

    public static Dictionary<string, object> Run(double minutes, bool inWindow)
    {
        if (!(minutes > 0)) throw new ArgumentOutOfRangeException(nameof(minutes), "--minutes must be above 0.");
        using var g = new BenchGame(logFile: true, recording: inWindow);
        var world = g.World;
        using var window = inWindow
            ? GameWindow.Open(world.Log, new WindowSettings { Title = "Coil Rush soak", VSync = false, Resizable = false })
            : null;

        var samples = new List<Sample>();
        int forced = 0;
        var clock = Stopwatch.StartNew();
        var next = TimeSpan.FromMinutes(1);
        var end = TimeSpan.FromMinutes(minutes);
        while (clock.Elapsed < end)
        {
            world.Step();
            if (window != null)
            {
                window.BeginFrame();
                window.PrepareUi(world, UIDrawList.Collect);
                window.DrawScene(world);
                window.DrawUi(world, UIDrawList.Collect);
                window.EndFrame();
            }
            if (clock.Elapsed < next) continue;
            var s = Take(g, window, clock.Elapsed.TotalMinutes, ref forced);
            samples.Add(s);
            Console.WriteLine($"  {s.Minute,5:0.0} min  {s.Levels,5} levels  managed {s.ManagedMB,6:0.0} MB (committed {s.CommittedMB:0.0})  rss {s.RssMB,6:0.0} MB  native {s.NativeMB:0.0} MB  replay {s.ReplayMB:0.0} MB  gen2 {s.Gen2,4}  pooled {s.PoolObjects,5}  routines {s.Routines,4}  delayed {s.DelayedCalls,3}  tweens {s.Tweens,4}  files {s.OpenFiles,3}  prefs {s.PrefsBytes} B  log {s.LogBytes} B{(window != null ? $"  gpu {s.GpuMeshes} meshes {s.GpuTextures} textures" : "")}");
            next += TimeSpan.FromMinutes(1);
        }
        var last = Take(g, window, clock.Elapsed.TotalMinutes, ref forced);
        if (samples.Count == 0 || samples[^1].Minute < last.Minute - 0.01) samples.Add(last);
        // Minute 2 on: the first minute fills the pools, caches and the compiled code.
        var at2 = samples.FirstOrDefault(x => x.Minute >= 2) ?? last;

        return new Dictionary<string, object>
        {
            ["mode"] = inWindow ? "window" : "headless",
            ["minutes"] = Stats.R(last.Minute, 2),
            ["levels"] = last.Levels,
            ["exceptionsCaught"] = world.Log.ExceptionsCaught,
            ["managedMBAt2"] = at2.ManagedMB,
            ["managedMBLast"] = last.ManagedMB,
            ["rssMBAt2"] = at2.RssMB,
            ["rssMBLast"] = last.RssMB,
            // The run's replay recording grows by design (bounded by its limit); it is counted in the
            // managed heap and shown apart, so what is left is what would be a leak.
            ["replayTrackMBAt2"] = at2.ReplayMB,
            ["replayTrackMBLast"] = last.ReplayMB,
            ["fileBytes"] = new Dictionary<string, object> { ["prefs.json"] = last.PrefsBytes, ["coilrush.log"] = last.LogBytes },
            ["samples"] = samples.Select(x => $"{x.Minute:0.0} min: {x.Levels} levels, managed {x.ManagedMB:0.0} MB (committed {x.CommittedMB:0.0}), rss {x.RssMB:0.0} MB, native {x.NativeMB:0.0} MB, replay {x.ReplayMB:0.0} MB, gen2 {x.Gen2}, pooled {x.PoolObjects}, routines {x.Routines}, delayed {x.DelayedCalls}, tweens {x.Tweens}, files {x.OpenFiles}" + (inWindow ? $", gpu {x.GpuMeshes} meshes {x.GpuTextures} textures" : "")).ToArray(),
        };
    }

    private static Sample Take(BenchGame g, GameWindow? window, double minute, ref int forced)
    {
        var world = g.World;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        // Aggressive: the collector also hands back the free space it keeps for the next
        // allocations, which otherwise swings the RSS by its budget (16 MB) from sample to sample.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        forced += 2;
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return new Sample(
            Stats.R(minute, 2),
            GameBootstrap.levelsCompleted,
            Stats.R(GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0), 1),
            Stats.R(self.WorkingSet64 / (1024.0 * 1024.0), 1),
            GC.CollectionCount(2) - forced, // the ones play caused
            SimSuites.PoolSizes(world).Values.Sum(),
            world.Routines.Count,
            world.Delayed.Count,
            world.Tweens.ActiveCount,
            OpenFiles(),
            Length(Path.Combine(g.DataDir, "prefs.json")),
            Length(Path.Combine(g.DataDir, "coilrush.log")),
            window?.Gpu.Meshes ?? -1,
            window?.Gpu.Textures ?? -1,
            Stats.R(GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0), 1),
            Stats.R(NativeHeap.InUseMB(), 1),
            Stats.R((ReplaySession.Of(world)?.Recorder?.TrackCapacity ?? 0) / (1024.0 * 1024.0), 1));
    }

    private static int OpenFiles()
    {
        try { return Directory.GetFileSystemEntries("/proc/self/fd").Length; }
        catch (IOException) { return -1; }
        catch (UnauthorizedAccessException) { return -1; }
    }

    private static long Length(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;
}
