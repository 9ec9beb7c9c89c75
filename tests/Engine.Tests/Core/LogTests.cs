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
    public void File_ALinkInItsPlaceIsReplacedAndItsTargetLeftAlone()
    {
        if (OperatingSystem.IsWindows()) return; // links need a privilege there
        var dir = Path.Combine(Path.GetTempPath(), $"coilrush-log-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var target = Path.Combine(dir, "precious.txt");
            File.WriteAllText(target, "keep me");
            var path = Path.Combine(dir, "game.log");
            File.CreateSymbolicLink(path, target);

            var log = new World(1).Log;
            log.OpenFile(path);
            log.Info("hello");
            log.Close();

            Assert.Equal("keep me", File.ReadAllText(target));
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Contains("[INFO] hello", File.ReadAllText(path));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(target, StringComparison.Ordinal));

            // A link to nowhere is replaced the same way; the run after that one finds a plain file.
            File.Delete(path);
            File.CreateSymbolicLink(path, Path.Combine(dir, "nowhere", "x.log"));
            var next = new World(1).Log;
            next.OpenFile(path);
            next.Info("again");
            next.Close();
            Assert.Contains("[INFO] again", File.ReadAllText(path));
            Assert.False(Directory.Exists(Path.Combine(dir, "nowhere")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void File_AFolderInItsPlaceLeavesTheLogOnTheConsoleAndInMemory()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"coilrush-log-{Guid.NewGuid():N}");
        var path = Path.Combine(dir, "game.log");
        Directory.CreateDirectory(path);
        try
        {
            var log = new World(1).Log;
            log.OpenFile(path);
            log.Info("still here");
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(path, StringComparison.Ordinal));
            Assert.True(log.Contains("still here"));
            Assert.True(Directory.Exists(path));
        }
        finally
        {
            Directory.Delete(dir, true);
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
