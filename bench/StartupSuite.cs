using System.Diagnostics;
using System.Globalization;

namespace CoilRush.Bench;

/// <summary>
/// Process start to the first presented frame of the real executable (the start-up scene), and to
/// the first presented menu frame after its one-second hand-over (needs a display).
/// </summary>
internal static class StartupSuite
{
    // The start-up scene hands over after a second of game time; the window runs frames in real time.
    private const string Frames = "150";

    public static Dictionary<string, object> Run()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "coilrush.exe" : "coilrush");
        if (!File.Exists(exe)) throw new FileNotFoundException("The coilrush executable is not next to the benchmark.", exe);
        var first = new List<double>();
        var menu = new List<double>();
        for (int run = 0; run < 5; run++)
        {
            var dir = Path.Combine(Path.GetTempPath(), $"coilrush-startup-{Environment.ProcessId}-{run}");
            Directory.CreateDirectory(dir);
            var mark = Path.Combine(dir, "first-frame");
            var psi = new ProcessStartInfo(exe, ["--data-dir", dir, "--frames", Frames, "--seed", "7", "--first-frame-file", mark])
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
            // One line per scene as its first frame was presented: "<UTC ticks> <scene>".
            var lines = File.ReadAllLines(mark);
            first.Add(Ms(lines[0], start));
            var game = Array.Find(lines, l => l.EndsWith(" Game", StringComparison.Ordinal))
                ?? throw new InvalidOperationException("The menu was never presented.");
            menu.Add(Ms(game, start));
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return new Dictionary<string, object>
        {
            ["runs"] = first.Count,
            ["medianMs"] = Stats.R(Stats.Median(first), 1),
            ["minMs"] = Stats.R(first.Min(), 1),
            ["menuMedianMs"] = Stats.R(Stats.Median(menu), 1),
            ["menuMinMs"] = Stats.R(menu.Min(), 1),
        };
    }

    private static double Ms(string line, long start) =>
        (long.Parse(line.AsSpan(0, line.IndexOf(' ')), CultureInfo.InvariantCulture) - start) / (double)TimeSpan.TicksPerMillisecond;
}
