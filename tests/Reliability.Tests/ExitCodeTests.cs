/*
 * Each test runs the built game as a child process through GameProcess.Run, which returns only
 * after the process has exited, then checks the exit code, the merged stdout and stderr, and the
 * files left behind. xUnit makes a new instance of the class for each test case, so the
 * constructor and Dispose give each case its own temporary folder. Log and the JSON files are
 * therefore read after the run, when the game has finished writing.
 */
using System.Text.Json;

namespace CoilRush.Reliability.Tests;

/// <summary>
/// How a run that goes wrong ends: one clear line on the console, the whole story in coilrush.log,
/// the save made all the same, and an exit code that says what went wrong (see the README).
/// </summary>
public sealed class ExitCodeTests : IDisposable
{
    /// <summary>
    /// The random name keeps cases that run at the same time, or a folder left by an earlier run,
    /// from sharing files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "coilrush-exit-" + Guid.NewGuid().ToString("N"));

    public ExitCodeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // An IOException during cleanup is swallowed so that it cannot fail a test whose checks
        // passed; other exception types still surface.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The constructor makes only the parent folder, so a test that plants something in here must
    /// create this one first.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");
    private string Log => File.ReadAllText(Path.Combine(Data, "coilrush.log"));

    /// <summary>
    /// Run joins the lines with '\n'; blank ones are dropped here, so they never reach the checks.
    /// </summary>
    private static string[] Lines(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void AFatalErrorInPlayIsLoggedWithItsStackAndTheGameStillSavesAndReports()
    {
        var report = Path.Combine(_dir, "r.json");
        // The start pays what the last level owed; at frame 2 that change still waits for its save, due a second later.
        Directory.CreateDirectory(Data);
        // ownCoins is left out, so the balance starts at the game's default of 2000; the 1000 owed
        // makes the 3000 expected below.
        File.WriteAllText(Path.Combine(Data, "prefs.json"),
            """{"version":1,"values":{"owedCoins":{"t":"i","v":1000},"owedGems":{"t":"i","v":1},"owedCarFill":{"t":"i","v":1}}}""");
        var (code, output) = GameProcess.Run("--headless", "--autopilot", "--levels", "1", "--fault-at-frame", "2", "--data-dir", Data, "--report", report);

        Assert.True(code == 1, $"exit {code}:\n{output}");
        var console = Assert.Single(Lines(output), l => l.Contains("fatal error", StringComparison.Ordinal));
        Assert.StartsWith("coilrush: fatal error: Fault asked for by --fault-at-frame 2.", console);
        // .NET starts each stack frame's line with this text, so its absence shows that no stack
        // trace reached the console.
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
        // The log has the stack; the save and the report were still made.
        Assert.Contains("[ERROR] Fatal error after 2 frames: System.InvalidOperationException: Fault asked for by --fault-at-frame 2.", Log);
        Assert.Contains("   at ", Log, StringComparison.Ordinal);
        using (var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "prefs.json"))))
        {
            var values = saved.RootElement.GetProperty("values");
            Assert.Equal(3000, values.GetProperty("ownCoins").GetProperty("v").GetInt32());
            // The debt must be cleared in the same save that holds the payment, or the next start
            // would pay it again.
            Assert.Equal(0, values.GetProperty("owedCoins").GetProperty("v").GetInt32());
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(2, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(3000, doc.RootElement.GetProperty("coins").GetInt32());
    }

    [Theory]
    [InlineData("/proc/x/y.json")]
    [InlineData("{dir}")]
    public void AReportThatCannotBeWrittenIsOneLineAndExitCode4(string path)
    {
        // Attribute arguments must be constants, so the folder's real path is put in here. It
        // already exists as a folder, so no file can be written under that name.
        path = path.Replace("{dir}", _dir, StringComparison.Ordinal);
        var (code, output) = GameProcess.Run("--headless", "--frames", "30", "--data-dir", Data, "--report", path);

        Assert.True(code == 4, $"exit {code}:\n{output}");
        Assert.Single(Lines(output), l => l.StartsWith($"[ERROR] Report could not be written to {path}: ", StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }

    [Fact]
    public void AScreenshotThatCannotBeWrittenIsOneLineAndExitCode4()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return; // needs a window
        var (code, output) = GameProcess.Run("--frames", "5", "--data-dir", Data, "--screenshot", "/proc/x/y.png");

        Assert.True(code == 4, $"exit {code}:\n{output}");
        Assert.Single(Lines(output), l => l.StartsWith("[ERROR] Screenshot could not be written to /proc/x/y.png: ", StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }

    [Fact]
    public void ARunWhoseSavesAllFailSaysSoOnceCountsThemAndExitsWithCode3()
    {
        // A folder sitting where the save file belongs makes every save fail, whatever rights the
        // user has.
        Directory.CreateDirectory(Path.Combine(Data, "prefs.json"));
        var report = Path.Combine(_dir, "r.json");
        var (code, output) = GameProcess.Run("--headless", "--autopilot", "--levels", "1", "--data-dir", Data, "--report", report);

        Assert.True(code == 3, $"exit {code}:\n{output}");
        var reason = $"{Path.Combine(Data, "prefs.json")} is a folder, not a file";
        Assert.Single(Lines(output), l => l.StartsWith($"[ERROR] Progress cannot be saved: {reason}", StringComparison.Ordinal));
        Assert.Contains($"[ERROR] Exiting with progress that could not be saved: {reason}.", output);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // The console names the failure once, but the report must count the later ones too.
        Assert.True(doc.RootElement.GetProperty("saveErrors").GetInt32() >= 2);
        Assert.Equal(1, doc.RootElement.GetProperty("levelsCompleted").GetInt32());
    }

    [Fact]
    public void AHealthyRunExitsWith0AndCountsNoSaveErrors()
    {
        var report = Path.Combine(_dir, "r.json");
        var (code, output) = GameProcess.Run("--headless", "--autopilot", "--levels", "1", "--data-dir", Data, "--report", report);

        Assert.True(code == 0, $"exit {code}:\n{output}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(0, doc.RootElement.GetProperty("saveErrors").GetInt32());
        Assert.Equal(0, doc.RootElement.GetProperty("exceptionsCaught").GetInt32());
        // Only error lines that mention saving, in any letter case, fail this check.
        Assert.DoesNotContain(Lines(output), l => l.StartsWith("[ERROR]", StringComparison.Ordinal) && l.Contains("save", StringComparison.OrdinalIgnoreCase));
    }
}
