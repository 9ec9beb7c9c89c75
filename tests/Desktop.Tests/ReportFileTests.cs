/*
 * Checks that ReportFile.Write turns a report into readable JSON, or else logs one error line and
 * returns false. The report is passed as a function, so building it happens inside Write and a
 * failure there is handled like a failure of the disk. xUnit makes a new instance of the class for
 * each case, which gives every case its own log and temporary folder.
 */
using System.Text.Json;
using CoilRush.Engine;

namespace CoilRush.Desktop.Tests;

/// <summary>The --report writer runs on the way out of failed runs too: it must never throw, whatever the report holds.</summary>
public sealed class ReportFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "coilrush-report-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();

    public void Dispose()
    {
        // The folder exists only if a test or Write created it, and deleting a missing one would
        // throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Puts NaN and the infinities at the top level, in a nested array and inside a list of
    /// dictionaries, because JSON has no number for them at any depth. The null and the ordinary
    /// values must survive beside them.
    /// </summary>
    private static Dictionary<string, object?> Awkward() => new()
    {
        ["frames"] = 10L,
        ["gameTime"] = double.NaN,
        ["timeLeft"] = float.PositiveInfinity,
        ["player"] = new Dictionary<string, object?> { ["position"] = new[] { 1.5, double.NegativeInfinity, 0.0 } },
        ["levels"] = new List<Dictionary<string, object?>> { new() { ["payout"] = 1000, ["speed"] = float.NaN } },
        ["outcome"] = null,
        ["scene"] = "Game",
    };

    [Fact]
    public void NumbersThatAreNotFiniteAreWrittenAsNullAndTheRestAsTheyAre()
    {
        // Neither the folder nor its "sub" exists yet, so Write has to create both.
        var path = Path.Combine(_dir, "sub", "r.json");
        Assert.True(ReportFile.Write(_log, path, Awkward));

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var r = doc.RootElement;
        Assert.Equal(10, r.GetProperty("frames").GetInt64());
        Assert.Equal(JsonValueKind.Null, r.GetProperty("gameTime").ValueKind);
        Assert.Equal(JsonValueKind.Null, r.GetProperty("timeLeft").ValueKind);
        var position = r.GetProperty("player").GetProperty("position");
        Assert.Equal(1.5, position[0].GetDouble());
        Assert.Equal(JsonValueKind.Null, position[1].ValueKind);
        Assert.Equal(JsonValueKind.Null, r.GetProperty("levels")[0].GetProperty("speed").ValueKind);
        Assert.Equal(1000, r.GetProperty("levels")[0].GetProperty("payout").GetInt32());
        Assert.Equal("Game", r.GetProperty("scene").GetString());
        // In the order the report gave them: the file reads like the report it is.
        Assert.Equal(Awkward().Keys, r.EnumerateObject().Select(p => p.Name));
    }

    /// <summary>
    /// Each row is a path and the start of its expected error line; {dir} stands for the test's own
    /// folder, which a static table cannot know.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "/proc/x/y.json", "Report could not be written to /proc/x/y.json" },
        { "{dir}", "Report could not be written to {dir}" }, // a folder where the file goes
        { "{dir}/throws.json", "Report could not be written to {dir}/throws.json: the game's state is gone" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AReportThatCannotBeWrittenIsOneLineAndAFalseNeverAThrow(string path, string line)
    {
        Directory.CreateDirectory(_dir);
        path = path.Replace("{dir}", _dir, StringComparison.Ordinal);
        // Only the last case fails while the report is being built; the others build it and then
        // cannot write it.
        Func<object?> report = path.EndsWith("throws.json", StringComparison.Ordinal)
            ? () => throw new InvalidOperationException("the game's state is gone")
            : Awkward;

        Assert.False(ReportFile.Write(_log, path, report));

        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        // Only the start is compared, because the text after the path may be the system's own
        // message, which differs between machines.
        Assert.StartsWith(line.Replace("{dir}", _dir, StringComparison.Ordinal), error.Text);
        Assert.DoesNotContain("\n", error.Text);
    }
}
