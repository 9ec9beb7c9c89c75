using System.Text.Json;
using CoilRush.Desktop;
using CoilRush.Engine;
using CoilRush.Game;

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
    try
    {
        folder = DataFolder.Resolve(dataDir);
        // A --data-dir was checked with the options; the user's own folder is checked here.
        if (dataDir is null && WritableFolder.Problem(folder) is { } problem)
        {
            Console.Error.WriteLine($"coilrush: {problem}");
            return 1;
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
        GameBootstrap.Install(world, new BootOptions { DataDir = folder, Seed = seed, Autopilot = autopilot, AutopilotKeys = options.AutopilotKeys, Headless = headless, Levels = levels, Dev = options.Dev });
    }
    catch (Exception e)
    {
        audio?.Dispose();
        Console.Error.WriteLine($"coilrush: cannot start: {e.Message}");
        return 1;
    }

    var store = world.GetService<KeyValueStore>();
    try
    {
        if (headless)
        {
            new HeadlessHost(world).Run((int)Math.Min(frames ?? int.MaxValue, int.MaxValue)); // --levels ends the run through Quit
            if (screenshot != null) world.Log.Warning("No screenshot in headless mode: nothing is drawn.");
        }
        else
        {
            using var host = new DesktopHost(world, new DesktopOptions { Frames = frames, ScreenshotPath = screenshot, FirstFrameFile = firstFrame, CaptureFolder = folder, CollectUi = UIDrawList.Collect, AfterDraw = audio!.Update });
            host.Run();
        }
    }
    catch (Exception e) when (world.Frame == 0)
    {
        // The whole trace goes to the log file; the console gets one clear line.
        world.Log.EchoToConsole = false;
        world.Log.Error($"Startup failed: {e}");
        Console.Error.WriteLine($"coilrush: cannot start: {e.Message}");
        world.Log.Close();
        return 1;
    }
    finally
    {
        GameBootstrap.SettleLevel(world);
        if (report != null) WriteReport(world, report);
        GameBootstrap.Shutdown(world);
        audio?.Dispose();
    }

    var exit = ExitCodes.Ok;
    if (store is { IsDirty: true })
    {
        world.Log.Error($"Exiting with progress that could not be saved: {store.SaveProblem ?? "the last write failed"}.");
        exit = ExitCodes.ProgressNotSaved;
    }
    world.Log.Info($"Coil Rush exiting after {world.Frame} frames{(exit != ExitCodes.Ok ? $" (exit code {exit})" : "")}.");
    world.Log.Close();
    return exit;
}

static void WriteReport(World world, string path)
{
    try
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var json = JsonSerializer.Serialize(GameBootstrap.Report(world), new JsonSerializerOptions { WriteIndented = true });
        File.WriteAllText(path, json);
        world.Log.Info($"Report written: {path}");
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
    {
        world.Log.Error($"Report could not be written to {path}: {e.Message}");
    }
}
