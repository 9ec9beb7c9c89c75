using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The start-up scene (build index 0): the ad service's object (<see cref="MaxAdManager"/> and
/// <see cref="AdmobManager"/>, kept across loads), the attribution stand-in's start, and the hand
/// over to "Game" a second later. A plain title card meanwhile; a later issue dresses it.
/// </summary>
public static class StartupScene
{
    public const string Name = "StartUp";
    public const int BuildIndex = 0;

    /// <summary>The ad service's object, found by this name.</summary>
    public const string AdServiceName = "AdService";

    public static void Build(Scene scene, World w)
    {
        _ = scene;
        var ads = new GameObject(w, AdServiceName);
        ads.AddComponent<AdmobManager>();
        ads.AddComponent<MaxAdManager>();

        var starter = new GameObject(w, "Starter");
        starter.AddComponent<AppsFlyerStarter>();
        starter.AddComponent<NextSceneLoader>().scenename = GameScene.Name;

        var camera = new GameObject(w, "Camera").AddComponent<Camera>();
        camera.Background = Ui.Ink;
        var canvas = Ui.Canvas(w, "StartUpUI", 0);
        Ui.FullScreen(w, "Back", canvas.Transform, Ui.Ink).RaycastTarget = false;
        Ui.Label(w, "Title", canvas.Transform, Ui.Center, 0, -20, 900, 130, "COIL RUSH", 110f, Ui.Accent);
    }
}
