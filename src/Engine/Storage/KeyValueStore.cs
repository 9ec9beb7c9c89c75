using System.Buffers;
using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace CoilRush.Engine;

/// <summary>
/// Persistent int / float / string values by case-sensitive key, kept in one JSON file.
/// Reading a key stored as another type returns the caller's default (no conversion), like Unity's PlayerPrefs.
/// Changes are written by <see cref="Update"/> once they are as old as the caller's delay, by <see cref="Save"/> and by
/// <see cref="Dispose"/>; when to call which is the caller's policy (the game's is in its StoreFlusher).
/// The folder is created on the first write if missing. I/O problems are logged, never thrown: a broken prefs file must not stop the game.
/// Given a <see cref="StoreSchema"/>, a loaded file's known keys are checked against it (see there).
/// Lone UTF-16 surrogates in keys or strings are stored as U+FFFD.
/// </summary>
/// <remarks>
/// Not thread-safe by design: the game touches it only from its main thread. With
/// <see cref="WritesInBackground"/> the file work of a write runs on a worker, which sees only a
/// snapshot of the bytes and the paths. Over 400 lines as one file: loading, checking and the
/// atomic write share the file's paths and the failure state the player is told about.
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    private const int FormatVersion = 1;
    private const double MaxRetryDelaySeconds = 60.0;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps non-ASCII text readable in the file; it is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Action<string>? _logInfo;
    private readonly Action<string>? _logError;
    private readonly string _mainPath;
    private readonly string _tmpPath;
    private readonly string _bakPath;
    private readonly StoreSchema? _schema;
    // Each cause of failing writes is logged once: a full disk retried for an hour is one line.
    private readonly HashSet<string> _toldProblems = new(StringComparer.Ordinal);

    private double? _lastUpdateTime;
    private double? _dirtySince;
    private double _retryDelay; // 0 until a write from Update fails
    private bool _disposed;

    // Every change bumps it: a write done knows whether changes came after its snapshot.
    private long _changes;
    // The write on the worker, if any: at most one at a time, so writes reach the disk in order.
    private Writer? _inFlight;
    private Writer? _writer;
    // A write's pairs and bytes, reused: a save allocates nothing on the frame that asks for it.
    // One write at a time uses them, on the worker or on the caller's thread.
    private readonly List<KeyValuePair<string, object>> _snapshot = new();
    private readonly ArrayBufferWriter<byte> _bytes = new(4096);
    private Utf8JsonWriter? _json;
    private long _inFlightChanges;
    private double? _inFlightWait; // the wait of the Update that started it; null for SaveSoon

    private readonly record struct WriteResult(Exception? Error, bool Replacing, int FolderErrno);

    public KeyValueStore(
        string folder,
        string fileName = "prefs.json",
        Action<string>? logInfo = null,
        Action<string>? logError = null,
        StoreSchema? schema = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        _logInfo = logInfo;
        _logError = logError;
        _schema = schema;
        _mainPath = Path.Combine(Path.GetFullPath(folder), fileName);
        _tmpPath = _mainPath + ".tmp";
        _bakPath = _mainPath + ".bak";
        Load();
    }

    /// <summary>Full path of the main file.</summary>
    public string FilePath => _mainPath;

    /// <summary>True while some change has not reached the disk.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Writes that failed since the store opened.</summary>
    public int SaveErrors { get; private set; }

    /// <summary>
    /// Why the last write failed, in words for the player ("… is a folder, not a file"); null
    /// before any failure and again once a write works.
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>
    /// Off: every write runs on the caller's thread. On: the writes that <see cref="Update"/> and
    /// <see cref="SaveSoon"/> start take a snapshot on the caller's thread and leave the file work
    /// (write, flush, rename, folder flush) to a worker, so a frame does not wait for the disk;
    /// the outcome is taken in at the next Update, Save, SaveSoon or Dispose, on the caller's
    /// thread. Save and Dispose first wait for a write in flight, then write what is left.
    /// </summary>
    public bool WritesInBackground { get; set; }

    /// <summary>True while a write handed to the worker has not been taken in.</summary>
    public bool IsWriting => _inFlight != null;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, out var v) && v is string s ? s : defaultValue;

    /// <summary>The keys held now, in no order (for checks over the whole store).</summary>
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>The value of a key as held (an int, float or string), or null when missing.</summary>
    public object? GetValue(string key) => TryGet(key, out var v) ? v : null;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_values.Remove(key)) MarkDirty();
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_values.Count == 0) return;
        _values.Clear();
        MarkDirty();
    }

    /// <summary>
    /// Called every frame with a monotonic real-time clock. Writes once the first unsaved change
    /// is at least <paramref name="delaySeconds"/> old; after a failed write it retries with a
    /// growing delay (twice the last, at most a minute).
    /// </summary>
    public void Update(double realTimeSeconds, double delaySeconds)
    {
        if (_disposed) return;
        _lastUpdateTime = realTimeSeconds;
        if (_inFlight != null)
        {
            if (!_inFlight.IsDone) return;
            Finish();
        }
        if (!IsDirty) return;

        // A change made before the first Update, or a clock that jumped back, starts the wait now.
        if (_dirtySince is not { } since || realTimeSeconds < since)
        {
            _dirtySince = realTimeSeconds;
            return;
        }

        var wait = _retryDelay > 0 ? _retryDelay : delaySeconds;
        if (realTimeSeconds - since < wait) return;

        if (WritesInBackground)
        {
            Begin(wait);
            return;
        }
        if (TryWrite())
        {
            _retryDelay = 0;
        }
        else
        {
            // Backs off so a full disk is not hammered (and logged about) every frame.
            _dirtySince = realTimeSeconds;
            _retryDelay = Math.Min(wait * 2, MaxRetryDelaySeconds);
        }
    }

    /// <summary>Writes pending changes now. Failures are logged and the changes stay pending.</summary>
    public void Save()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_inFlight != null) Finish();
        if (IsDirty) TryWrite();
    }

    /// <summary>
    /// Starts writing pending changes now: on the worker with <see cref="WritesInBackground"/>
    /// (after the write in flight, if any, is done), else as <see cref="Save"/>.
    /// </summary>
    public void SaveSoon()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!WritesInBackground)
        {
            Save();
            return;
        }
        if (_inFlight != null) Finish();
        if (IsDirty) Begin(null);
    }

    /// <summary>Waits for the write in flight, if any, and takes its outcome in.</summary>
    public void WaitForWrite()
    {
        if (_inFlight != null) Finish();
    }

    /// <summary>Finishes the write in flight, writes what is left and closes the store.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (_inFlight != null) Finish();
        if (IsDirty) TryWrite();
        _disposed = true;
        _writer?.Dispose();
        _json?.Dispose();
    }

    private void Begin(double? wait)
    {
        // The values are immutable (boxed numbers, strings): a copy of the pairs is the snapshot,
        // and even the JSON is made on the worker.
        TakeSnapshot();
        _inFlightChanges = _changes;
        _inFlightWait = wait;
        _inFlight = _writer ??= new Writer(this);
        _inFlight.Start();
    }

    private void TakeSnapshot()
    {
        _snapshot.Clear();
        foreach (var pair in _values) _snapshot.Add(pair);
    }

    private void Finish()
    {
        var writer = _inFlight!;
        _inFlight = null;
        var result = writer.Wait();
        bool ok = Record(result, _inFlightChanges);
        // Only a write Update started sets the pace of the retries, as on the caller's thread.
        if (_inFlightWait is not { } wait) return;
        if (ok)
        {
            _retryDelay = 0;
        }
        else
        {
            _dirtySince = _lastUpdateTime;
            _retryDelay = Math.Min(wait * 2, MaxRetryDelaySeconds);
        }
    }

    private bool TryGet(string key, out object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool found = _values.TryGetValue(key, out var v);
        value = v;
        return found;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_values.TryGetValue(key, out var old) && SameValue(old, value)) return;
        _values[key] = value;
        MarkDirty();
    }

    // Floats compare by bits so that -0 replaces 0 and NaN does not count as a change to NaN.
    private static bool SameValue(object a, object b) => (a, b) switch
    {
        (float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y),
        (int x, int y) => x == y,
        (string x, string y) => string.Equals(x, y, StringComparison.Ordinal),
        _ => false,
    };

    private void MarkDirty()
    {
        _changes++;
        if (!IsDirty)
        {
            IsDirty = true;
            _dirtySince = _lastUpdateTime;
        }
    }

    private void Load()
    {
        // A tmp file is only ever a write that never finished; the main or backup file holds the good data.
        if (File.Exists(_tmpPath) && TryDelete(_tmpPath))
            _logInfo?.Invoke($"Removed unfinished write {_tmpPath}");

        if (File.Exists(_mainPath))
        {
            if (TryRead(_mainPath, out var values, out var error))
            {
                Replace(values);
                ApplySchema();
                return;
            }

            string? aside = MoveAside(_mainPath);
            _logError?.Invoke(aside is null
                ? $"Preferences file {_mainPath} is unreadable ({error}) and could not be moved aside"
                : $"Preferences file {_mainPath} is unreadable ({error}); kept as {aside}");
        }

        if (File.Exists(_bakPath))
        {
            if (TryRead(_bakPath, out var values, out var error))
            {
                Replace(values);
                _logInfo?.Invoke($"Loaded preferences from backup {_bakPath}");
                ApplySchema();
                // Rewrites the main file from the backup on the next save.
                MarkDirty();
                return;
            }

            // Kept aside as the main file is: the next save would put the old main file in its place.
            string? aside = MoveAside(_bakPath);
            _logError?.Invoke(aside is null
                ? $"Preferences backup {_bakPath} is unreadable ({error}) and could not be moved aside; starting empty"
                : $"Preferences backup {_bakPath} is unreadable ({error}); kept as {aside}; starting empty");
        }
    }

    private void Replace(Dictionary<string, object> values)
    {
        _values.Clear();
        foreach (var (k, v) in values) _values[k] = v;
    }

    // A valid file can still hold values no play produces (a hand edit, another version): each
    // one is fixed or dropped with one line, and the file is written again without it.
    private void ApplySchema()
    {
        if (_schema == null) return;
        List<(string Key, object? Kept)>? fixes = null;
        foreach (var (key, value) in _values)
        {
            if (_schema.Find(key) is not { } rule || rule.Check(value, out var kept) is not { } problem) continue;
            _logError?.Invoke($"Saved value {key} = {StoreKey.Text(value)} {problem}");
            (fixes ??= []).Add((key, kept));
        }
        if (fixes == null) return;
        foreach (var (key, kept) in fixes)
        {
            if (kept == null) _values.Remove(key);
            else _values[key] = kept;
        }
        MarkDirty();
    }

    private bool TryWrite()
    {
        TakeSnapshot();
        return Record(WriteSnapshot(), _changes);
    }

    /// <summary>A write of the snapshot, on any thread: it reads only the snapshot, its buffers and the paths.</summary>
    private WriteResult WriteSnapshot() => WriteFile(Serialize());

    /// <summary>
    /// The store's one background write, reused: it queues itself to the thread pool, so handing a
    /// write over allocates nothing.
    /// </summary>
    private sealed class Writer(KeyValueStore store) : IThreadPoolWorkItem, IDisposable
    {
        private readonly ManualResetEventSlim _done = new(true);
        private WriteResult _result;
        private ExceptionDispatchInfo? _fault;

        public bool IsDone => _done.IsSet;

        public void Start()
        {
            _done.Reset();
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void Execute()
        {
            try
            {
                _result = store.WriteSnapshot();
            }
#pragma warning disable CA1031 // thrown again on the caller's thread, as a task would
            catch (Exception e)
#pragma warning restore CA1031
            {
                _fault = ExceptionDispatchInfo.Capture(e);
            }
            _done.Set();
        }

        public WriteResult Wait()
        {
            _done.Wait();
            var fault = _fault;
            _fault = null;
            fault?.Throw();
            return _result;
        }

        public void Dispose() => _done.Dispose();
    }

    /// <summary>The file work of a write, on any thread: it reads only the paths.</summary>
    private WriteResult WriteFile(ReadOnlySpan<byte> bytes)
    {
        bool replacing = false;
        try
        {
            // The folder may have been removed while the game ran.
            Directory.CreateDirectory(Path.GetDirectoryName(_mainPath)!);
            using (var fs = new FileStream(_tmpPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            replacing = true;

            if (File.Exists(_mainPath) && TryRead(_mainPath, out _, out _))
            {
                // The main file stays in place until the rename, so a crash never leaves neither file.
                File.Replace(_tmpPath, _mainPath, _bakPath, ignoreMetadataErrors: true);
            }
            else
            {
                // No good main file to back up: the backup keeps whatever good data it has.
                File.Move(_tmpPath, _mainPath, overwrite: true);
            }

            // The rename is in the folder's entries: until they reach the disk a power cut can undo it.
            return new WriteResult(null, replacing, FolderSync.Flush(Path.GetDirectoryName(_mainPath)!, out int errno) ? 0 : errno);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            TryDelete(_tmpPath);
            return new WriteResult(e, replacing, 0);
        }
    }

    /// <summary>Takes a write's outcome in: the dirty flag (unless changes came after its snapshot), the problem, the log.</summary>
    private bool Record(WriteResult result, long snapshot)
    {
        if (result.Error is not { } e)
        {
            if (result.FolderErrno != 0)
                _logError?.Invoke($"Could not flush the folder of {_mainPath} to the disk (error {result.FolderErrno}); the save may not survive a power cut");
            if (_changes == snapshot)
            {
                IsDirty = false;
                _dirtySince = null;
            }
            else
            {
                // Changed while it was written: those changes wait their own delay.
                _dirtySince = _lastUpdateTime;
            }
            if (SaveProblem != null)
            {
                SaveProblem = null;
                _logInfo?.Invoke($"Progress is saved again: {_mainPath}");
            }
            return true;
        }
        SaveErrors++;
        SaveProblem = Problem(e, result.Replacing);
        if (_toldProblems.Add(SaveProblem)) _logError?.Invoke($"Progress cannot be saved: {SaveProblem} ({e.GetType().Name}: {e.Message})");
        return false;
    }

    /// <summary>Why a write failed, naming what is in the way: the file, or the folder the temporary file goes into.</summary>
    private string Problem(Exception e, bool replacing)
    {
        string folder = Path.GetDirectoryName(_mainPath)!;
        if (Directory.Exists(_mainPath)) return $"{_mainPath} is a folder, not a file";
        if (Directory.Exists(_tmpPath)) return $"{_tmpPath} is a folder, not a file";
        if (File.Exists(folder)) return $"{folder} is a file, not a folder";
        string where = replacing ? _mainPath : folder;
        if (e is UnauthorizedAccessException) return $"{where} is not writable (permission denied)";
        string message = e.Message.TrimEnd('.', ' ');
        return message.Contains(folder, StringComparison.Ordinal) ? message : $"{message} ({where})";
    }

    private static readonly Comparison<KeyValuePair<string, object>> ByKey = static (a, b) => string.CompareOrdinal(a.Key, b.Key);

    /// <summary>The snapshot as the file's bytes, in the reused buffer.</summary>
    private ReadOnlySpan<byte> Serialize()
    {
        _bytes.ResetWrittenCount();
        if (_json == null) _json = new Utf8JsonWriter(_bytes, WriterOptions);
        else _json.Reset(_bytes);
        var w = _json;
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("values");
        // Sorted so the file diffs cleanly between saves.
        _snapshot.Sort(ByKey);
        Span<char> text = stackalloc char[32];
        foreach (var (key, value) in _snapshot)
        {
            w.WriteStartObject(key);
            switch (value)
            {
                case int i:
                    w.WriteString("t", "i");
                    w.WriteNumber("v", i);
                    break;
                case float f:
                    // "R" text round-trips every float bit for bit, infinities included; any NaN loads as float.NaN.
                    w.WriteString("t", "f");
                    w.WriteString("v", f.TryFormat(text, out int n, "R", CultureInfo.InvariantCulture) ? text[..n] : f.ToString("R", CultureInfo.InvariantCulture));
                    break;
                case string s:
                    w.WriteString("t", "s");
                    w.WriteString("v", s);
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return _bytes.WrittenSpan;
    }

    private static bool TryRead(string path, out Dictionary<string, object> values, out string error)
    {
        values = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            ReadOnlyMemory<byte> bytes = File.ReadAllBytes(path);
            // A hand edit may add a UTF-8 BOM, which the JSON reader rejects.
            if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
            using var doc = JsonDocument.Parse(bytes);
            error = Parse(doc.RootElement, values) ?? "";
            return error.Length == 0;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    // Returns null when the document has the expected shape, else what is wrong with it.
    private static string? Parse(JsonElement root, Dictionary<string, object> values)
    {
        if (root.ValueKind != JsonValueKind.Object) return "root is not an object";
        if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int ver) || ver != FormatVersion)
            return "missing or unknown version";
        if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
            return "missing values object";

        foreach (var entry in entries.EnumerateObject())
        {
            var e = entry.Value;
            if (e.ValueKind != JsonValueKind.Object
                || !e.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String
                || !e.TryGetProperty("v", out var v))
                return $"bad entry '{entry.Name}'";

            object? value = t.GetString() switch
            {
                "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) => i,
                "f" when v.ValueKind == JsonValueKind.String
                         && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) => f,
                "f" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) => f,
                "s" when v.ValueKind == JsonValueKind.String => v.GetString()!,
                _ => null,
            };
            if (value is null) return $"bad entry '{entry.Name}'";
            values[entry.Name] = value;
        }
        return null;
    }

    private static string? MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover tmp is harmless: loading ignores it and the next write truncates it.
            return false;
        }
    }
}
