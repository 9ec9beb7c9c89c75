using CoilRush.Desktop;
using CoilRush.Engine;
using CoilRush.Game;

WindowsConsole.AttachToParent();
return CoilRushCommand.Invoke(args, Run);

static int Run(LaunchOptions options)
{
    var (dataDir, seed, headless, frames, screenshot, report, autopilot, levels) =
        (options.DataDir, options.Seed, options.Headless, options.Frames, options.Screenshot, options.Report, options.Autopilot, options.Levels);

    // A replay is read whole before anything else: a bad one is one line, exit code 2, nothing written.
    ReplayFile? replay = null;
    string? replayPath = options.Replay is null ? null : Path.GetFullPath(options.Replay);
    if (replayPath != null)
    {
        replay = ReplayFile.Load(replayPath, out var bad);
        if (replay == null)
        {
            Console.Error.WriteLine($"coilrush: {replayPath} {bad}.");
            return ExitCodes.UsageError;
        }
        // It plays on a copy of its own save in a temporary folder, never on the player's.
        dataDir = Path.Combine(Path.GetTempPath(), "coilrush-replay-" + Guid.NewGuid().ToString("N"));
        seed = replay.Seed;
        frames = replay.Frames;
    }
    var record = options.Record is null ? null : Path.GetFullPath(options.Record);

    World world;
    string folder;
    RaylibAudio? audio = null;
    // Relative to where the command was typed: the window moves the working folder to the data folder.
    screenshot = screenshot is null ? null : Path.GetFullPath(screenshot);
    report = report is null ? null : Path.GetFullPath(report);
    var firstFrame = options.FirstFrameFile is null ? null : Path.GetFullPath(options.FirstFrameFile);
    var services = options.Services is null ? null : Path.GetFullPath(options.Services);
    try
    {
        folder = DataFolder.Resolve(dataDir);
        // A --data-dir was checked with the options; the user's own folder is checked here.
        if (dataDir is null && WritableFolder.Problem(folder) is { } problem)
        {
            Console.Error.WriteLine($"coilrush: {problem}");
            return ExitCodes.Failed;
        }
        world = new World(seed);
        world.Log.EchoToConsole = true;
        world.Log.OpenFile(Path.Combine(folder, "coilrush.log"));
        world.Log.Info($"Coil Rush starting: seed {seed}, data folder {folder}{(headless ? ", headless" : "")}.");
        if (!headless)
        {
            // Before any worker starts: it sets the process's environment.
            SoftwareGl.LimitRasterThreads();
            RaylibLog.Route(world.Log);
            // The window's text sizes rasterise on a worker while the game scene builds.
            FontCache.RasteriseAhead(1280, 720);
            // The game's code compiles on workers too, so the first frame, Play and the wheel do not wait for it.
            CompileAhead.Start(typeof(World).Assembly, typeof(GameBootstrap).Assembly, typeof(DesktopHost).Assembly);
            // Before Install, so sounds the first scene starts reach the device; headless runs stay silent.
            audio = new RaylibAudio();
            world.SetService<IAudioBackend>(audio);
            if (!audio.Ready) world.Log.Info("No audio device: running silently.");
            // Links from the settings open in the user's browser, never through a shell.
            world.SetService(new Device(world) { Opener = Device.DesktopOpener });
        }
        var boot = new BootOptions { DataDir = folder, Seed = seed, Autopilot = autopilot, AutopilotKeys = options.AutopilotKeys, Headless = headless, Levels = levels, Dev = options.Dev, Ads = true, SaveInBackground = true, ServicesPath = services, Offline = options.Offline };
        // No one saves a replay from a headless run: it keeps a recording only for --record, so the
        // bot's long runs do not fill memory with one.
        if (headless && record == null) boot.RecordingLimit = 0;
        if (replay != null)
        {
            world.Log.Info($"Replaying {replayPath}: {replay.Frames} frames, level {replay.LevelNumber} ({replay.Outcome}), on a copy of its save in {folder}.");
            replay.Apply(boot, replayPath);
        }
        GameBootstrap.Install(world, boot);
        if (record != null && ReplaySession.Of(world) is { } rs) rs.RecordedPath = record;
    }
    catch (Exception e)
    {
        audio?.Dispose();
        Console.Error.WriteLine($"coilrush: cannot start: {e.Message}");
        return ExitCodes.Failed;
    }

    var exit = ExitCodes.Ok;
    var store = world.GetService<KeyValueStore>();
    var logPath = Path.Combine(folder, "coilrush.log");
    // A fault on another thread ends the process past every handler here: at least its stack is in the log.
    AppDomain.CurrentDomain.UnhandledException += (_, e) => world.Log.Error($"Fatal error on another thread: {e.ExceptionObject}");
    Action<World>? beforeStep = options.FaultAtFrame is { } faultAt
        ? w => { if (w.Frame >= faultAt) throw new InvalidOperationException($"Fault asked for by --fault-at-frame {faultAt}."); }
        : null;
    try
    {
        if (headless)
        {
            new HeadlessHost(world) { BeforeStep = beforeStep }.Run((int)Math.Min(frames ?? int.MaxValue, int.MaxValue)); // --levels ends the run through Quit
            if (screenshot != null) world.Log.Warning("No screenshot in headless mode: nothing is drawn.");
        }
        else
        {
            var session = ReplaySession.Of(world);
            // A replay's window has the size the recorded one began with, as the game laid its UI out for it.
            var size = replay != null ? InputReplayer.ScreenAtStart(replay.Track) : default;
            bool sized = size.X is >= 320 and <= 7680 && size.Y is >= 240 and <= 4320;
            int width = sized ? (int)size.X : 1280, height = sized ? (int)size.Y : 720;
            using var host = new DesktopHost(world, new DesktopOptions
            {
                Frames = frames, ScreenshotPath = screenshot, FirstFrameFile = firstFrame, CaptureFolder = replay != null ? CaptureFolderOf(folder) : folder, CollectUi = UIDrawList.Collect, AfterDraw = audio!.Update, BeforeStep = beforeStep,
                Replay = replay != null, FastForwardTo = replay?.LevelStart ?? 0, TakeNotice = session == null ? null : session.TakeNotice,
                Width = width, Height = height,
            });
            host.Run();
            if (screenshot != null && !host.ScreenshotSaved) exit = ExitCodes.OutputNotWritten;
        }
    }
#pragma warning disable CA1031 // the run's last word: whatever failed goes to the log, and the save is still made
    catch (Exception e)
#pragma warning restore CA1031
    {
        // The whole trace goes to the log file; the console gets one clear line.
        bool starting = world.Frame == 0;
        world.Log.EchoToConsole = false;
        world.Log.Error(starting ? $"Startup failed: {e}" : $"Fatal error after {world.Frame} frames: {e}");
        world.Log.EchoToConsole = true;
        Console.Error.WriteLine(starting ? $"coilrush: cannot start: {e.Message}" : $"coilrush: fatal error: {e.Message} (the log has the details: {logPath})");
        exit = ExitCodes.Failed;
    }
    finally
    {
        // The recording ends, and a replay is checked, on the state the last frame left, before the exit's own steps change it.
        var session = ReplaySession.Of(world);
        Guarded(world, "Saving the replay", () => session?.Flush());
        if (record != null && session != null && !WriteRecording(world, session, record)) exit = ExitCodes.Worst(exit, ExitCodes.OutputNotWritten);
        if (session?.Replayer is { } replayer && exit != ExitCodes.Failed)
        {
            if (replayer.FramesLeft == 0) replayer.CheckEnd();
            if (replayer.Drift is { } drift)
            {
                Console.Error.WriteLine($"coilrush: {replayPath} drifted at frame {drift} of {replayer.Frames}: the game's state no longer matches the recording; the replay stopped there.");
                exit = ExitCodes.Worst(exit, ExitCodes.ReplayDrifted);
            }
        }
        // Each step on its own, so a failing one neither hides the first fault nor skips the save.
        Guarded(world, "Settling the level", () => GameBootstrap.SettleLevel(world));
        Guarded(world, "Saving", () => store?.Save());
        if (report != null && !ReportFile.Write(world.Log, report, () => GameBootstrap.Report(world))) exit = ExitCodes.Worst(exit, ExitCodes.OutputNotWritten);
        Guarded(world, "The save at exit", () => GameBootstrap.Shutdown(world));
        audio?.Dispose();
    }

    if (store is { IsDirty: true })
    {
        world.Log.Error($"Exiting with progress that could not be saved: {store.SaveProblem ?? "the last write failed"}.");
        exit = ExitCodes.Worst(exit, ExitCodes.ProgressNotSaved);
    }
    world.Log.Info($"Coil Rush exiting after {world.Frame} frames{(exit != ExitCodes.Ok ? $" (exit code {exit})" : "")}.");
    world.Log.Close();
    // A replay's temporary data folder goes with it.
    if (replay != null)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"coilrush: could not remove the replay's temporary folder {folder}: {e.Message}"); }
    }
    return exit;
}

// F12's screenshots of a replay go to the player's own folder: the replay's temporary one goes at exit.
static string CaptureFolderOf(string fallback)
{
    try
    {
        var user = DataFolder.Resolve(null);
        return WritableFolder.Problem(user) == null ? user : fallback;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
    {
        return fallback;
    }
}

static bool WriteRecording(World world, ReplaySession session, string path)
{
    try
    {
        var file = session.Snapshot();
        file.Save(path);
        world.Log.Info($"Replay written: {path} ({file.Frames} frames).");
        return true;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
    {
        world.Log.Error($"The replay could not be written to {path}: {e.Message}");
        return false;
    }
}

static void Guarded(World world, string what, Action step)
{
    try
    {
        step();
    }
#pragma warning disable CA1031 // see the run's catch
    catch (Exception e)
#pragma warning restore CA1031
    {
        // As the run's fault: the stack in the log, one line on the console.
        world.Log.EchoToConsole = false;
        world.Log.Error($"{what} failed: {e}");
        world.Log.EchoToConsole = true;
        Console.Error.WriteLine($"coilrush: {what.ToLowerInvariant()} failed: {e.Message}");
    }
}
