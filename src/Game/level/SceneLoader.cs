using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The scene loader every scene change of the game goes through.</summary>
public static class SceneLoader
{
    public static void Load(World world, string name)
    {
        world.Log.Info("Loading scene " + name);
        StoreFlusher.SaveBeforeSceneChange(world);
        world.Scenes.LoadScene(name);
    }
}
