using System.Diagnostics;

namespace CoilRush.Window.Tests;

/// <summary>Launches the built game in a real window, lets the autopilot play, and checks what it drew.</summary>
[Collection(GameWindowsCollection.Name)]
public sealed class GameWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "coilrush-window-" + Guid.NewGuid().ToString("N"));

    public GameWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { /* a log still held open by a killed run */ }
    }

    [DisplayFact]
    public void Autopilot_session_draws_the_scene_and_exits_cleanly()
    {
        var exe = GameExecutable.Find();
        var shot = Path.Combine(_dir, "shot.png");

        var report = Path.Combine(_dir, "report.json");
        var (exitCode, output) = Run(exe, "--autopilot", "--frames", "300", "--screenshot", shot, "--data-dir", _dir, "--report", report);

        Assert.True(exitCode == 0, $"coilrush exited with {exitCode}:\n{output}");
        Assert.True(File.Exists(shot), $"No screenshot at {shot}:\n{output}");
        Assert.True(File.Exists(Path.Combine(_dir, "coilrush.log")), "No log file in the data folder.");
        // raylib's lines pass through the game's log, and libasound's probes of a missing sound card are silenced.
        var foreign = output.Split('\n').Where(l => l.StartsWith("ALSA lib", StringComparison.Ordinal)
            || l.StartsWith("INFO: ", StringComparison.Ordinal) || l.StartsWith("WARNING: ", StringComparison.Ordinal)).ToList();
        Assert.True(foreign.Count == 0, $"Lines not of the game's log:\n{string.Join('\n', foreign)}");

        var png = PngImage.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1280, 720), (png.Width, png.Height));

        var counts = new Dictionary<uint, int>();
        foreach (var p in png.Pixels) counts[p] = counts.GetValueOrDefault(p) + 1;
        var (top, topCount) = counts.MaxBy(kv => kv.Value);
        double share = topCount / (double)png.Pixels.Length;
        // A blank frame, a bare floor or a clear colour alone fails one of these.
        Assert.True(counts.Count >= 50, $"Only {counts.Count} distinct colours in the frame.");
        Assert.True(share < 0.9, $"One colour (#{top & 0xFFFFFF:X6} in RGB byte order) covers {share:P0} of the frame.");

        // The start-up scene handed over to the game a second in.
        var log = File.ReadAllText(Path.Combine(_dir, "coilrush.log"));
        int startUp = log.IndexOf("Scene loaded: StartUp", StringComparison.Ordinal), game = log.IndexOf("Scene loaded: Game", StringComparison.Ordinal);
        Assert.True(startUp >= 0 && game > startUp, "The start-up scene did not come first.");

        // The autopilot pressed Play: the level runs and the HUD timer is on screen (white digits, top centre).
        using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report)))
        {
            Assert.Equal("arena", doc.RootElement.GetProperty("phase").GetString());
            Assert.InRange(doc.RootElement.GetProperty("timeLeft").GetInt32(), 60, 74);
            Assert.Equal("admob collapsible banner", doc.RootElement.GetProperty("ads").GetProperty("banner").GetString());
        }
        // The banner is the light strip along the bottom, under the dark arena.
        int paper = 0, strip = 0;
        for (int y = 676; y < 716; y++)
            for (int x = 0; x < png.Width; x++, strip++)
            {
                var p = png.Pixels[y * png.Width + x];
                if ((byte)p > 230 && (byte)(p >> 8) > 230 && (byte)(p >> 16) > 230) paper++;
            }
        Assert.True(paper > strip / 2, $"No banner along the bottom ({paper} of {strip} pixels light).");
        int bright = 0;
        for (int y = 20; y < 72; y++)
            for (int x = 560; x < 720; x++)
            {
                var p = png.Pixels[y * png.Width + x];
                byte r = (byte)p, g = (byte)(p >> 8), b = (byte)(p >> 16);
                if (r > 220 && g > 220 && b > 220) bright++;
            }
        Assert.True(bright > 150, $"No timer digits at the top centre ({bright} bright pixels).");
    }

    [DisplayTheory]
    [InlineData("menu", false, 150)]
    [InlineData("arena", true, 420)]
    public void Text_drawn_from_the_text_atlas_looks_as_text_drawn_glyph_by_glyph(string screen, bool autopilot, int frames)
    {
        var exe = GameExecutable.Find();
        PngImage Shot(bool atlas)
        {
            var dir = Path.Combine(_dir, $"{screen}-{atlas}");
            var shot = Path.Combine(dir, "shot.png");
            string[] args = ["--seed", "7", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", dir];
            var (exitCode, output) = Run(exe, atlas ? null : "0", autopilot ? ["--autopilot", .. args] : args);
            Assert.True(exitCode == 0 && File.Exists(shot), $"coilrush exited with {exitCode}:\n{output}");
            var log = File.ReadAllText(Path.Combine(dir, "coilrush.log"));
            if (atlas) Assert.Matches(@"; [1-9][0-9]* lines of text drawn into the text atlas", log);
            else Assert.Contains("the text atlas off", log, StringComparison.Ordinal);
            return PngImage.Decode(File.ReadAllBytes(shot));
        }

        var kept = Shot(atlas: true);
        var direct = Shot(atlas: false);
        int differ = 0, worst = 0;
        for (int i = 0; i < kept.Pixels.Length; i++)
        {
            uint a = kept.Pixels[i], b = direct.Pixels[i];
            if (a == b) continue;
            differ++;
            for (int shift = 0; shift < 24; shift += 8)
                worst = Math.Max(worst, Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)));
        }
        // The passes are composited in the atlas (in 8 bits, premultiplied) instead of on the frame:
        // translucent text may differ by a level or two of rounding, and only where there is text.
        Assert.True(worst <= 2, $"A pixel differs by {worst} levels ({differ} pixels differ).");
        Assert.True(differ < kept.Pixels.Length / 20, $"{differ} pixels differ.");
    }

    private static (int ExitCode, string Output) Run(string exe, params string[] args) => Run(exe, null, args);

    private static (int ExitCode, string Output) Run(string exe, string? textAtlas, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (textAtlas != null) psi.Environment["COILRUSH_TEXT_ATLAS"] = textAtlas;

        return ProcessRun.ToEnd(psi);
    }
}
