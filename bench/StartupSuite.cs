using System.Diagnostics;

namespace CoilRush.Bench;

/// <summary>Process start to the first presented menu frame of the real executable (needs a display).</summary>
internal static class StartupSuite
{
    public static Dictionary<string, object> Run()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "coilrush.exe" : "coilrush");
        if (!File.Exists(exe)) throw new FileNotFoundException("The coilrush executable is not next to the benchmark.", exe);
        var times = new List<double>();
        for (int run = 0; run < 5; run++)
        {
            var dir = Path.Combine(Path.GetTempPath(), $"coilrush-startup-{Environment.ProcessId}-{run}");
            Directory.CreateDirectory(dir);
            var mark = Path.Combine(dir, "first-frame");
            var psi = new ProcessStartInfo(exe, ["--data-dir", dir, "--frames", "2", "--seed", "7", "--first-frame-file", mark])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            var start = DateTime.UtcNow.Ticks;
            using var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(60_000)) { p.Kill(); throw new TimeoutException("coilrush did not exit."); }
            if (!File.Exists(mark)) throw new InvalidOperationException($"No first frame was presented (exit code {p.ExitCode}).");
            var at = long.Parse(File.ReadAllText(mark), System.Globalization.CultureInfo.InvariantCulture);
            times.Add((at - start) / (double)TimeSpan.TicksPerMillisecond);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return new Dictionary<string, object>
        {
            ["runs"] = times.Count,
            ["medianMs"] = Stats.R(Stats.Median(times), 1),
            ["minMs"] = Stats.R(times.Min(), 1),
        };
    }
}
