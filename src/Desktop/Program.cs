using CoilRush.Desktop;
using CoilRush.Engine;
using CoilRush.Game;

WindowsConsole.AttachToParent();
return CoilRushCommand.Invoke(args, Run);

static int Run(LaunchOptions options)
{
    var (dataDir, seed, headless, frames, screenshot, report, autopilot, levels) =
        (options.DataDir, options.Seed, options.Headless, options.Frames, options.Screenshot, options.Report, options.Autopilot, options.Levels);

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
            RaylibLog.Route(world.Log);
            // Before Install, so sounds the first scene starts reach the device; headless runs stay silent.
            audio = new RaylibAudio();
            world.SetService<IAudioBackend>(audio);
            if (!audio.Ready) world.Log.Info("No audio device: running silently.");
            // Links from the settings open in the user's browser, never through a shell.
            world.SetService(new Device(world) { Opener = Device.DesktopOpener });
        }
        GameBootstrap.Install(world, new BootOptions { DataDir = folder, Seed = seed, Autopilot = autopilot, AutopilotKeys = options.AutopilotKeys, Headless = headless, Levels = levels, Dev = options.Dev, Ads = true, ServicesPath = services, Offline = options.Offline });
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
            using var host = new DesktopHost(world, new DesktopOptions { Frames = frames, ScreenshotPath = screenshot, FirstFrameFile = firstFrame, CaptureFolder = folder, CollectUi = UIDrawList.Collect, AfterDraw = audio!.Update, BeforeStep = beforeStep });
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
    return exit;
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
