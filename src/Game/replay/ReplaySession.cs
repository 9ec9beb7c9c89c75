using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The run's replay: a recording of it from its first frame, always kept in memory, or the replay
/// it plays. A recording starts with the world: the seed, the save files and the services file as
/// they were before the store opened them, then every frame's input. A replay runs on a temporary
/// copy of those files and without the autopilot (its input is in the track).
/// </summary>
public sealed class ReplaySession
{
    private readonly World _world;
    private readonly BootOptions _options;
    private readonly byte[]? _prefs;
    private readonly byte[]? _prefsBackup;
    private readonly byte[]? _services;
    private readonly int _seed;
    private GameplayManager? _level;
    private long _levelStart;
    private int _levelNumber;
    private bool _saveWanted;

    private ReplaySession(World world, BootOptions options)
    {
        _world = world;
        _options = options;
        // The world's own seed, as it was made: what every draw of the run follows.
        _seed = world.Rand.Seed;
        if (options.Replay != null) return;
        _prefs = Read(Path.Combine(options.DataDir, "prefs.json"));
        _prefsBackup = Read(Path.Combine(options.DataDir, "prefs.json.bak"));
        if (options.Ads) _services = Read(options.ServicesPath ?? ServiceSettings.PathIn(options.DataDir));
    }

    /// <summary>The session of the current world; null before the game installs.</summary>
    public static ReplaySession? instance => World.Current?.GetService<ReplaySession>();

    /// <summary>The session of that world.</summary>
    public static ReplaySession? Of(World world) => world?.GetService<ReplaySession>();

    /// <summary>Made by the game's install before the store opens the save.</summary>
    internal static ReplaySession Begin(World world, BootOptions options)
    {
        var s = new ReplaySession(world, options);
        world.SetService(s);
        return s;
    }

    /// <summary>Starts the recorder (with the bot, if any, inside it) or the replayer where the bot's input goes.</summary>
    internal void Place(IFrameSystem? pilot, bool first)
    {
        if (_options.Replay is { } r) Replayer = new InputReplayer(_world, r.Track, r.Frames, r.EndChecksum, first, ReplayChecksum.Of);
        else Recorder = new InputRecorder(_world, pilot, first, ReplayChecksum.Of, limit: _options.RecordingLimit, spill: OpenScratch);
        _world.FrameStartSystems.Add(new FrameStep(_ => Start()));
    }

