/*
 * Records an autopilot run without a window, replays the recording in one, and compares the JSON
 * reports the two processes write. A screenshot from the replay is then searched for the badge by
 * colour. The runs share nothing but the recording, so the order matters: the replay needs the
 * file the first run leaves in the temporary directory.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace CoilRush.Window.Tests;

/// <summary>A run recorded headless and replayed in the window: the same report, with the "REPLAY" badge drawn.</summary>
[Collection(GameWindowsCollection.Name)]
public sealed class ReplayWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "coilrush-replaywin-" + Guid.NewGuid().ToString("N"));

    public ReplayWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Drops the two fields left out of the comparison; Remove does nothing if one is absent. The
    /// rest is compared as text, so property order and number formatting must match too.
    /// </summary>
    private static string Comparable(string path)
    {
        var report = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        report.Remove("replay");
        report.Remove("managedMB");
        return report.ToJsonString();
    }

    [DisplayFact]
    public void A_headless_recording_replays_in_the_window_to_the_same_report_under_the_badge()
    {
        var exe = GameExecutable.Find();
        var file = Path.Combine(_dir, "run.coilreplay");
        var recorded = Path.Combine(_dir, "recorded.json");
        var (code, output) = Run(exe, "--headless", "--autopilot", "--frames", "400", "--seed", "21", "--data-dir", Path.Combine(_dir, "data"), "--record", file, "--report", recorded);
        Assert.True(code == 0, $"recording exited with {code}:\n{output}");

        var shot = Path.Combine(_dir, "shot.png");
        // The replay is given no seed, frame count or autopilot switch, so equal reports show that
        // the recording itself carries what the run needs.
        var replayed = Path.Combine(_dir, "replayed.json");
        (code, output) = Run(exe, "--replay", file, "--screenshot", shot, "--report", replayed);
        Assert.True(code == 0, $"replay exited with {code}:\n{output}");
        Assert.Equal(Comparable(recorded), Comparable(replayed));

        // The badge: a red box on the top row right of the centre, with white letters in it.
        var png = PngImage.Decode(File.ReadAllBytes(shot));
        // The box is 140 by 36, or 5,040 pixels, so over 2,000 red ones means about 40 percent.
        // Its position is fixed and must follow the badge if the layout moves.
        int red = 0, white = 0;
        for (int y = 10; y < 46; y++)
            for (int x = 780; x < 920; x++)
            {
                var p = png.Pixels[y * png.Width + x];
                byte r = (byte)p, g = (byte)(p >> 8), b = (byte)(p >> 16);
                // Blended edge pixels such as (200, 120, 120) fall between the two tests and count
                // as neither.
                if (r > 170 && g < 70 && b < 70) red++;
                else if (r > 220 && g > 220 && b > 220) white++;
            }
        Assert.True(red > 2000, $"No red badge ({red} red pixels).");
        Assert.True(white > 150, $"No letters on the badge ({white} white pixels).");
    }

    private static (int ExitCode, string Output) Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return ProcessRun.ToEnd(psi);
    }
}
