using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The scene loader every scene change of the game goes through.</summary>
public static class SceneLoader
{
    public static void Load(World world, string name)
    {
        world.Log.Info("Loading scene " + name);
        world.Scenes.LoadScene(name);
    }
}
