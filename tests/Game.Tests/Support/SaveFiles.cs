using System.Text;
using CoilRush.Engine;

namespace CoilRush.Game.Tests;

/// <summary>Save files written by hand, and the one check they all face: the game starts and plays a level.</summary>
internal static class SaveFiles
{
    public static string Entry(string key, string type, string value) => $"\"{key}\":{{\"t\":\"{type}\",\"v\":{value}}}";

    public static byte[] Values(params string[] entries) =>
        Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{" + string.Join(',', entries) + "}}");

    /// <summary>
    /// Starts the game on this prefs.json, checks the error lines of the start name what they
    /// should (all of them one of <paramref name="expectedErrors"/>, at most one each), plays a
    /// whole level with the autopilot and checks no other error was logged on the way.
    /// </summary>
    public static void StartsAndPlaysALevel(byte[] file, string[] expectedErrors, Action<GameHarness>? check = null, byte[]? backup = null)
    {
        using var g = new GameHarness(prepareSave: s =>
        {
            File.WriteAllBytes(s.FilePath, file);
            if (backup != null) File.WriteAllBytes(s.FilePath + ".bak", backup);
        });

        var errors = g.World.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.All(errors, e => Assert.Contains(expectedErrors, x => e.Contains(x, StringComparison.Ordinal)));
        Assert.All(expectedErrors, x => Assert.True(errors.Count(e => e.Contains(x, StringComparison.Ordinal)) <= 1, $"'{x}' logged more than once"));
        Assert.InRange(MyPlayerPrefs.getPlayerStartSpeed, 12f, 15f);
        Assert.Equal(1, Autoplay.Levels(g, 1));
        Assert.Empty(Autoplay.Errors(g, expectedErrors));
        Assert.Equal(0, GameBootstrap.Report(g.World)["exceptionsCaught"]);
        check?.Invoke(g);
    }
}
