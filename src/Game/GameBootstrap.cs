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
        var inputMode = options.Replay?.InputMode ?? (!options.Autopilot ? "player" : options.AutopilotKeys ? "keys" : "pointer");
        world.SetService(new RunRecord { inputMode = inputMode });
        world.SetService(options);
        // Before the store opens the save: a recording keeps the files as they were.
        var replay = ReplaySession.Begin(world, options);
        StoreFlusher.Install(world, new KeyValueStore(options.DataDir, "prefs.json", world.Log.Info, world.Log.Error, SaveKeys.Schema)
        {
            WritesInBackground = options.SaveInBackground,
        });
        OwedPayout.payOnStart(world, PlayerData.Default.playerProfile);
        SaveWarning.Install(world);
        if (world.GetService<Device>() == null) world.SetService(new Device(world));

        world.Scenes.Register(GameScene.Name, GameScene.BuildIndex, s => GameScene.Build(s, world));
        world.Scenes.Register(LuckyWheelScene.Name, LuckyWheelScene.BuildIndex, s => LuckyWheelScene.Build(s, world));
        // The bot runs inside the recorder, which takes the input as the bot leaves it; a replay
        // runs no bot and sets that input in the same place.
        bool keys = inputMode == "keys";
        IFrameSystem? pilot = options.Autopilot && options.Replay == null ? new Autopilot(options.Levels, keys ? AutopilotMode.Keys : AutopilotMode.Pointer) : null;
        replay.Place(pilot, first: keys);
        if (options.Ads) StartWithAds(world, options);
        else world.Scenes.LoadScene(GameScene.Name);
    }

    /// <summary>The outside services from their settings file, then the start-up scene with the ad service.</summary>
    private static void StartWithAds(World world, BootOptions options)
    {
        var path = options.ServicesPath ?? ServiceSettings.PathIn(options.DataDir);
        var settings = ServiceSettings.Load(path, world.Log);
        OutsideServices.Install(world, settings, options.DataDir, options.Offline);
        world.Scenes.Register(StartupScene.Name, StartupScene.BuildIndex, s => StartupScene.Build(s, world));
        world.Scenes.LoadScene(StartupScene.Name);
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
            report["upgrades"] = OfferReport.upgrades(gp);
            report["offers"] = OfferReport.offers(world);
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
        report["wheel"] = WheelRecord.Report(world);
        report["input"] = new Dictionary<string, object?>
        {
            ["mode"] = world.GetService<RunRecord>()?.inputMode ?? "player",
            ["keyPresses"] = world.Input.KeyPresses,
            ["mouseClicks"] = world.GetService<UISystem>()?.PointerClicks ?? 0,
        };
        report["shop"] = ShopRecord.Report(world);
        // Faults the engine caught and played on through: 0 in a healthy run.
        report["exceptionsCaught"] = world.Log.ExceptionsCaught;
        // Writes of the save that failed (each cause is in the log once): 0 when every save worked.
        report["saveErrors"] = world.GetService<KeyValueStore>()?.SaveErrors ?? 0;
        report["replay"] = world.GetService<ReplaySession>()?.Report();
        report["managedMB"] = Math.Round(GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0), 1);
        AdReport.Add(world, report);
        return report;
    }

    /// <summary>
    /// Pays an ended level the player leaves by quitting, as its plain collection would; a host
    /// calls it before its exit report reads the balances. Shutdown does it too.
    /// </summary>
    public static void SettleLevel(World world)
    {
        using var _ = world.Enter();
        GameplayManager.instance?.settleLevel();
    }

    /// <summary>
    /// Called once when the host shuts down: an ended level is paid, then the quit save, which is
    /// made even when the settling fails (a run that crashed still saves what it has).
    /// </summary>
    public static void Shutdown(World world)
    {
        try
        {
            SettleLevel(world);
        }
        finally
        {
            StoreFlusher.SaveAtQuit(world);
        }
    }
}
