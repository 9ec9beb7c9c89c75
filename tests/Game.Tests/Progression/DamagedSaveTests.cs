using System.Text;
using CoilRush.Engine;

namespace CoilRush.Game.Tests.Progression;

/// <summary>Save files that once broke a start: with each, the game starts and plays a whole level.</summary>
public class DamagedSaveTests
{
    private static string Entry(string key, string type, string value) => $"\"{key}\":{{\"t\":\"{type}\",\"v\":{value}}}";

    private static byte[] Values(params string[] entries) =>
        Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{" + string.Join(',', entries) + "}}");

    public static TheoryData<string, byte[], string> ValidFilesWithBadValues => new()
    {
        // what the file holds, the file, the key its one log line names
        { "a start speed of 1e30", Values(Entry("playerStartSpeed", "f", "\"1e30\"")), "playerStartSpeed" },
        { "a start speed of 1e400 (infinity)", Values(Entry("playerStartSpeed", "f", "\"1e400\"")), "playerStartSpeed" },
        { "a start speed of NaN", Values(Entry("playerStartSpeed", "f", "\"NaN\"")), "playerStartSpeed" },
        { "a start speed of -1e30 as a number", Values(Entry("playerStartSpeed", "f", "-1e30")), "playerStartSpeed" },
    };

    [Theory]
    [MemberData(nameof(ValidFilesWithBadValues))]
    public void AValidFileWithAValueNoPlayMakesStartsAndPlaysALevel(string what, byte[] file, string key)
    {
        _ = what;
        using var g = new GameHarness(prepareSave: s => File.WriteAllBytes(s.FilePath, file));

        var line = Assert.Single(g.World.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(key, line.Text);
        Assert.InRange(MyPlayerPrefs.getPlayerStartSpeed, 12f, 15f);
        Assert.Equal(1, Autoplay.Levels(g, 1));
        Assert.Empty(Autoplay.Errors(g, key));
    }
}
