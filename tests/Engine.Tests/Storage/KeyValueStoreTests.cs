/*
 * Tests the key-value store against real files: values surviving a reopen, the backup, recovery
 * from damaged files, delayed saving and failed writes. The usual pattern is to open a store,
 * change it, dispose it, which saves what is pending, and then open a second one to see what
 * reached the disk. Three paths matter throughout: the main file, the previous generation beside
 * it as .bak, and a .tmp that exists only during a write. Messages go to two lists that the stores
 * of a test share, so some tests clear them between stages.
 */
using System.Text;

namespace CoilRush.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no two tests share this folder or
    /// the message lists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "coilrush-kv-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _info = [];
    private readonly List<string> _errors = [];

    public KeyValueStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string MainPath => Path.Combine(_dir, "prefs.json");
    private string BakPath => MainPath + ".bak";
    private string TmpPath => MainPath + ".tmp";

    // The game's delay; the store takes whatever its caller's policy gives.
    private const double Delay = 1.0;

    /// <summary>
    /// Does not turn on background writing, so a Save or an Update that is due has finished its
    /// file work when it returns.
    /// </summary>
    private KeyValueStore Open() => new(_dir, logInfo: _info.Add, logError: _errors.Add);

    /// <summary>
    /// Finds only copies of the main file: a copy of the backup is named prefs.json.bak.corrupt-
    /// and does not match.
    /// </summary>
    private string[] CorruptFiles() => Directory.GetFiles(_dir, "prefs.json.corrupt-*");

    // Main file holds a=2, backup holds a=1.
    private void WriteTwoGenerations()
    {
        // The second save turns the first file into the backup. Disposing then has nothing left to
        // write; a third write would push a=1 out of it.
        using var s = Open();
        s.SetInt("a", 1);
        s.Save();
        s.SetInt("a", 2);
        s.Save();
    }

    [Fact]
    public void Reopen_KeepsAllTypesUnicodeAndCaseSensitiveKeys()
    {
        const string unicode = "Schlänge 🐍 日本語 \"quoted\" \\ back\nslash\ttab";
        using (var s = Open())
        {
            s.SetInt("min", int.MinValue);
            s.SetInt("max", int.MaxValue);
            s.SetFloat("speed", 1f / 3f);
            s.SetString("name", unicode);
            s.SetString("empty", "");
            s.SetInt("Score", 1);
            s.SetInt("score", 2);
            s.SetString("ключ", "значение");
        }

        using var r = Open();
        Assert.Equal(int.MinValue, r.GetInt("min"));
        Assert.Equal(int.MaxValue, r.GetInt("max"));
        Assert.Equal(1f / 3f, r.GetFloat("speed"));
        Assert.Equal(unicode, r.GetString("name"));
        // An empty string is a stored value, not a missing one, so the default given below must
        // not be returned.
        Assert.True(r.HasKey("empty"));
        Assert.Equal("", r.GetString("empty", "default"));
        Assert.Equal(1, r.GetInt("Score"));
        Assert.Equal(2, r.GetInt("score"));
        Assert.False(r.HasKey("SCORE"));
        Assert.Equal("значение", r.GetString("ключ"));
        // Loading fills the store without counting as a change; otherwise each start would rewrite
        // the file.
        Assert.False(r.IsDirty);
        Assert.Empty(_errors);
        // A person can read the file: non-ASCII text is not escaped.
        Assert.Contains("日本語", File.ReadAllText(MainPath, Encoding.UTF8));
    }

    /// <summary>
    /// Gives the floats as bit patterns, because comparing by value would take -0 for 0 and could
    /// not tell one NaN from another.
    /// </summary>
    [Theory]
    [InlineData(0x3DCCCCCD)]                 // 0.1
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x00000001)]                 // smallest subnormal
    [InlineData(0x7F7FFFFF)]                 // float.MaxValue
    [InlineData(0x7F800000)]                 // +infinity
    [InlineData(unchecked((int)0xFF800000))] // -infinity
    [InlineData(unchecked((int)0xFFC00000))] // float.NaN
    [InlineData(0x3F7FFFFF)]                 // largest float below 1
    public void Reopen_KeepsFloatBitsExactly(int bits)
    {
        using (var s = Open())
            s.SetFloat("f", BitConverter.Int32BitsToSingle(bits));

        using var r = Open();
        // The default of 42 is none of the tested values, so a float that was lost cannot pass for
        // one that was kept.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(r.GetFloat("f", 42f)));
    }

    [Fact]
    public void Reads_OfMissingKeysOrOtherTypes_ReturnTheDefault()
    {
        using (var s = Open())
        {
            s.SetInt("i", 5);
            s.SetFloat("f", 2.5f);
            s.SetString("s", "7");
            s.SetInt("changed", 1);
            s.SetString("changed", "now a string");
        }

        using var r = Open();
        Assert.Equal(9, r.GetInt("missing", 9));
        Assert.Equal(0, r.GetInt("missing"));
        Assert.Equal(0f, r.GetFloat("missing"));
        Assert.Equal("", r.GetString("missing"));
        Assert.False(r.HasKey("missing"));

        // No conversion takes place between types: the int 5 is not read as a float, nor the text
        // "7" as an int. The caller gets its default, just as for a missing key.
        Assert.Equal(-1f, r.GetFloat("i", -1f));
        Assert.Equal("d", r.GetString("i", "d"));
        Assert.Equal(-1, r.GetInt("f", -1));
        Assert.Equal("d", r.GetString("f", "d"));
        Assert.Equal(-1, r.GetInt("s", -1));
        Assert.Equal(-1f, r.GetFloat("s", -1f));

        // A key holds one value of one type, so setting a string replaced the int that was there.
        Assert.Equal("now a string", r.GetString("changed"));
        Assert.Equal(-1, r.GetInt("changed", -1));
    }

    [Fact]
    public void Deletes_PersistAcrossReopen()
    {
        using (var s = Open())
        {
            s.SetInt("keep", 1);
            s.SetInt("drop", 2);
            s.Save();
            s.DeleteKey("drop");
            // Deleting a key that was never set must be harmless.
            s.DeleteKey("never-set");
            Assert.False(s.HasKey("drop"));
        }

        using (var r = Open())
        {
            Assert.True(r.HasKey("keep"));
            Assert.False(r.HasKey("drop"));
            // Nothing calls Save here; disposing the store must write the now empty set, or the
            // keys would return below.
            r.DeleteAll();
            Assert.False(r.HasKey("keep"));
        }

        using var e = Open();
        Assert.False(e.HasKey("keep"));
    }

    [Fact]
    public void Dirty_OnlyWhenSomethingChanged()
    {
        using var s = Open();
        Assert.False(s.IsDirty);
        // Deleting from an empty store changes nothing, so it must not cause a write.
        s.DeleteKey("nothing");
        s.DeleteAll();
        Assert.False(s.IsDirty);

        s.SetFloat("f", 0f);
        s.SetInt("i", 3);
        s.Save();
        Assert.False(s.IsDirty);

        // Setting the values already held leaves the store clean, which spares a write when a game
        // sets the same value again and again.
        s.SetInt("i", 3);
        s.SetFloat("f", 0f);
        Assert.False(s.IsDirty);

        // Same numeric value, different bits: must still be stored.
        s.SetFloat("f", -0f);
        Assert.True(s.IsDirty);
        s.Save();
        // The number is still 3 but the type goes from int to float, which a typed read can tell
        // apart, so it counts as a change.
        s.SetFloat("i", 3f);
        Assert.True(s.IsDirty);
    }

    [Fact]
    public void Save_LeavesNoTmpAndKeepsThePreviousFileAsBackup()
    {
        WriteTwoGenerations();

        Assert.False(File.Exists(TmpPath));
        Assert.True(File.Exists(BakPath));
        using (var s = Open())
            Assert.Equal(2, s.GetInt("a"));

        // Losing the main file falls back to the previous generation.
        File.Delete(MainPath);
        using (var s = Open())
        {
            Assert.Equal(1, s.GetInt("a"));
            // A missing main file with a good backup is recovered without an error, unlike a
            // corrupt one.
            Assert.Empty(_errors);
        }
        // Opening from the backup must also lead to a main file again, although no value was set.
        Assert.True(File.Exists(MainPath));
    }

    /// <summary>
    /// The three contents are a write cut short, a complete file and an empty one. The complete one
    /// holds 99, yet 2 is expected: a temporary file is not used even when it could be read.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"t\":\"i\",\"v\":99")]
    [InlineData("{\"version\":1,\"values\":{\"a\":{\"t\":\"i\",\"v\":99}}}")]
    [InlineData("")]
    public void LeftoverTmpFromACrash_IsIgnoredAndRemoved(string tmpContent)
    {
        WriteTwoGenerations();
        File.WriteAllText(TmpPath, tmpContent);

        using (var s = Open())
        {
            Assert.Equal(2, s.GetInt("a"));
            // It is gone right after opening, before any save could have replaced it.
            Assert.False(File.Exists(TmpPath));
            s.SetInt("b", 3);
        }

        using var r = Open();
        Assert.Equal(2, r.GetInt("a"));
        Assert.Equal(3, r.GetInt("b"));
        Assert.Empty(_errors);
    }

    public enum Corruption { Truncated, Garbage, Empty, Bom, WrongRoot, WrongVersion, EntryNotObject, TypeMismatch, IntOverflow }

    public enum Backup { Good, None, Corrupt }

    /// <summary>
    /// Makes the damaged content for a kind. Truncated takes the first half of the current main
    /// file, so this must be called while that file is still whole. The later kinds are valid JSON,
    /// refused for their shape, version, type or an int too large for 32 bits.
    /// </summary>
    private byte[] CorruptBytes(Corruption kind) => kind switch
    {
        Corruption.Truncated => File.ReadAllBytes(MainPath)[..(int)(new FileInfo(MainPath).Length / 2)],
        Corruption.Garbage => [0x00, 0xFF, 0x13, 0x37, 0x89, 0x50, 0x4E, 0x47],
        Corruption.Empty => [],
        Corruption.Bom => [0xEF, 0xBB, 0xBF],
        Corruption.WrongRoot => "[1,2,3]"u8.ToArray(),
        Corruption.WrongVersion => "{\"version\":99,\"values\":{}}"u8.ToArray(),
        Corruption.EntryNotObject => "{\"version\":1,\"values\":{\"a\":5}}"u8.ToArray(),
        Corruption.TypeMismatch => "{\"version\":1,\"values\":{\"a\":{\"t\":\"i\",\"v\":\"5\"}}}"u8.ToArray(),
        Corruption.IntOverflow => "{\"version\":1,\"values\":{\"a\":{\"t\":\"i\",\"v\":9999999999}}}"u8.ToArray(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData(Corruption.Truncated, Backup.Good)]
    [InlineData(Corruption.Truncated, Backup.None)]
    [InlineData(Corruption.Garbage, Backup.Good)]
    [InlineData(Corruption.Garbage, Backup.Corrupt)]
    [InlineData(Corruption.Empty, Backup.Good)]
    [InlineData(Corruption.Empty, Backup.None)]
    [InlineData(Corruption.Bom, Backup.Good)]
    [InlineData(Corruption.WrongRoot, Backup.Good)]
    [InlineData(Corruption.WrongVersion, Backup.None)]
    [InlineData(Corruption.EntryNotObject, Backup.Good)]
    [InlineData(Corruption.TypeMismatch, Backup.Good)]
    [InlineData(Corruption.IntOverflow, Backup.Corrupt)]
    public void CorruptMainFile_IsKeptAsideAndTheGameKeepsWorking(Corruption corruption, Backup backup)
    {
        // Starts from a main file with a=2 and a backup with a=1, so the value read later tells
        // which file it came from.
        WriteTwoGenerations();
        byte[] corrupt = CorruptBytes(corruption);
        File.WriteAllBytes(MainPath, corrupt);
        if (backup == Backup.None) File.Delete(BakPath);
        if (backup == Backup.Corrupt) File.WriteAllText(BakPath, "{not json");

        // With a good backup the store falls back to a=1; without a usable one it starts empty,
        // and GetInt gives 0.
        int expected = backup == Backup.Good ? 1 : 0;
        using (var s = Open())
        {
            Assert.Equal(expected, s.GetInt("a"));
            s.SetInt("b", 3);
        }

        string aside = Assert.Single(CorruptFiles());
        // The copy must hold the damaged bytes unchanged, so that they can still be examined or
        // rescued.
        Assert.Equal(corrupt, File.ReadAllBytes(aside));
        Assert.Matches(@"prefs\.json\.corrupt-\d{14}$", aside);
        Assert.Contains(_errors, e => e.Contains(MainPath));

        // The list still holds the report from the first opening; clearing it shows that the
        // second one is quiet.
        _errors.Clear();
        using (var r = Open())
        {
            Assert.Equal(expected, r.GetInt("a"));
            Assert.Equal(3, r.GetInt("b"));
            // This change causes another save on dispose, which moves the file with b=3 into the
            // backup that is read at the end.
            r.SetInt("c", 4);
        }
        Assert.Empty(_errors);

        // The corrupt bytes never became the backup: it still loads cleanly on its own.
        File.Delete(MainPath);
        using var b = Open();
        Assert.Equal(3, b.GetInt("b"));
        Assert.Empty(_errors);
    }

    [Fact]
    public void BothFilesBad_TheBackupIsKeptAsideToo()
    {
        WriteTwoGenerations();
        // Both files are unusable now, so the store below starts empty and a reads as 0.
        File.WriteAllText(MainPath, "{\"version\":1,\"valu");
        byte[] badBackup = [0x00, 0xFF, 0x13, 0x37];
        File.WriteAllBytes(BakPath, badBackup);

        using (var s = Open())
        {
            Assert.Equal(0, s.GetInt("a"));
            // Two saves: the second makes a backup of the first.
            s.SetInt("b", 1);
            // This save has no good main file to back up, and the next one does. Had the bad
            // backup stayed in place, it would be overwritten there and its bytes lost.
            s.Save();
            s.SetInt("b", 2);
            s.Save();
        }

        string aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.bak.corrupt-*"));
        Assert.Matches(@"prefs\.json\.bak\.corrupt-\d{14}$", aside);
        Assert.Equal(badBackup, File.ReadAllBytes(aside));
        Assert.Single(CorruptFiles());
        Assert.Contains(_errors, e => e.Contains(BakPath) && e.Contains(aside));
    }

    [Fact]
    public void MainFileBrokenWhileRunning_IsNotCopiedOverTheBackup()
    {
        WriteTwoGenerations();
        using (var s = Open())
        {
            // Empties the main file behind the open store's back. The save on dispose would
            // normally make that file the backup, which would replace the last good copy with
            // nothing.
            File.WriteAllText(MainPath, "");
            s.SetInt("a", 3);
        }

        File.Delete(MainPath);
        using var b = Open();
        // The backup still holds the older generation, a=1, rather than the 2 the store had
        // loaded.
        Assert.Equal(1, b.GetInt("a"));
        Assert.Empty(_errors);
    }

    [Fact]
    public void HandEditedFileWithBomAndNumericFloat_Loads()
    {
        // Unlike the Bom case above, the mark is followed by real content and must be skipped. The
        // float is a plain JSON number, as a person would type it.
        File.WriteAllBytes(MainPath, [0xEF, 0xBB, 0xBF, .. "{\"version\":1,\"values\":{\"f\":{\"t\":\"f\",\"v\":0.5}}}"u8]);

        using var s = Open();
        Assert.Equal(0.5f, s.GetFloat("f"));
        Assert.Empty(_errors);
        Assert.Empty(CorruptFiles());
    }

    [Fact]
    public void Update_WritesOneSecondAfterTheFirstUnsavedChange()
    {
        using var s = Open();
        // With nothing to save, no amount of time leads to a file.
        s.Update(5.0, Delay);
        s.Update(50.0, Delay);
        Assert.False(File.Exists(MainPath));

        s.Update(100.0, Delay);
        // The change falls after the update at 100.0, so the wait is counted from there: 100.99 is
        // still too early and 101.0 is due.
        s.SetInt("a", 1);
        s.Update(100.5, Delay);
        s.SetInt("a", 2); // a later change must not push the write back
        s.Update(100.99, Delay);
        Assert.False(File.Exists(MainPath));
        Assert.True(s.IsDirty);

        s.Update(101.0, Delay);
        Assert.False(s.IsDirty);
        using (var r = new KeyValueStore(_dir))
            Assert.Equal(2, r.GetInt("a"));

        // The next change starts a fresh one-second wait.
        s.SetInt("a", 3);
        // The last update before this change was at 101.0, so the write is due at 102.0 and not
        // yet at 101.5.
        s.Update(101.5, Delay);
        Assert.True(s.IsDirty);
        s.Update(102.0, Delay);
        Assert.False(s.IsDirty);
    }

    [Fact]
    public void Update_ChangeBeforeAnyUpdate_IsWrittenASecondAfterTheFirstUpdate()
    {
        using var s = Open();
        // The store has not been told the time yet, so the wait can only start at the first
        // update: 7.0 plus one second makes 8.0.
        s.SetString("s", "x");
        s.Update(7.0, Delay);
        s.Update(7.9, Delay);
        Assert.False(File.Exists(MainPath));
        s.Update(8.0, Delay);
        Assert.False(s.IsDirty);
        Assert.True(File.Exists(MainPath));
    }

    [Fact]
    public void WriteFailure_IsLoggedKeepsValuesAndRetriesWithoutSpamming()
    {
        using var s = Open();
        // A folder where the tmp file must go makes every write fail, even for root.
        Directory.CreateDirectory(TmpPath);

        s.SetInt("a", 1);
        s.Save();
        // A failed save leaves the store dirty and the value readable, so nothing is lost and a
        // later update can try again.
        Assert.True(s.IsDirty);
        Assert.Equal(1, s.GetInt("a"));
        Assert.Equal(1, s.SaveErrors);
        Assert.Equal($"{TmpPath} is a folder, not a file", s.SaveProblem);
        Assert.Single(_errors);

        s.Update(10.0, Delay);
        s.Update(11.0, Delay);
        Assert.Equal(2, s.SaveErrors);
        // Many updates within the next second must not try again: after a failure the store waits
        // longer than the normal delay, so the count stays at 2.
        for (double t = 11.1; t < 12.0; t += 0.1) s.Update(t, Delay);
        Assert.Equal(2, s.SaveErrors);
        // The same cause is told once, however often it is retried.
        Assert.Single(_errors);
        Assert.StartsWith($"Progress cannot be saved: {TmpPath} is a folder, not a file", _errors[0]);

        Directory.Delete(TmpPath);
        // By 20.0 the longer wait is over and the folder is gone, so this one update writes the
        // value set at the start.
        s.Update(20.0, Delay);
        Assert.False(s.IsDirty);
        Assert.Null(s.SaveProblem);
        // The count is a running total: success clears the problem text but not the number of
        // failures.
        Assert.Equal(2, s.SaveErrors);
        Assert.Contains(_info, l => l.StartsWith("Progress is saved again", StringComparison.Ordinal));
        using var r = new KeyValueStore(_dir);
        Assert.Equal(1, r.GetInt("a"));
    }

    [Fact]
    public void WriteFailure_EachNewCauseIsToldOnce()
    {
        using var s = Open();
        Directory.CreateDirectory(TmpPath);
        s.SetInt("a", 1);
        s.Save();
        s.Save();
        Directory.Delete(TmpPath);
        // With the .tmp folder gone, a folder in place of the main file gives a second cause of
        // failure.
        Directory.CreateDirectory(s.FilePath);
        s.Save();
        s.Save();
        Directory.CreateDirectory(TmpPath);
        // The first cause returns here. The save fails and is counted, but the cause was already
        // told, so the five failures give two messages.
        s.Save();

        Assert.Equal(5, s.SaveErrors);
        Assert.Equal(2, _errors.Count);
        Assert.Contains($"{TmpPath} is a folder", _errors[0], StringComparison.Ordinal);
        Assert.Contains($"{s.FilePath} is a folder", _errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void MissingFolder_IsCreatedOnTheFirstWrite()
    {
        // Two levels are missing and the constructor must accept that; the folders are made when
        // disposing writes the string.
        string folder = Path.Combine(_dir, "not", "yet");
        using (var s = new KeyValueStore(folder, "settings.json", logError: _errors.Add))
            s.SetString("k", "v");

        Assert.Empty(_errors);
        using var r = new KeyValueStore(folder, "settings.json");
        Assert.Equal("v", r.GetString("k"));
    }

    [Fact]
    public void Dispose_SavesPendingChangesAndLaterUseThrows()
    {
        var s = Open();
        s.SetInt("a", 1);
        s.Dispose();
        // A second Dispose must do nothing, since closing twice is allowed for disposable objects.
        s.Dispose();
        // A change after closing could no longer be saved, so it throws instead of being lost
        // silently.
        Assert.Throws<ObjectDisposedException>(() => s.SetInt("a", 2));

        using var r = Open();
        Assert.Equal(1, r.GetInt("a"));
    }
}