    /// <summary>
    /// Where a long recording goes instead of memory: a file in the temporary folder that nobody
    /// else opens and that goes with the process (unlinked at once where the system allows it,
    /// deleted on close elsewhere), so a run that plays for hours holds a steady amount of memory.
    /// </summary>
    private Stream? OpenScratch()
    {
        var path = Path.Combine(Path.GetTempPath(), $"coilrush-{Environment.ProcessId}-{Guid.NewGuid():N}.track");
        var stream = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 1 << 16, FileOptions.DeleteOnClose);
        if (!OperatingSystem.IsWindows())
        {
            try { File.Delete(path); }
            catch (IOException e) { _world.Log.Warning($"The recording's scratch file {path} stays until the game ends: {e.Message}"); }
        }
        _world.Log.Info("The run's recording goes on in a scratch file in the temporary folder.");
        return stream;
    }

    public InputRecorder? Recorder { get; private set; }
    public InputReplayer? Replayer { get; private set; }
    public bool IsReplay => Replayer != null;

    /// <summary>The file the host writes the recording to at exit (--record), for the report.</summary>
    public string? RecordedPath { get; set; }

    /// <summary>The recording so far, as a file; call between frames (its last checksum is of the state now).</summary>
    public ReplayFile Snapshot(bool level = false)
    {
        var rec = Recorder ?? throw new InvalidOperationException("A replay records nothing.");
        return new ReplayFile
        {
            Seed = _seed,
            InputMode = _world.GetService<RunRecord>()?.inputMode ?? "player",
            Ads = _options.Ads,
            Offline = _options.Offline,
            Dev = _options.Dev,
            Services = _services,
            Prefs = _prefs,
            PrefsBackup = _prefsBackup,
            LevelStart = level ? Math.Min(_levelStart, rec.Frames) : 0,
            LevelNumber = _levelNumber,
            Outcome = Outcome(),
            Frames = rec.Frames,
            EndChecksum = rec.Checksum(),
            Track = rec.Track(),
        };
    }

    private static string Outcome() => GameplayManager.instance is { } gp ? gp.outcome ?? (gp.phase is "result" ? "died" : gp.phase) : "none";

    /// <summary>SAVE REPLAY: the level just played goes into the data folder's replays/ once this frame ends.</summary>
    public void SaveLevel()
    {
        if (IsReplay)
        {
            _world.Log.Info("This is a replay already: nothing saved.");
            Notice = "This is a replay already";
            return;
        }
        _saveWanted = true;
    }

    /// <summary>A short note for the host to show (a saved replay); taken once.</summary>
    public string? Notice { get; private set; }

    public string? TakeNotice()
    {
        var n = Notice;
        Notice = null;
        return n;
    }

    /// <summary>The name a saved level gets: date and time, level and outcome.</summary>
    public static string FileName(DateTime at, int level, string outcome) =>
        $"{at:yyyy-MM-dd_HH-mm-ss}_level-{level}_{outcome}{ReplayFile.Extension}";

    private void Start()
    {
        var gp = GameplayManager.instance;
        if (gp != _level)
        {
            // A new level's scene came in the frame that just ended.
            _level = gp;
            _levelStart = Math.Max(0, _world.Frame - 1);
            _levelNumber = MyPlayerPrefs.store != null ? MyPlayerPrefs.currentLevel + 1 : 0;
        }
        if (_saveWanted) WriteLevel();
    }

    /// <summary>Writes a pending SAVE REPLAY now (the host's exit does, should no frame follow the press).</summary>
    public void Flush()
    {
        if (_saveWanted) WriteLevel();
    }

    private void WriteLevel()
    {
        _saveWanted = false;
        if (Recorder is { Full: true, Frames: 0 })
        {
            _world.Log.Info("No replay saved: a headless run keeps no recording unless --record asks for one.");
            Notice = "No replay saved: this run keeps no recording";
            return;
        }
        if (Recorder is { Full: true } full)
        {
            // The recording ended before this level did: a file would stop short of its end.
            _world.Log.Warning($"No replay saved: this run's recording ended at frame {full.Frames}, before this level's end. Restart the game to record again.");
            Notice = "No replay saved: this run's recording is full";
            return;
        }
        var folder = Path.Combine(_options.DataDir, "replays");
        var path = folder;
        try
        {
            // Reading the track back reads its scratch file, which can fail like the write.
            var file = Snapshot(level: true);
            path = Path.Combine(folder, FileName(DateTime.Now, file.LevelNumber, file.Outcome));
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, Path.GetFileNameWithoutExtension(FileName(DateTime.Now, file.LevelNumber, file.Outcome)) + $"-{n}{ReplayFile.Extension}");
            file.Save(path);
            _world.Log.Info($"Replay saved: {path}");
            Notice = $"Replay saved: replays/{Path.GetFileName(path)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Error($"The replay could not be written to {path}: {e.Message}");
            Notice = "The replay could not be saved (see coilrush.log)";
        }
    }

    /// <summary>The report's "replay": the files recorded and replayed, the frames, and the frame a replay drifted at.</summary>
    public Dictionary<string, object?> Report() => new()
    {
        ["recorded"] = RecordedPath,
        ["replayed"] = _options.ReplayPath,
        ["frames"] = Replayer != null ? Math.Min(_world.Frame, Replayer.Frames) : Recorder is { Frames: > 0 } r ? r.Frames : _world.Frame,
        ["drift"] = Replayer?.Drift,
    };

    /// <summary>A save or services file larger than this is not kept (nor played from): no real one comes near it.</summary>
    private const long MaxFileBytes = 64L << 20;

    private static byte[]? Read(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxFileBytes) return null;
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
