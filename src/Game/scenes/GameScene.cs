using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>Builds the scene "Game": controllers, the arena, the player's snake, the camera rig and the HUD.</summary>
public static class GameScene
{
    public const string Name = "Game";
    public const int BuildIndex = 1;

    public static void Build(Scene scene, World w)
    {
        _ = scene;
        var controllers = new GameObject(w, "Controllers");
        controllers.AddComponent<GameManager>();
        var gameplay = controllers.AddComponent<GameplayManager>();
        controllers.AddComponent<AudioManager>();

        Arena.Build(w, Vector3.Zero);

        var player = SnakeModels.BuildSnake<PlayerSnake>(w, "PlayerSnake", new Vector3(0, 0.6f, -20f));
        gameplay.player = player;

        // Camera: an orthographic camera driven by the player's virtual camera rig.
        var camGo = new GameObject(w, "ArenaCamera");
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 20f;
        cam.Background = Color.FromHex("#1B2033");
        var vcamGo = new GameObject(w, "PlayerVCam");
        var vcam = vcamGo.AddComponent<VirtualCamera>();
        vcam.Follow = player.Transform;
        vcam.Output = cam;
        vcam.OrthographicSize = 20f;
        vcam.Offset = new Vector3(0, 40f, -28f);
        vcamGo.AddComponent<CameraManager>();

        var hud = Hud.Build(w);
        gameplay.joystick = hud.joystick;

        controllers.AddComponent<StandInStarter>();
        controllers.AddComponent<DebugKeys>();
    }
}

/// <summary>Raises the game-started flag after the first frame, until the level controller owns it.</summary>
public sealed class StandInStarter : Behaviour
{
    protected override void LateUpdate()
    {
        if (GameManager.instance == null) return;
        GameManager.instance.isGameStarted = true;
        Enabled = false;
    }
}

/// <summary>Developer keys: L levels the player up as if it had eaten.</summary>
public sealed class DebugKeys : Behaviour
{
    protected override void Update()
    {
        var player = GameplayManager.instance?.player;
        if (player == null) return;
        if (World.Input.WasPressed(Key.L))
        {
            if ((player.Level + 1) % 5 == 0) player.AddBody();
            player.LevelUp(false);
        }
    }
}
