namespace CoilRush.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, long Frame);

/// <summary>
/// The engine log. Lines go to the console, to an optional file, and to a bounded in-memory list
/// that tests read, because the game's log texts are part of its behaviour.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>The file's cap unless set: a run that logs for days keeps at most twice this on disk.</summary>
    public const long DefaultMaxFileBytes = 8L * 1024 * 1024;

    private readonly List<LogLine> _lines = new();
    private readonly object _gate = new();
    private readonly object _fileGate = new();
    private StreamWriter? _file;
    private string? _path;
    private int _caught;

    public int Capacity { get; set; } = 5000;

    /// <summary>
    /// When the file passes this size it becomes <c>NAME.1</c> (replacing the one before) and a new
    /// file starts, so the log on disk stays within about twice the cap.
    /// </summary>
    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;
    public bool EchoToConsole { get; set; }
    internal Func<long> FrameSource { get; set; } = () => 0;

    public IReadOnlyList<LogLine> Lines { get { lock (_gate) return _lines.ToArray(); } }

    /// <summary>
    /// Starts a new log file at <paramref name="path"/>, replacing the last run's (and its rotated
    /// copy, <c>NAME.1</c>). What is there is removed by name and a file made afresh, never opened
    /// and truncated: a link in its place (symbolic or hard) is not followed, so whatever it points
    /// at stays as it was.
    /// </summary>
    public void OpenFile(string path)
    {
        string? link;
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            link = new FileInfo(full).LinkTarget;
            try { File.Delete(full + ".1"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // the first rotation replaces it
            lock (_fileGate) _file = Create(full);
            _path = full;
        }
        catch (Exception e)
        {
            Error($"Cannot open log file {path}: {e.Message}");
            return;
        }
        if (link != null) Warning($"The log file {_path} was a link to {link}; it is replaced by a file of its own and the link's target is left alone.");
    }

    private static StreamWriter Create(string full)
    {
        File.Delete(full);
        // CreateNew fails on anything in the way, a link made since the delete included, instead of following it.
        return new StreamWriter(new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    /// <summary>The full file becomes NAME.1 and a new one starts; renames replace a link in the way, never follow it.</summary>
    private void Rotate()
    {
        var full = _path!;
        _file!.Dispose();
        _file = null;
        try
        {
            File.Move(full, full + ".1", overwrite: true);
            _file = Create(full);
            _file.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} f{FrameSource()} [INFO] The log passed {MaxFileBytes} bytes: the lines before this one are in {full}.1");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log goes on in memory and on the console.
            _file = null;
        }
    }

    /// <summary>
    /// Exceptions the engine caught and logged so play could go on (a behaviour's callback, a
    /// routine, a delayed call, a tween, a trigger or UI handler, a scene build): each one a fault.
    /// </summary>
    public int ExceptionsCaught => Volatile.Read(ref _caught);

    /// <summary>Logs the error line of a caught exception and counts it.</summary>
    public void Caught(string text)
    {
        Interlocked.Increment(ref _caught);
        Error(text);
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public bool Contains(string text)
    {
        lock (_gate)
        {
            foreach (var l in _lines) if (l.Text.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, FrameSource());
        lock (_gate)
        {
            if (_lines.Count >= Capacity) _lines.RemoveRange(0, Capacity / 2);
            _lines.Add(line);
        }
        var tag = level switch { LogLevel.Error => "ERROR", LogLevel.Warning => "WARN", _ => "INFO" };
        var formatted = $"[{tag}] {text}";
        if (EchoToConsole)
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(formatted); else Console.WriteLine(formatted);
        }
        lock (_fileGate)
        {
            if (_file == null) return;
            try
            {
                _file.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} f{line.Frame} {formatted}");
                if (_file.BaseStream.Position > MaxFileBytes) Rotate();
            }
            catch (IOException) { _file = null; }
        }
    }

    public void Close()
    {
        lock (_fileGate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>The same as <see cref="Close"/>: the log stays usable without its file.</summary>
    public void Dispose() => Close();
}
