using System.CommandLine;
using System.Text.Json;
using CoilRush.Desktop;
using CoilRush.Engine;
using CoilRush.Game;

var dataDirOption = new Option<string?>("--data-dir") { Description = "Folder for saves, logs and reports (default: the user's data folder)." };
var seedOption = new Option<int?>("--seed") { Description = "Random seed (default: taken from the clock)." };
var headlessOption = new Option<bool>("--headless") { Description = "Run without a window; needs --frames." };
var framesOption = new Option<long?>("--frames") { Description = "Run this many game frames, then exit." };
var screenshotOption = new Option<string?>("--screenshot") { Description = "Save the last drawn frame as PNG at exit." };
var reportOption = new Option<string?>("--report") { Description = "Write a JSON summary of the run at exit." };
var autopilotOption = new Option<bool>("--autopilot") { Description = "Let the game play itself." };
var levelsOption = new Option<int?>("--levels") { Description = "With --autopilot: play this many whole levels, then exit." };

var root = new RootCommand("Coil Rush: a 3D arcade snake game.")
{
    dataDirOption, seedOption, headlessOption, framesOption, screenshotOption, reportOption, autopilotOption, levelsOption,
};

root.SetAction(parse => Run(
    parse.GetValue(dataDirOption),
    parse.GetValue(seedOption) ?? Environment.TickCount & int.MaxValue,
    parse.GetValue(headlessOption),
    parse.GetValue(framesOption),
    parse.GetValue(screenshotOption),
    parse.GetValue(reportOption),
    parse.GetValue(autopilotOption),
    parse.GetValue(levelsOption)));

return root.Parse(args).Invoke();

static int Run(string? dataDir, int seed, bool headless, long? frames, string? screenshot, string? report, bool autopilot, int? levels)
{
    if (levels is < 1)
    {
        Console.Error.WriteLine("coilrush: --levels must be 1 or more.");
        return 2;
    }
    if (levels is not null && !autopilot)
    {
        Console.Error.WriteLine("coilrush: --levels plays unattended and needs --autopilot.");
        return 2;
    }
    if (headless && frames is null && levels is null)
    {
        Console.Error.WriteLine("coilrush: --headless needs --frames N or --levels N (there is no window to close).");
        return 2;
    }
    if (frames is < 0)
    {
        Console.Error.WriteLine("coilrush: --frames must be 0 or more.");
        return 2;
    }

    World world;
    string folder;
    RaylibAudio? audio = null;
    // Relative to where the command was typed: the window moves the working folder to the data folder.
    screenshot = screenshot is null ? null : Path.GetFullPath(screenshot);
    report = report is null ? null : Path.GetFullPath(report);
    try
    {
        folder = DataFolder.Resolve(dataDir);
        world = new World(seed);
        world.Log.EchoToConsole = true;
        world.Log.OpenFile(Path.Combine(folder, "coilrush.log"));
        world.Log.Info($"Coil Rush starting: seed {seed}, data folder {folder}{(headless ? ", headless" : "")}.");
        if (!headless)
        {
            // Before Install, so sounds the first scene starts reach the device; headless runs stay silent.
            audio = new RaylibAudio();
            world.SetService<IAudioBackend>(audio);
            if (!audio.Ready) world.Log.Info("No audio device: running silently.");
            // Links from the settings open in the user's browser, never through a shell.
            world.SetService(new Device(world) { Opener = Device.DesktopOpener });
        }
        GameBootstrap.Install(world, new BootOptions { DataDir = folder, Seed = seed, Autopilot = autopilot, Headless = headless, Levels = levels });
    }
    catch (Exception e)
    {
        audio?.Dispose();
        Console.Error.WriteLine($"coilrush: cannot start: {e.Message}");
        return 1;
    }

    try
    {
        if (headless)
        {
            new HeadlessHost(world).Run((int)Math.Min(frames ?? int.MaxValue, int.MaxValue)); // --levels ends the run through Quit
            if (screenshot != null) world.Log.Warning("No screenshot in headless mode: nothing is drawn.");
        }
        else
        {
            using var host = new DesktopHost(world, new DesktopOptions { Frames = frames, ScreenshotPath = screenshot, CaptureFolder = folder, CollectUi = UIDrawList.Collect, AfterDraw = audio!.Update });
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
        if (report != null) WriteReport(world, report);
        GameBootstrap.Shutdown(world);
        audio?.Dispose();
    }

    world.Log.Info($"Coil Rush exiting after {world.Frame} frames.");
    world.Log.Close();
    return 0;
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
