using System.Numerics;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests;

/// <summary>
/// Runs the real game headless: a fresh world, a fresh data folder, the scene "Game". Disposing it
/// saves as a quit does, then disposes the world, so nothing of it is left for the next test.
/// </summary>
public sealed class GameHarness : IDisposable
{
    /// <param name="dev">The developer keys, as the window's --dev gives them.</param>
    /// <param name="boot">Changes the boot options before the game installs (the autopilot, ...).</param>
    /// <param name="services">
    /// With ads: the game starts in the start-up scene with the ad service, and this is the data
    /// folder's services.json (null writes none: the stand-ins' defaults).
    /// </param>
    public GameHarness(int seed = 1, Action<KeyValueStore>? prepareSave = null, bool quiet = false, bool dev = false, Action<BootOptions>? boot = null,
        bool ads = false, string? services = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "coilrush-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        if (services != null) File.WriteAllText(ServiceSettings.PathIn(DataDir), services);
        if (prepareSave != null)
        {
            using var s = new KeyValueStore(DataDir);
            prepareSave(s);
        }
        World = new World(seed);
        var options = new BootOptions { DataDir = DataDir, Seed = seed, Headless = true, Dev = dev, Ads = ads };
        boot?.Invoke(options);
        GameBootstrap.Install(World, options);
        if (quiet) Quiet();
    }

    /// <summary>
    /// Empties the arena before the first frame: no feed, no power-ups, no rivals and no spawner,
    /// for tests of the player's own snake and of the level clock.
    /// </summary>
    public void Quiet()
    {
        var gp = Gameplay;
        gp.gameItemParent?.SetActive(false);
        var bf = gp.bossFightManager!;
        foreach (var e in bf.enemySnake) e.GameObject.SetActive(false);
        bf.enemySpawnPoints = Array.Empty<Transform>();
    }

    public World World { get; }
    public string DataDir { get; }

    /// <summary>The ad and analytics stand-ins (a game with ads); null without.</summary>
    public OutsideServices? Services => OutsideServices.Of(World);

    /// <summary>Steps until the condition holds, at most that many seconds; fails the test when it never does.</summary>
    public void Until(Func<bool> condition, double seconds, string what)
    {
        if (!World.StepUntil(condition, (int)Math.Ceiling(seconds * 60))) throw new Xunit.Sdk.XunitException($"{what} did not happen within {seconds} s");
    }

    /// <summary>This harness's level controller, whichever world is current.</summary>
    public GameplayManager Gameplay => World.GetService<GameplayManager>()!;

    public PlayerSnake Player => Gameplay.playerSnake!;

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>Presses Play in the main menu, as a player would, and runs that frame.</summary>
    public void Play()
    {
        World.Step(); // the menu's first frame: every Start has run
        Assert.True(UIPath.ClickButton(World, "UI/MainMenu/PlayButton"), "no Play button");
        World.Step();
    }

    public UIText Label(string path) => UIPath.Text(World, path) ?? throw new Xunit.Sdk.XunitException($"no label at {path}");

    public void Seconds(double s) => World.StepSeconds(s);

    /// <summary>Holds the stick (values -1..1) for the following frames; null releases it.</summary>
    public void Stick(float x, float y) => World.Input.ScriptedStick = new Vector2(x, y);
    public void ReleaseStick() => World.Input.ScriptedStick = null;

    public void Tap(Key key)
    {
        World.Input.SetKey(key, true);
        World.Step();
        World.Input.SetKey(key, false);
    }

    public void Tap(GamepadButton button)
    {
        World.Input.SetGamepadButton(button, true);
        World.Step();
        World.Input.SetGamepadButton(button, false);
    }

    public void Dispose()
    {
        GameBootstrap.Shutdown(World);
        World.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
