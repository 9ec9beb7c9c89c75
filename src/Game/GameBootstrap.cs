using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>How the host starts the game.</summary>
public sealed class BootOptions
{
    /// <summary>The resolved data folder (saves and logs).</summary>
    public string DataDir { get; set; } = "";
    public int Seed { get; set; }
    public bool Autopilot { get; set; }
    public bool Headless { get; set; }
}

/// <summary>
/// The game's entry point for every host (window, headless, tests, benchmarks): opens the save
/// store, registers the scenes and loads the first one.
/// </summary>
public static class GameBootstrap
{
    public static void Install(World world, BootOptions options)
    {
        world.MakeCurrent();
        var store = new KeyValueStore(options.DataDir, "prefs.json", world.Log.Info, world.Log.Error);
        MyPlayerPrefs.store = store;
        world.SetService(store);
        world.EndOfFrameSystems.Add(new StoreFlusher(store));
        if (world.GetService<Device>() == null) world.SetService(new Device(world));

        world.Scenes.Register(GameScene.Name, GameScene.BuildIndex, s => GameScene.Build(s, world));
        if (options.Autopilot) world.InputSystems.Add(new Autopilot());
        world.Scenes.LoadScene(GameScene.Name);
    }

    /// <summary>The run summary written by --report.</summary>
    public static Dictionary<string, object?> Report(World world)
    {
        var report = new Dictionary<string, object?>
        {
            ["frames"] = world.Frame,
            ["gameTime"] = Math.Round(world.Time, 3),
            ["scene"] = world.Scenes.ActiveScene.Name,
        };
        var gp = GameplayManager.instance;
        report["phase"] = gp?.phase;
        report["timeLeft"] = gp?.timeLeft;
        if (MyPlayerPrefs.store != null)
        {
            report["coins"] = MyPlayerPrefs.getCoins();
            report["gems"] = MyPlayerPrefs.totalOwnGems;
            report["levelNumber"] = MyPlayerPrefs.currentLevel;
        }
        var player = gp?.playerSnake;
        if (player != null)
        {
            var p = player.Transform.Position;
            report["player"] = new Dictionary<string, object?>
            {
                ["level"] = player.Level,
                ["segments"] = player._snakePart.Count,
                ["position"] = new[] { Math.Round(p.X, 3), Math.Round(p.Y, 3), Math.Round(p.Z, 3) },
            };
        }
        return report;
    }

    /// <summary>Called once when the host shuts down: flushes the save store.</summary>
    public static void Shutdown(World world)
    {
        world.GetService<KeyValueStore>()?.Dispose();
        MyPlayerPrefs.store = null;
    }

    /// <summary>Writes the store within a second of a change, and at once when the window loses focus.</summary>
    private sealed class StoreFlusher(KeyValueStore store) : IFrameSystem
    {
        private bool _hadFocus = true;

        public void Step(World world)
        {
            if (_hadFocus && !world.HasFocus) store.Save();
            _hadFocus = world.HasFocus;
            store.Update(world.UnscaledTime);
        }
    }
}

/// <summary>
/// A simple steering bot for unattended runs: wanders between random points of the arena and
/// turns away from the walls. It drives the scripted stick the joystick falls back to.
/// </summary>
public sealed class Autopilot : IFrameSystem
{
    private Vector3 _goal;
    private double _nextGoalAt;
    private Rand? _rand; // its own source, so watching the bot never shifts the game's draws

    private GameplayManager? _seen;
    private double _menuSince;

    public void Step(World world)
    {
        var gp = GameplayManager.instance;
        if (gp != _seen) { _seen = gp; _menuSince = world.UnscaledTime; }
        // Presses Play about a second after the menu opens, as a player would.
        if (gp != null && gp.phase == "menu" && world.UnscaledTime - _menuSince >= 1.0)
        {
            if (!UIPath.ClickButton(world, "UI/MainMenu/PlayButton")) gp.startGame();
        }
        var player = gp?.playerSnake;
        if (player == null) { world.Input.ScriptedStick = null; return; }
        var pos = player.Transform.Position;
        if (world.Time >= _nextGoalAt || Vector3.DistanceSquared(Flat(pos), Flat(_goal)) < 16f)
        {
            var r = Arena.HalfSize - 12f;
            _rand ??= new Rand(world.Rand.Seed ^ 0x5EED);
            _goal = new Vector3(_rand.Range(-r, r), 0, _rand.Range(-r, r));
            _nextGoalAt = world.Time + 3.0;
        }
        var to = Flat(_goal) - Flat(pos);
        if (to.LengthSquared() < 1e-4f) return;
        to = Vector3.Normalize(to);
        world.Input.ScriptedStick = new Vector2(to.X, to.Z);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
