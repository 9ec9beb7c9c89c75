using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// When the save store reaches the disk, all in one place:
/// <list type="bullet">
/// <item>within a second of a change: the first unsaved change waits <see cref="SaveDelaySeconds"/>
/// of real time, so a burst of changes is one write;</item>
/// <item>at once when the window loses focus: the player may never come back to it;</item>
/// <item>before a scene change, where a level's earnings are settled;</item>
/// <item>at quit, which also closes the store.</item>
/// </list>
/// The store does the writing (atomic, with a backup, backing off after a failure); with
/// <see cref="BootOptions.SaveInBackground"/> the frame only hands it a snapshot, and the quit waits
/// for the write in flight before it writes the last one.
/// </summary>
public sealed class StoreFlusher : IFrameSystem
{
    public const double SaveDelaySeconds = 1.0;

    private readonly KeyValueStore _store;
    private bool _hadFocus = true;

    private StoreFlusher(KeyValueStore store) { _store = store; }

    /// <summary>Makes the store the world's and flushes it at the end of every frame.</summary>
    public static void Install(World world, KeyValueStore store)
    {
        world.SetService(store);
        world.EndOfFrameSystems.Add(new StoreFlusher(store));
    }

    public void Step(World world)
    {
        if (_hadFocus && !world.HasFocus) _store.SaveSoon();
        _hadFocus = world.HasFocus;
        _store.Update(world.UnscaledTime, SaveDelaySeconds);
    }

    /// <summary>The scene loader calls this before it changes the scene.</summary>
    public static void SaveBeforeSceneChange(World world)
    {
        if (world.GetService<KeyValueStore>() is { IsDirty: true } store) store.SaveSoon();
    }

    /// <summary>The host calls this once as it shuts down: what is pending is written and the store closed.</summary>
    public static void SaveAtQuit(World world)
    {
        if (world.GetService<KeyValueStore>() is not { } store) return;
        store.Dispose();
        world.ClearService(store);
    }
}
