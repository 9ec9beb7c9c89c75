using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The game's entry point for every host (window, headless, tests, benchmarks): opens the save
/// store, registers the scenes and loads the first one.
/// </summary>
public static class GameBootstrap
{
    /// <summary>
    /// Every level paid out in the current world's run (see <see cref="World.Current"/>), oldest
    /// first; kept across the scene reloads. Empty when no world is current.
    /// </summary>
    public static IReadOnlyList<LevelRecord> levels => World.Current?.GetService<RunRecord>()?.levels ?? [];

    public static int levelsCompleted => levels.Count;

    /// <summary>Called by the level complete screen just before it reloads the scene.</summary>
    public static void RecordLevel(string? outcome, int payout)
    {
        if (World.Current is { } world) RunRecord.Of(world).Add(new LevelRecord(outcome, payout));
    }

    public static void Install(World world, BootOptions options)
    {
        world.MakeCurrent();
        world.SetService(new RunRecord());
        StoreFlusher.Install(world, new KeyValueStore(options.DataDir, "prefs.json", world.Log.Info, world.Log.Error, SaveKeys.Schema));
        if (world.GetService<Device>() == null) world.SetService(new Device(world));

        world.Scenes.Register(GameScene.Name, GameScene.BuildIndex, s => GameScene.Build(s, world));
        if (options.Autopilot) world.InputSystems.Add(new Autopilot(options.Levels));
        world.Scenes.LoadScene(GameScene.Name);
    }

    /// <summary>The run summary written by --report, of the given world whichever is current.</summary>
    public static Dictionary<string, object?> Report(World world)
    {
        using var _ = world.Enter();
        var report = new Dictionary<string, object?>
        {
            ["frames"] = world.Frame,
            ["gameTime"] = Math.Round(world.Time, 3),
            ["scene"] = world.Scenes.ActiveScene.Name,
        };
        var gp = GameplayManager.instance;
        report["phase"] = gp?.phase;
        report["timeLeft"] = gp?.timeLeft;
        report["levelsCompleted"] = levelsCompleted;
        var history = new List<Dictionary<string, object?>>(levels.Count);
        foreach (var l in levels) history.Add(new Dictionary<string, object?> { ["outcome"] = l.outcome, ["payout"] = l.payout });
        report["levels"] = history;
        var bf = gp?.bossFightManager;
        if (bf != null)
        {
            report["snakes"] = bf.snakesBases.Count;
            int alive = 0;
            foreach (var s in bf.snakesBases) if (!s.isPLayer && !s.isDead && s.GameObject.ActiveInHierarchy) alive++;
            report["rivalsAlive"] = alive;
            report["bossLevel"] = bf.bossLevel;
        }
        if (gp?.playerSnake is { } ps)
        {
            report["playerKills"] = ps.totalSnakeKills;
            report["feedEaten"] = ps.totalFeedEat;
            report["playerLevel"] = ps.Level;
        }
        report["outcome"] = gp?.outcome;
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
        // Faults the engine caught and played on through: 0 in a healthy run.
        report["exceptionsCaught"] = world.Log.ExceptionsCaught;
        report["managedMB"] = Math.Round(GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0), 1);
        return report;
    }

    /// <summary>Called once when the host shuts down: the quit save.</summary>
    public static void Shutdown(World world) => StoreFlusher.SaveAtQuit(world);
}
