using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// Builds the scene "Game": controllers, the arena with the player's snake, the boss arena with its
/// own camera, the camera rigs and every screen.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";
    public const int BuildIndex = 1;

    /// <summary>The boss arena sits far from the main arena, so neither camera sees the other.</summary>
    public static readonly Vector3 BossArenaCenter = new(0, 0, 600);

    public static void Build(Scene scene, World w)
    {
        // Snakes grow to several units across and feed lies a few units apart: cells of 8 keep a big
        // segment in few cells and still hold only a couple of gems each.
        w.Physics.CellSize = 8f;
        var controllers = new GameObject(w, "Controllers");
        var game = controllers.AddComponent<GameManager>();
        var gameplay = controllers.AddComponent<GameplayManager>();
        var boss = controllers.AddComponent<BossFightmanager>();
        gameplay.bossFightManager = boss;
        AudioManager.Build(w, controllers.Transform);

        // ---- the arena of the arena phase ----
        var arena = Arena.Build(w, Vector3.Zero, "SnakeArena");
        boss.snakeParent = arena;
        var items = new GameObject(w, "GameItems", arena.Transform);
        gameplay.gameItemParent = items;
        FeedContent.Build(w, gameplay, arena.Transform.Find("Floor")!.GameObject, items.Transform);

        var player = SnakeModels.BuildSnake<PlayerSnake>(w, "PlayerSnake", new Vector3(0, 0.6f, -20f));
        gameplay.playerSnake = player;

        var (cam, vcam) = CameraRig(w, "ArenaCamera", "PlayerVCam", player.Transform, 16f, 0, Color.FromHex("#1B2033"));
        gameplay.mainCam = cam;
        var vcamGo = vcam.GameObject;
        vcamGo.AddComponent<CameraManager>();
        gameplay.playerVCam = vcam;

        // ---- the boss arena ----
        var bossArena = Arena.Build(w, BossArenaCenter, "BossArena", 40f);
        boss.bossParent = bossArena;
        var playerStart = new GameObject(w, "PlayerStartPoint", bossArena.Transform);
        playerStart.Transform.Position = BossArenaCenter + new Vector3(0, 0.6f, -25f);
        boss.playerStartPoint = playerStart.Transform;
        var bossStart = new GameObject(w, "BossStartPoint", bossArena.Transform);
        bossStart.Transform.Position = BossArenaCenter + new Vector3(0, 0.6f, 25f);
        bossStart.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        boss.bossStartPoint = bossStart.Transform;
        var target = new GameObject(w, "BossCameraTarget");
        boss.cameraTarget = target.Transform;

        var (bossCam, bossVcam) = CameraRig(w, "BossCamera", "BossFightVCam", target.Transform, 30f, 1, Color.FromHex("#2A1522"));
        boss.bossCamera = bossCam;
        boss.bossFightVCam = bossVcam;
        var bossCamGo = bossCam.GameObject;
        var bossVcamGo = bossVcam.GameObject;
        bossCamGo.SetActive(false);
        bossVcamGo.SetActive(false);
        bossArena.SetActive(false);

        RivalContent.Build(w, gameplay, boss, arena, bossArena);
        PoolWarmup.Run(scene, boss);
        // ---- screens ----
        var hud = Hud.Build(w, gameplay, game);
        SettingManager.Attach(hud.settingsPanel);
        FirstRunHint.Build(w, hud.gameplayPanel.Transform);
        gameplay.joystick = hud.joystick;
        gameplay.mainMenuPanel = hud.mainMenuPanel;
        gameplay.gameplayPanel = hud.gameplayPanel;
        gameplay.timeText = hud.timeText;
        gameplay.bigtimeText = hud.bigtimeText;
        gameplay.totalKilSnake = hud.totalKilSnake;
        gameplay.bossText = hud.bossText;
        gameplay.fadeImage = hud.fadeImage;
        game.adNotAvailable = hud.adNotAvailable;
        game.adNotAvailableText = hud.adNotAvailableText;
        game.watchAdLoadingPanel = hud.watchAdLoadingPanel;
        game.adLoadingPanel = hud.adLoadingPanel;
        game.unlockItemPanel = hud.unlockItemPanel;
        game.unlockItemImage = hud.unlockItemImage;
        game.adPanelParent = hud.adPanelParent;
        game.adPanel = hud.adPanel;
        game.skipAdPanelParent = hud.skipAdPanelParent;
        game.skipAdPanel = hud.skipAdPanel;
        hud.timeText.Text = StringFormatNumber.FormatTimeAbbreviated(gameplay.gameLevelTime);
        var upgrades = MenuOffers.Build(w, hud, gameplay, game);
        HudOffers.Build(w, hud, gameplay, upgrades);

        ShopScreen.Build(w, hud, gameplay, game, controllers);
        // The menu's LUCKY WHEEL opens a scene whose pictures take a while to paint.
        WheelArt.PaintAhead();

        var menuInfo = controllers.AddComponent<MenuInfo>();
        menuInfo.hud = hud;
        controllers.AddComponent<DebugKeys>();
    }

    /// <summary>An orthographic camera driven by a virtual camera rig that follows a target from above at an angle.</summary>
    private static (Camera cam, VirtualCamera rig) CameraRig(World w, string cameraName, string rigName, Transform follow, float size, int depth, Color background)
    {
        var camGo = new GameObject(w, cameraName);
        var cam = camGo.AddComponent<Camera>();
        camGo.AddComponent<CameraShaker>().Target = cam;
        cam.Orthographic = true;
        cam.OrthographicSize = size;
        cam.Depth = depth;
        cam.Background = background;
        var rig = new GameObject(w, rigName).AddComponent<VirtualCamera>();
        rig.Follow = follow;
        rig.Output = cam;
        rig.OrthographicSize = size;
        rig.Offset = new Vector3(0, 40f, -28f);
        return (cam, rig);
    }
}
