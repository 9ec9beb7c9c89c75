/*
 * Exercises the log that a world owns, both its lines in memory and the file written between
 * OpenFile and Close. The file tests work in a folder under the temp path with a fresh GUID in its
 * name, so runs do not collide, and delete it in a finally block even when an assertion fails.
 * They cover a link or a folder sitting where the file should go, and rotation once the file
 * passes its size cap. The remaining tests look at the stored lines and their limit.
 */
namespace CoilRush.Engine.Tests.Core;

public sealed class LogTests
{
    [Fact]
    public void Lines_KeepLevelTextAndFrame_ForTestsToRead()
    {
        var w = new World(1);
        // Logged before any step, so it carries frame 0; the two after Step(3) carry frame 3.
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
        // The folder in this path does not exist yet, so OpenFile has to create it.
        var path = Path.Combine(Path.GetTempPath(), $"coilrush-log-{Guid.NewGuid():N}", "game.log");
        try
        {
            var log = new World(1).Log;
            log.OpenFile(path);
            log.Info("hello");
            log.Error("bad thing");
            // Ends the writing before the file is read back and its folder removed.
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
            // Opening the log through the link would write into this file, so its text must come
            // through unchanged.
            var target = Path.Combine(dir, "precious.txt");
            File.WriteAllText(target, "keep me");
            var path = Path.Combine(dir, "game.log");
            File.CreateSymbolicLink(path, target);

            var log = new World(1).Log;
            log.OpenFile(path);
            log.Info("hello");
            log.Close();

            Assert.Equal("keep me", File.ReadAllText(target));
            // A null LinkTarget means that the path now holds an ordinary file of its own.
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Contains("[INFO] hello", File.ReadAllText(path));
            // The replacement is not silent: a warning names the file the link pointed to.
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(target, StringComparison.Ordinal));

            // A link to nowhere is replaced the same way; the run after that one finds a plain file.
            File.Delete(path);
            File.CreateSymbolicLink(path, Path.Combine(dir, "nowhere", "x.log"));
            var next = new World(1).Log;
            next.OpenFile(path);
            next.Info("again");
            next.Close();
            Assert.Contains("[INFO] again", File.ReadAllText(path));
            // Had the link been followed, this folder would have been needed; its absence shows
            // the log went to the path itself.
            Assert.False(Directory.Exists(Path.Combine(dir, "nowhere")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // NAME.1 a link: replaced by the rotation, its target left alone
    public void File_PastItsCapBecomesTheOneRotatedCopyAndANewFileGoesOn(bool linkInTheWay)
    {
        if (linkInTheWay && OperatingSystem.IsWindows()) return; // links need a privilege there
        var dir = Path.Combine(Path.GetTempPath(), $"coilrush-log-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "game.log");
            var target = Path.Combine(dir, "precious.txt");
            File.WriteAllText(target, "keep me");
            // The last run's rotated copy goes with its log.
            File.WriteAllText(path + ".1", "the run before");

            var log = new World(1).Log;
            // Each message is 49 characters before its prefix and line end, so 100 of them exceed
            // 4900 bytes. That is more than two files of at most 2100 bytes can hold, so the log
            // rotates more than once and an earlier copy is replaced.
            log.MaxFileBytes = 2000;
            log.OpenFile(path);
            Assert.False(File.Exists(path + ".1"));
            // Placed after OpenFile, which clears the old copy, so that it is the rotation that
            // meets the link.
            if (linkInTheWay) File.CreateSymbolicLink(path + ".1", target);
            for (int i = 0; i < 100; i++) log.Info($"line {i:000} " + new string('x', 40));
            log.Close();

            Assert.Equal("keep me", File.ReadAllText(target));
            Assert.Null(new FileInfo(path + ".1").LinkTarget);
            Assert.InRange(new FileInfo(path).Length, 1, 2100);
            // A file is rotated once it has reached the cap, so the copy is at least 2000 bytes
            // long; the extra 100 leaves room for the line that crossed it.
            Assert.InRange(new FileInfo(path + ".1").Length, 2000, 2100);
            // The exact listing also rules out a second numbered copy.
            Assert.Equal(["game.log", "game.log.1", "precious.txt"], Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            // The newest lines are in the file, the ones just before them in the copy, in order.
            var current = File.ReadAllLines(path);
            Assert.Contains("the lines before this one are in " + path + ".1", current[0], StringComparison.Ordinal);
            Assert.EndsWith("line 099 " + new string('x', 40), current[^1], StringComparison.Ordinal);
            var before = File.ReadAllLines(path + ".1");
            var first = int.Parse(current[1].Split("line ")[1][..3], System.Globalization.CultureInfo.InvariantCulture);
            Assert.EndsWith($"line {first - 1:000} " + new string('x', 40), before[^1], StringComparison.Ordinal);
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
        // Makes a folder with the log file's own name, so the file cannot be opened there.
        Directory.CreateDirectory(path);
        try
        {
            var log = new World(1).Log;
            // Must not throw: the failure becomes an error line, and later lines are still kept in
            // memory.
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

        // The range lets the log drop old lines in batches instead of holding exactly ten.
        Assert.InRange(log.Lines.Count, 1, 10);
        Assert.Equal("line 24", log.Lines[^1].Text);
        Assert.False(log.Contains("line 0"));
    }
}
