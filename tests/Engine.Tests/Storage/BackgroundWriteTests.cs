namespace CoilRush.Engine.Tests.Storage;

/// <summary>
/// The store with its file work on a worker: the same file, backup and failure reports as a
/// write on the caller's thread, in the order the writes were started, and nothing lost at close.
/// </summary>
public sealed class BackgroundWriteTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "coilrush-kvbg-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _errors = [];

    public BackgroundWriteTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string MainPath => Path.Combine(_dir, "prefs.json");

    private const double Delay = 1.0;

    private KeyValueStore Open() => new(_dir, logError: _errors.Add) { WritesInBackground = true };

    private int Saved(string key, string? path = null)
    {
        using var r = new KeyValueStore(Path.GetDirectoryName(path ?? MainPath)!, Path.GetFileName(path ?? MainPath));
        return r.GetInt(key, -1);
    }

    /// <summary>A write Update started: the store closed at once, and changed while the write was in flight.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Close_FinishesTheWriteInFlight_ThenWritesWhatCameAfterIt(bool changeWhileWriting)
    {
        var s = Open();
        s.SetInt("a", 1);
        s.Update(0, Delay);
        s.Update(Delay, Delay);
        Assert.True(s.IsWriting);
        if (changeWhileWriting) s.SetInt("a", 2);
        s.Dispose();

        Assert.Equal(changeWhileWriting ? 2 : 1, Saved("a"));
        // The first write's file is the backup the second one left.
        if (changeWhileWriting) Assert.Equal(1, Saved("a", MainPath + ".bak"));
        Assert.False(File.Exists(MainPath + ".tmp"));
        Assert.Empty(_errors);
    }

    [Fact]
    public void WritesStartedInARow_ReachTheDiskInOrder_AndAChangeDuringOneKeepsTheStoreDirty()
    {
        using var s = Open();
        for (int i = 1; i <= 5; i++)
        {
            s.SetInt("a", i);
            s.SaveSoon();
        }
        s.SetInt("b", 7);
        s.WaitForWrite();
        // b came after the last snapshot: it is not on disk, and the store knows.
        Assert.True(s.IsDirty);
        Assert.Equal(5, Saved("a"));
        Assert.Equal(-1, Saved("b"));
        Assert.Equal(4, Saved("a", MainPath + ".bak"));

        s.SaveSoon();
        s.WaitForWrite();
        Assert.False(s.IsDirty);
        Assert.Equal(7, Saved("b"));
    }

    [Fact]
    public void AFailedWrite_IsReportedOnTheOwnersThread_RetriedLater_AndClearedWhenOneWorks()
    {
        using var s = Open();
        Directory.CreateDirectory(MainPath + ".tmp"); // a folder where the temporary file goes
        s.SetInt("a", 1);
        s.Update(0, Delay);
        s.Update(Delay, Delay);
        s.WaitForWrite();
        Assert.Equal(1, s.SaveErrors);
        Assert.Contains("is a folder", s.SaveProblem);
        Assert.True(s.IsDirty);
        Assert.Single(_errors);

        // Backs off twice the delay, as a write on the caller's thread does.
        Directory.Delete(MainPath + ".tmp");
        s.Update(Delay + 1.5 * Delay, Delay);
        Assert.False(s.IsWriting);
        s.Update(Delay + 2 * Delay, Delay);
        Assert.True(s.IsWriting);
        s.Update(Delay + 2.5 * Delay, Delay); // takes the outcome in once done
        s.WaitForWrite();
        Assert.Null(s.SaveProblem);
        Assert.False(s.IsDirty);
        Assert.Equal(1, Saved("a"));
    }

    /// <summary>
    /// Writes reuse their pairs and bytes: a file after a longer one holds only its own values,
    /// whether each write ran on the worker or on the caller's thread.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AShorterWriteAfterALongerOne_LeavesOnlyItsOwnValues(bool firstInBackground, bool secondInBackground)
    {
        using var s = Open();
        for (int i = 0; i < 40; i++) s.SetString("key" + i, new string('x', 50));
        s.SetFloat("f", 0.1f);
        Write(s, firstInBackground);
        s.DeleteAll();
        s.SetInt("a", 3);
        s.SetFloat("f", float.NegativeInfinity);
        Write(s, secondInBackground);

        using var r = new KeyValueStore(_dir);
        Assert.Equal(["a", "f"], r.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(3, r.GetInt("a"));
        Assert.Equal(float.NegativeInfinity, r.GetFloat("f"));
        Assert.Empty(_errors);
    }

    private static void Write(KeyValueStore s, bool inBackground)
    {
        if (inBackground)
        {
            s.SaveSoon();
            s.WaitForWrite();
        }
        else
        {
            s.Save();
        }
    }
}
