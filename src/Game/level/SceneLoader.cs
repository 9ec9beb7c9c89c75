using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The scene loader every scene change of the game goes through.</summary>
public static class SceneLoader
{
    public static void Load(World world, string name)
    {
        world.Log.Info("Loading scene " + name);
        // A scene change is where a level's earnings are settled: keep them now, not mid-play.
        if (MyPlayerPrefs.store is { IsDirty: true } store) store.Save();
        world.Scenes.LoadScene(name);
    }
}
