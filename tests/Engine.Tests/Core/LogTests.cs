namespace CoilRush.Engine.Tests.Core;

public sealed class LogTests
{
    [Fact]
    public void Lines_KeepLevelTextAndFrame_ForTestsToRead()
    {
        var w = new World(1);
        w.Log.Info("started");
        w.Step(3);
        w.Log.Error("Scene 'x' failed");
        w.Log.Warning("careful");

        Assert.Equal(
            [new LogLine(LogLevel.Info, "started", 0), new LogLine(LogLevel.Error, "Scene 'x' failed", 3), new LogLine(LogLevel.Warning, "careful", 3)],
            w.Log.Lines);
        Assert.True(w.Log.Contains("'x' fail"));
        Assert.False(w.Log.Contains("Started")); // ordinal: case counts
    }

    [Fact]
    public void File_GetsEveryLine()
    {
        var path = Path.Combine(Path.GetTempPath(), $"coilrush-log-{Guid.NewGuid():N}", "game.log");
        try
        {
            var log = new World(1).Log;
            log.OpenFile(path);
            log.Info("hello");
            log.Error("bad thing");
            log.Close();

            var text = File.ReadAllText(path);
            Assert.Contains("[INFO] hello", text);
            Assert.Contains("[ERROR] bad thing", text);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    [Fact]
    public void Lines_AreBounded_KeepingTheNewest()
    {
        var log = new World(1).Log;
        log.Capacity = 10;
        for (int i = 0; i < 25; i++) log.Info($"line {i}");

        Assert.InRange(log.Lines.Count, 1, 10);
        Assert.Equal("line 24", log.Lines[^1].Text);
        Assert.False(log.Contains("line 0"));
    }
}
